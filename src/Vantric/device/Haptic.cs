namespace Vantric.Device;

/// <summary>
/// The facade for haptic taps. The game's platforms here have no haptic engine, so it reports no
/// support, which keeps the settings page's haptics switch hidden and every tap silent. The
/// player's choice is still kept, so a supporting platform would honour it.
/// <para>Per thread, like <c>Engine.Current</c>, so that parallel tests keep their own choice.</para>
/// </summary>
public static class Haptic
{
    private sealed class State
    {
        public bool IsInitialized;
        public bool IsSupported = false; // no haptic engine on the platforms this build serves
        public bool IsEnabled = true;
    }

    [ThreadStatic] private static State? _state;

    private static State Current => _state ??= new State();

    /// <summary>Whether the device can tap at all (asking readies the facade).</summary>
    public static bool IsSupported
    {
        get
        {
            var s = Current;
            s.IsInitialized = true;
            return s.IsSupported;
        }
    }

    /// <summary>Taps play only when supported and the player wants them; setting keeps the player's choice.</summary>
    public static bool IsEnabled
    {
        get => IsSupported && Current.IsEnabled;
        set => Current.IsEnabled = value;
    }

    /// <summary>Whether the facade has been asked about support yet.</summary>
    public static bool IsInitialized => Current.IsInitialized;

    // Readying the haptic engine before a tap, and the taps themselves: without a haptic engine
    // there is nothing to ready and nothing to play.

    /// <summary>Readies a light impact (before dropping a block).</summary>
    public static void PrepareImpactLight() { }
    /// <summary>Readies a medium impact.</summary>
    public static void PrepareImpactMedium() { }
    /// <summary>Readies a heavy impact.</summary>
    public static void PrepareImpactHeavy() { }
    /// <summary>Readies a selection tap (before a click or a pick-up).</summary>
    public static void PrepareSelection() { }
    /// <summary>Readies a notification tap.</summary>
    public static void PrepareNotification() { }

    /// <summary>A light impact: a block lands.</summary>
    public static void PlayImpactLight() { }
    /// <summary>A medium impact: haptics switched on.</summary>
    public static void PlayImpactMedium() { }
    /// <summary>A heavy impact.</summary>
    public static void PlayImpactHeavy() { }
    /// <summary>A selection tap: clicks, pick-ups, hint count changes.</summary>
    public static void PlaySelection() { }
    /// <summary>A success notification: a block dropped in place.</summary>
    public static void PlayNotificationSuccess() { }
    /// <summary>A warning notification.</summary>
    public static void PlayNotificationWarning() { }
    /// <summary>An error notification: the board shakes.</summary>
    public static void PlayNotificationError() { }
}
