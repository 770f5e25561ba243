namespace Vantric.Desktop;

/// <summary>The window's starting size when the command line gives none.</summary>
public static class WindowSizing
{
    /// <summary>Share of the work area's height the default window takes (room for the title bar).</summary>
    public const float WORK_AREA_SHARE = 0.9f;

    /// <summary>Smallest default window side: below it the game's texts stop being readable.</summary>
    public const int MIN_WIDTH = 270, MIN_HEIGHT = 480;

    /// <summary>
    /// The largest portrait 9:16 window whose height is about <see cref="WORK_AREA_SHARE"/> of the
    /// work area's height and whose width fits the same share of its width (whole multiples of 9 x 16,
    /// so the shape is exact), never smaller than <see cref="MIN_WIDTH"/> x <see cref="MIN_HEIGHT"/>.
    /// </summary>
    public static (int Width, int Height) FitWorkArea(int workWidth, int workHeight)
    {
        int units = (int)Math.Min(workHeight * WORK_AREA_SHARE / 16f, workWidth * WORK_AREA_SHARE / 9f);
        units = Math.Max(units, MIN_HEIGHT / 16);
        return (units * 9, units * 16);
    }
}
