namespace Vantric.Shell;

/// <summary>
/// Every audio clip the game plays, by resource name (loaded as "Audio/" + name).
/// The sound manager looks clips up by these names; the content tests and the sound
/// generator walk <see cref="All"/> so that no clip can be played that was never made.
/// </summary>
public static class AudioClips
{
    /// <summary>Forward navigation and every confirming button.</summary>
    public const string UI_FORWARD = "sfx_UI_generic_1_atn";

    /// <summary>Back navigation and declined popups.</summary>
    public const string UI_BACK = "sfx_UI_generic_back_atn";

    /// <summary>Start of a level's intro.</summary>
    public const string LEVEL_START = "sfx_UI_startTONE_atn";

    /// <summary>A level is won (played together with <see cref="DROP_CLICK"/>).</summary>
    public const string LEVEL_WIN = "SFX_WIN_mst_revise_2";

    /// <summary>A piece is dropped; also part of the win and of switching sound on.</summary>
    public const string DROP_CLICK = "SFX_newclick2_1_MST";

    /// <summary>Pack, bundle or daily-streak banner after a win.</summary>
    public const string PACK_COMPLETE = "GRX_SFX_LVL_complete_2_MST";

    /// <summary>A gleam passes over a button.</summary>
    public const string GLEAM = "grx_SFX_gleam";

    /// <summary>A piece is picked up.</summary>
    public const string PICKUP = "SFX_pickup4_fix_mst";

    /// <summary>A dragged piece shows a new snap preview.</summary>
    public const string SNAP_PREVIEW = "sfx_selectspace_fix_MST";

    /// <summary>The board shakes over a wrong solution.</summary>
    public const string BLOCK_SHAKE = "SFX_BlockShake_fix_LOUD_mst";

    /// <summary>The hint count changes in the hint store.</summary>
    public const string HINT_COUNT = "SFX_UIselect2_atn";

    /// <summary>Title music, started when the menu first appears.</summary>
    public const string MUSIC_TITLE = "music_title";

    /// <summary>Background music, looped after the title piece.</summary>
    public const string MUSIC_BACKGROUND = "music_background";

    /// <summary>How many placement sounds there are; they play in turn and rise like a scale.</summary>
    public const int PLACE_COUNT = 13;

    public const string PLACE_PREFIX = "SFX_noclick_place";
    public const string PLACE_SUFFIX = "_MST";

    /// <summary>The placement sound number <paramref name="n"/>, 1 to <see cref="PLACE_COUNT"/>.</summary>
    public static string Place(int n)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(n, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, PLACE_COUNT);
        return PLACE_PREFIX + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + PLACE_SUFFIX;
    }

    /// <summary>The placement sounds in playing order, lowest pitch first.</summary>
    public static IReadOnlyList<string> Placements { get; } =
        Enumerable.Range(1, PLACE_COUNT).Select(Place).ToArray();

    /// <summary>Every sound effect, placement sounds included.</summary>
    public static IReadOnlyList<string> Effects { get; } =
        new[]
        {
            UI_FORWARD, UI_BACK, LEVEL_START, LEVEL_WIN, DROP_CLICK, PACK_COMPLETE,
            GLEAM, PICKUP, SNAP_PREVIEW, BLOCK_SHAKE, HINT_COUNT,
        }.Concat(Placements).ToArray();

    /// <summary>The two music pieces.</summary>
    public static IReadOnlyList<string> Music { get; } = [MUSIC_TITLE, MUSIC_BACKGROUND];

    /// <summary>Every clip the game plays.</summary>
    public static IReadOnlyList<string> All { get; } = Effects.Concat(Music).ToArray();
}
