using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Desktop.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop;

/// <summary>
/// Whether the render caches change the look: the current scene drawn with fresh caches and then
/// with every layer drawn, both read back and compared pixel by pixel. Premultiplied blending in
/// 8 bits rounds differently when layers are combined first, so a difference of up to
/// <see cref="ROUNDING"/> is rounding; anything above it would be a fault.
/// </summary>
internal static class LookCheck
{
    public const int ROUNDING = 2;

    /// <summary>The largest channel difference, how many pixels differ by more than rounding, and how many items the cached frame took from the still-run picture.</summary>
    public readonly record struct Result(int MaxDifference, int PixelsOverRounding, int Pixels, int StillItems)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"cached frame vs every layer drawn: max difference {MaxDifference}/255, {PixelsOverRounding} pixels over {ROUNDING}/255");
    }

    /// <summary>Draws the scene twice (the second time recording its draw calls into <paramref name="recording"/> when given) and compares.</summary>
    public static Result Run(GameWindowHost host, List<RecordedBatch>? recording = null)
    {
        var renderer = host.Renderer;
        var device = host.GraphicsDevice;
        var pp = device.PresentationParameters;
        var cached = new XnaColor[pp.BackBufferWidth * pp.BackBufferHeight];
        var direct = new XnaColor[cached.Length];
        renderer.InvalidateBackdrop();
        renderer.Draw(host.Engine, host.CurrentPresentation());
        device.GetBackBufferData(cached);
        int still = renderer.StillItems;
        renderer.BackdropCacheEnabled = renderer.StillCacheEnabled = false;
        recording?.Clear();
        renderer.Recording = recording;
        try
        {
            renderer.Draw(host.Engine, host.CurrentPresentation());
        }
        finally
        {
            renderer.Recording = null;
            renderer.BackdropCacheEnabled = renderer.StillCacheEnabled = true;
        }
        device.GetBackBufferData(direct);
        int max = 0, over = 0;
        for (int i = 0; i < cached.Length; i++)
        {
            var a = cached[i]; var b = direct[i];
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            if (d > max) max = d;
            if (d > ROUNDING) over++;
        }
        return new Result(max, over, cached.Length, still);
    }
}
