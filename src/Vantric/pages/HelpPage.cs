namespace Vantric.Pages;

using Vantric.Engine.UI;

/// <summary>
/// The page of how to play: the help text in sections, in a list that fills at least the safe
/// area and scrolls when the text is longer.
/// </summary>
public sealed class HelpPage : Page
{
    // Reached from the settings page: a gear here would lead where the player already is.
    public HelpPage() => ShowSettingsButton = false;

    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Help";

    /// <summary>The help text: a heading and its paragraph per section, in reading order.</summary>
    public static readonly IReadOnlyList<(string Heading, string Body)> SECTIONS =
    [
        ("The Goal",
            "Every level is a small crossword board cut into outlined footprints, with letter pieces scattered around it. "
            + "Put every piece on the board so that each across and down run of two or more letters spells a word."),
        ("Moving Pieces",
            "Press a piece and drag it; let go and it snaps to the nearest place it fits. "
            + "On the board a piece only lands exactly on a free footprint of its own size and shape. "
            + "Off the board it can rest on any free space, out of the way. "
            + "Drop a piece onto another piece of the same shape and the two swap places."),
        ("Checking the Board",
            "As soon as every board cell is covered, the board is checked. "
            + "If every run spells a word of the puzzle, the pieces light up and the level is won, with your time kept as your best. "
            + "If not, the board shakes: move pieces around until every word reads right."),
        ("Hints",
            "The hint button puts one correct piece in its place for you and costs one hint. "
            + "Putting a hinted piece back after you moved it away is free. "
            + "When you run out, the hint button opens the hint store, where watching a short video earns a free hint."),
        ("Packs and the Daily Puzzle",
            "Levels come in themed packs, gathered in bundles from easy to hard; open any pack and any level at any time. "
            + "The Daily Puzzle on the menu brings a new puzzle every day. Solving days in a row builds your streak; "
            + "a missed day takes one off your streak instead of ending it."),
        ("Cloud Folder",
            "To carry your progress between computers, choose Cloud Folder Sign In in the settings and pick a folder "
            + "that your own sync tool (Syncthing, Nextcloud, Dropbox or a network share) keeps in step between them. "
            + "Vantric keeps a small file for each pack there and always keeps the better result. "
            + "Cloud Folder Sign Out in the settings stops it; your progress stays on this computer."),
        ("Keys and Mouse",
            "Tab and Shift+Tab move a highlight from button to button, the arrow keys move it in their direction, "
            + "and Enter or Space presses it. In a level Tab picks a piece: the arrow keys lift it and move it one cell at a time, "
            + "Enter or Space drops it where it fits, and Escape puts it back. H asks for a hint. "
            + "Escape goes back a page or closes a popup; on the menu it asks whether to leave. F11 or Alt+Enter switches fullscreen. "
            + "The mouse wheel scrolls long lists like the packs, the levels and this page; dragging them works too."),
    ];

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    /// <summary>The device's safe area; the help content is at least its height.</summary>
    public RectTransform? SafeArea { get; set; }
    /// <summary>The scrolling content's layout entry.</summary>
    public LayoutElement? HelpContainer { get; set; }

    /// <summary>
    /// Takes the height once, at start. Nothing in this class follows a later change of the safe
    /// area, so code that resizes it while the page is open has to set the minimum again itself.
    /// </summary>
    protected override void Start()
    {
        // A minimum and not a fixed height: with a safe area 800 units high, 600 units of text
        // still give 800 units of content, while 1500 units of text may grow past it and scroll.
        // If either reference is null the content keeps whatever minimum it had, and no error is
        // raised.
        if (SafeArea != null && HelpContainer != null) HelpContainer.MinHeight = SafeArea.Rect.Height;
    }
}
