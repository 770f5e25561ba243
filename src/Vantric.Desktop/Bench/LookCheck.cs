using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Desktop.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop;

/// <summary>
/// Whether the render caches change the look: the current scene drawn three times, read back and
/// compared pixel by pixel: with both caches, with only the backdrop picture, and with every layer
/// drawn. The still-run picture is checked alone (both caches against the backdrop picture alone):
/// premultiplied blending in 8 bits rounds differently when layers are combined first, so up to
/// <see cref="ROUNDING"/> is rounding and anything above it a fault. The backdrop picture is drawn
/// smaller and stretched, so against every layer drawn it may differ by up to
/// <see cref="SceneRenderer.BACKDROP_ROUNDING"/>.
/// </summary>
internal static class LookCheck
{
    public const int ROUNDING = 2;

    /// <summary>
    /// The still-run cache's largest channel difference and pixels over rounding, the backdrop
    /// picture's the same against its own tolerance, and how many items the cached frame took
    /// from the still-run picture.
    /// </summary>
    public readonly record struct Result(int MaxDifference, int PixelsOverRounding, int BackdropMaxDifference, int BackdropPixelsOver,
        int Pixels, int StillItems)
    {
        /// <summary>Pixels beyond what either cache may round.</summary>
        public int Faults => PixelsOverRounding + BackdropPixelsOver;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"cached frame vs every layer drawn: max difference {MaxDifference}/255, {PixelsOverRounding} pixels over {ROUNDING}/255 (still runs); backdrop picture max difference {BackdropMaxDifference}/255, {BackdropPixelsOver} pixels over {SceneRenderer.BACKDROP_ROUNDING}/255");
    }

    /// <summary>Draws the scene three times (the last time recording its draw calls into <paramref name="recording"/> when given) and compares.</summary>
    public static Result Run(GameWindowHost host, List<RecordedBatch>? recording = null)
    {
        var renderer = host.Renderer;
        var device = host.GraphicsDevice;
        var pp = device.PresentationParameters;
        var cached = new XnaColor[pp.BackBufferWidth * pp.BackBufferHeight];
        var backdropOnly = new XnaColor[cached.Length];
        var direct = new XnaColor[cached.Length];
        // A check on the first frame checks the caches too, though the host holds them until that frame shows.
        renderer.DeferCaches = false;
        renderer.InvalidateBackdrop();
        renderer.Draw(host.Engine, host.CurrentPresentation());
        device.GetBackBufferData(cached);
        int still = renderer.StillItems;
        try
        {
            renderer.StillCacheEnabled = false;
            renderer.Draw(host.Engine, host.CurrentPresentation());
            device.GetBackBufferData(backdropOnly);
            renderer.BackdropCacheEnabled = false;
            recording?.Clear();
            renderer.Recording = recording;
            renderer.Draw(host.Engine, host.CurrentPresentation());
        }
        finally
        {
            renderer.Recording = null;
            renderer.BackdropCacheEnabled = renderer.StillCacheEnabled = true;
        }
        device.GetBackBufferData(direct);
        var (max, over) = Compare(cached, backdropOnly, ROUNDING);
        var (backdropMax, backdropOver) = Compare(backdropOnly, direct, SceneRenderer.BACKDROP_ROUNDING);
        return new Result(max, over, backdropMax, backdropOver, cached.Length, still);
    }

    private static (int Max, int Over) Compare(XnaColor[] a, XnaColor[] b, int tolerance)
    {
        int max = 0, over = 0;
        for (int i = 0; i < a.Length; i++)
        {
            var x = a[i]; var y = b[i];
            int d = Math.Max(Math.Abs(x.R - y.R), Math.Max(Math.Abs(x.G - y.G), Math.Abs(x.B - y.B)));
            if (d > max) max = d;
            if (d > tolerance) over++;
        }
        return (max, over);
    }
}
