namespace Vantric.Content;

using Vantric.Engine.Storage;

/// <summary>
/// The player's hint balance: whether a hint is available, spending and granting hints, telling
/// listeners when the balance changes, and saving the game after every change. Hints earned by a
/// rewarded video first land in a counter of claimable hints in the settings store, so that a
/// reward whose confirmation is still open survives a restart; the counter moves into the
/// balance when the player claims it, or at the next start.
/// </summary>
public sealed class HintManager
{
    /// <summary>The settings key of the claimable-hints counter.</summary>
    public const string ClaimableHintsKey = "ClaimableHints";

    private readonly SettingsStore _settings;
    private readonly Action _saveGame;
    private int _hints;

    /// <summary>A manager whose counter lives in <paramref name="settings"/> and whose balance changes call <paramref name="saveGame"/>.</summary>
    public HintManager(SettingsStore settings, Action saveGame)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(saveGame);
        _settings = settings;
        _saveGame = saveGame;
    }

    /// <summary>Raised with the new balance after every spend or grant (the game page's counter, the hint store).</summary>
    public event Action<int>? OnHintBalanceChanged;

    /// <summary>
    /// The balance. Setting it only stores the number, with no notification and no save: it is
    /// how a saved game or a cloud merge puts its balance in place.
    /// </summary>
    public int Hints
    {
        get => _hints;
        set => _hints = value;
    }

    /// <summary>Whether a hint can be spent; asked before a hint is given.</summary>
    public bool HintAvailable => _hints > 0;

    /// <summary>Hints granted but not yet claimed (a negative stored count is none); writing the value flushes the settings store at once.</summary>
    public int ClaimableHints
    {
        get => Math.Max(0, _settings.GetInt(ClaimableHintsKey, 0));
        set
        {
            _settings.SetInt(ClaimableHintsKey, value);
            _settings.Flush();
        }
    }

    /// <summary>Spends one hint (never below 0), tells the listeners and saves.</summary>
    public void UseHint()
    {
        _hints = Math.Max(0, _hints - 1);
        Vantric.Engine.Log.Info("Hints - Used one, balance " + _hints.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OnHintBalanceChanged?.Invoke(_hints);
        _saveGame();
    }

    /// <summary>Grants <paramref name="count"/> hints, tells the listeners and saves. A negative balance counts as 0; the balance stops at <see cref="int.MaxValue"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative: a grant never takes hints away.</exception>
    public void AddHints(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_hints < 0) _hints = 0;
        _hints = SaturatingAdd(_hints, count);
        Vantric.Engine.Log.Info("Hints - Added " + count.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", balance " + _hints.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OnHintBalanceChanged?.Invoke(_hints);
        _saveGame();
    }

    /// <summary>Adds <paramref name="count"/> to the claimable counter, stored at once.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative.</exception>
    public void AddClaimableHints(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ClaimableHints = SaturatingAdd(ClaimableHints, count);
    }

    /// <summary>
    /// <paramref name="a"/> + <paramref name="b"/> (b not negative), held at <see cref="int.MaxValue"/>:
    /// a stored number past the top must never crash a start or wrap to a negative balance.
    /// </summary>
    public static int SaturatingAdd(int a, int b) => a > int.MaxValue - b ? int.MaxValue : a + b;

    /// <summary>
    /// Moves every claimable hint into the balance. The balance is saved before the counter is
    /// cleared, so that an end of the process in between grants the hints twice rather than never.
    /// </summary>
    public void ClaimHints()
    {
        int claimable = ClaimableHints;
        if (claimable <= 0) return;
        AddHints(claimable);
        ClaimableHints = 0;
    }

    /// <summary>Claims the hints granted while the game was away; called once at start-up, after the saved game is applied.</summary>
    public void Init() => ClaimHints();
}
