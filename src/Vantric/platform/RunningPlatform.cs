namespace Vantric.Platform;

/// <summary>The platforms the game's code knows, named as the game's texts name them.</summary>
public enum RuntimePlatform
{
    /// <summary>The game's first platform; the desktop presents itself as this one.</summary>
    Android,
    /// <summary>iPhone and iPad.</summary>
    IPhonePlayer,
    /// <summary>A Linux desktop.</summary>
    LinuxPlayer,
    /// <summary>A Windows desktop.</summary>
    WindowsPlayer,
    /// <summary>A macOS desktop.</summary>
    OSXPlayer,
}

/// <summary>
/// Which platform the game believes it runs on. The desktop presents itself as Android, the game's
/// first platform, so the Android paths (store pages through the device bridge, "Google" texts)
/// run against the desktop stand-ins. Tests select another platform with <see cref="Select"/>.
/// <para>The choice is per thread, like <c>Engine.Current</c>: the game runs on one thread, and
/// tests running in parallel must not see each other's choice.</para>
/// </summary>
public static class RunningPlatform
{
    [ThreadStatic] private static RuntimePlatform? _selected;

    /// <summary>The platform the game's rules follow.</summary>
    public static RuntimePlatform Current => _selected ?? RuntimePlatform.Android;

    public static bool IsAndroid => Current == RuntimePlatform.Android;
    public static bool IsIOS => Current == RuntimePlatform.IPhonePlayer;

    /// <summary>The desktop system the process really runs on, for the bridge's own choices.</summary>
    public static RuntimePlatform Native =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// Makes <paramref name="platform"/> the current one on this thread until the returned scope is
    /// disposed, which restores the previous choice.
    /// </summary>
    public static IDisposable Select(RuntimePlatform platform)
    {
        var scope = new Scope(_selected);
        _selected = platform;
        return scope;
    }

    private sealed class Scope(RuntimePlatform? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _selected = previous;
        }
    }
}
