namespace Vantric.Desktop;

/// <summary>Tells whether a window can be opened at all, so the game can say so in one line.</summary>
public static class Display
{
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "Vantric needs a display: none is set (DISPLAY is empty). On a machine without one, run it under a virtual display: xvfb-run -a dotnet run --project src/Vantric";
        return false;
    }
}
