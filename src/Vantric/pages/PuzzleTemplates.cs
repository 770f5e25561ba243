/*
 * Builds the node trees of three puzzle pages and offers drawing helpers for content that is made
 * later. Register stores one builder per page name; when PageManager pushes a page, its builder
 * runs inside PageTemplates.BuildPage, which keeps the tree inactive until the fill callback has
 * handed the page its fields, labels and buttons. The builders start with Column and add parts top
 * to bottom through Item, on which the captions, texts, boxes and full-width buttons are based.
 * PuzzleRow, DrawBoard and MyPuzzlesSection instead work under a node the caller passes in. The
 * class keeps no state between calls.
 */
using System.Numerics;
using Vantric.Content;
using Vantric.Puzzles;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The templates of the puzzle maker, My Puzzles and the page that adds a shared puzzle, with the
/// parts they share: a stacked column in a scrolling list, text boxes, action buttons and the
/// status line where each page says what happened.
/// <code>
/// MakerPage      UI / SafeArea / Content / Scroller / Content: Title, Words, Note boxes, Make, Status, Result (Board, Used, Unfit, Play / Try Again / Save)
/// MyPuzzlesPage  UI / SafeArea / Content / Scroller / Content: Make / Add, Status, Rename box, a row per puzzle
/// AddPuzzlePage  UI / SafeArea / Content / Scroller / Content: Code box, Paste / Add, drop hint, Status
/// </code>
/// </summary>
public static class PuzzleTemplates
{
    public const float BOX_HEIGHT = 44f;
    public const float BUTTON_HEIGHT = 48f;
    /// <summary>
    /// PuzzleRow splits this height between title and detail, so a change moves both text boxes.
    /// </summary>
    public const float ROW_HEIGHT = 64f;
    /// <summary>
    /// Serves as both anchors and the pivot in Item, which pins a part to the top centre of its
    /// parent with no stretch.
    /// </summary>
    private static readonly Vector2 TOP = new(0.5f, 1f);
    private static readonly Vector2 CENTRE = new(0.5f);

    /// <summary>
    /// RegisterPage skips a name that is already taken, so an earlier registration wins and a
    /// repeated call changes nothing. The names must be the PageManager constants, because PushPage
    /// looks up the same constant behind the "Pages/" prefix.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        PageTemplates.RegisterPage(templates, PageManager.MAKER_PAGE, BuildMakerPage);
        PageTemplates.RegisterPage(templates, PageManager.MY_PUZZLES_PAGE, BuildMyPuzzlesPage);
        PageTemplates.RegisterPage(templates, PageManager.ADD_PUZZLE_PAGE, BuildAddPuzzlePage);
    }

    /// <summary>
    /// The order of the calls below is the order on the page, as the parts are stacked in the
    /// column. The fill callback runs before the page is activated, so the page's hooks find these
    /// references set.
    /// </summary>
    private static Node BuildMakerPage(Node? parent) => PageTemplates.BuildPage<MakerPage>(parent, PageManager.MAKER_PAGE, "Make a Puzzle", (page, parts) =>
    {
        var list = Column(parts.Content.Node);
        Caption(list, "Title");
        // The limits come from PuzzleMaker, so the boxes and the caption with the word counts
        // follow its constants.
        page.TitleField = Box(list, "TitleBox", "A name for your puzzle", PuzzleMaker.MAX_TITLE);
        Caption(list, $"Words ({PuzzleMaker.MIN_WORDS} to {PuzzleMaker.MAX_WORDS}, letters A to Z)");
        page.WordField = Box(list, "WordBox", "Type a word, then Enter", PuzzleMaker.MAX_LETTERS);
        page.WordsLabel = Text(list, "Words", 44f, MenuUi.SMALL_SIZE + 1f, MenuUi.TEXT);
        Caption(list, "Note shown after the win (optional)");
        page.NoteField = Box(list, "NoteBox", "A fact, a greeting, a clue", PuzzleMaker.MAX_NOTE);
        // The number after the caption is an index into the interface palette, here and in the
        // other Action calls. The label is handed over as well as the button, so the page can
        // reach the caption.
        page.MakeButton = Action(list, "MakeButton", "Make", 1, page.OnMake, out var makeLabel);
        page.MakeLabel = makeLabel;
        page.StatusLabel = Text(list, "Status", 36f, MenuUi.SMALL_SIZE, MenuUi.TEXT_BODY);
        // An empty area in the shape DrawBoard expects. Its height of 170 limits the cell size:
        // five rows give at most 34 units a cell.
        page.BoardArea = Item(list, "Board", 170f).Node;
        page.UsedLabel = Text(list, "Used", 30f, MenuUi.SMALL_SIZE, MenuUi.TEXT_BODY);
        page.UnfitLabel = Text(list, "Unfit", 44f, MenuUi.SMALL_SIZE, MenuUi.UiColor(4));
        // The row supplies the height; the three buttons share its width as thirds.
        var row = Item(list, "Actions", BUTTON_HEIGHT);
        page.PlayButton = Action(row.Node, "PlayButton", "Play", 2, page.OnPlay, out _, 0, 3);
        page.TryAgainButton = Action(row.Node, "TryAgainButton", "Try Again", 5, page.OnTryAgain, out _, 1, 3);
        page.SaveButton = Action(row.Node, "SaveButton", "Save", 3, page.OnSave, out _, 2, 3);
        // Groups the parts that belong to a made puzzle. The three buttons need no entry of their
        // own, since they are children of the row and are hidden with it.
        page.ResultParts = [page.BoardArea, page.UsedLabel.Node, page.UnfitLabel.Node, row.Node];
        foreach (var part in page.ResultParts) part.SetActive(false);
    });

    private static Node BuildMyPuzzlesPage(Node? parent) => PageTemplates.BuildPage<MyPuzzlesPage>(parent, PageManager.MY_PUZZLES_PAGE, MyPuzzlesPage.TITLE, (page, parts) =>
    {
        var list = Column(parts.Content.Node);
        var row = Item(list, "Actions", BUTTON_HEIGHT);
        Action(row.Node, "MakeButton", "Make a Puzzle", 1, page.OnMake, out _, 0, 2);
        Action(row.Node, "AddButton", "Add a Puzzle", 5, page.OnAdd, out _, 1, 2);
        page.StatusLabel = Text(list, "Status", 48f, MenuUi.SMALL_SIZE, MenuUi.TEXT_BODY);
        page.RenameField = Box(list, "RenameBox", "New title, then Enter", PuzzleMaker.MAX_TITLE);
        // Hidden from the start; the box keeps its place in the column above the puzzle rows.
        page.RenameField.Node.SetActive(false);
        // The page gets the column itself, since the puzzle rows are not part of the template;
        // PuzzleRow takes such a list as its parent.
        page.List = list;
    });

    private static Node BuildAddPuzzlePage(Node? parent) => PageTemplates.BuildPage<AddPuzzlePage>(parent, PageManager.ADD_PUZZLE_PAGE, "Add a Puzzle", (page, parts) =>
    {
        var list = Column(parts.Content.Node);
        Caption(list, "Puzzle code");
        page.CodeField = Box(list, "CodeBox", "Paste a code: Ctrl+V", ShareCode.MAX_CODE_LENGTH);
        var row = Item(list, "Actions", BUTTON_HEIGHT);
        Action(row.Node, "PasteButton", "Paste", 5, page.OnPaste, out _, 0, 2);
        Action(row.Node, "AddButton", "Add", 1, page.OnAddCode, out _, 1, 2);
        // The label is not kept, because this text is fixed; the status label below is handed to
        // the page to be filled.
        Text(list, "DropHint", 48f, MenuUi.SMALL_SIZE, MenuUi.TEXT_DIM).Text = "Or drop a puzzle's level file on this window.";
        page.StatusLabel = Text(list, "Status", 64f, MenuUi.SMALL_SIZE, MenuUi.TEXT_BODY);
    });

    /// <summary>
    /// The packs page's last section, after the catalogue's bundles: the My Puzzles tile (with how
    /// many are solved) and the maker's tile.
    /// </summary>
    public static Node MyPuzzlesSection(Node parent, int completed, int count, Action open, Action make)
    {
        // The header hangs from the top edge and the tiles stand on the bottom edge, so the height
        // has to cover one tile plus the header space.
        var section = Item(parent, "MyPuzzlesSection", MenuTemplates.BUNDLE_HEADER - 30f + MenuTemplates.PACK_TILE.Y);
        var header = UiParts.Rect(section.Node, "Name", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-12f, 50f), Vector2.Zero);
        var name = MenuUi.Label(header.Node, FontLibrary.DISPLAY, MenuUi.SECTION_SIZE, MenuUi.UiColor(5), TextHorizontalAlignment.Left);
        name.Text = MyPuzzlesPack.NAME;
        // With no puzzles the tile shows a sentence in place of a progress count.
        Tile(section.Node, "MyPuzzlesButton", 0, MyPuzzlesPack.NAME, count == 0 ? "Your own and shared puzzles" : PackButton.ProgressText(completed, count), 5, open);
        Tile(section.Node, "MakePuzzleButton", 1, "Make a Puzzle", "From your own words", 1, make);
        return section.Node;
    }

    /// <summary>
    /// Slot 0 is the left tile and any other value the right one. The centres lie one tile width
    /// plus one gap apart: with a width of 200 and a gap of 12 they would be at -112 and 100, both
    /// moved 6 to the left.
    /// </summary>
    private static void Tile(Node section, string name, int slot, string title, string detail, int color, Action onClick)
    {
        var size = MenuTemplates.PACK_TILE;
        // Lined up with the bundles' tile grid above.
        float x = (slot == 0 ? -1 : 1) * (size.X + MenuTemplates.PACK_GAP) / 2 - 6f;
        var rect = UiParts.Rect(section, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), size, new Vector2(x, 0f));
        var (outline, inside) = MenuUi.OutlinedTile(rect.Node, "Image", MenuUi.CORNER);
        outline.Color = MenuUi.UiColor(color);
        MenuUi.Button(rect.Node, outline, onClick);
        var titleRect = UiParts.Stretch(inside, "Name");
        // The title takes the upper part and the detail the lower; both edges near the middle
        // derive from the tile height, so they move along when PACK_TILE changes.
        titleRect.OffsetMin = new Vector2(14f, size.Y / 2 - 10f);
        titleRect.OffsetMax = new Vector2(-10f, -8f);
        MenuUi.FittedLabel(titleRect.Node, FontLibrary.DISPLAY, MenuUi.TILE_TITLE_SIZE, 14f, MenuUi.TEXT, TextHorizontalAlignment.Left).Text = title;
        var detailRect = UiParts.Stretch(inside, "Detail");
        detailRect.OffsetMin = new Vector2(14f, 10f);
        detailRect.OffsetMax = new Vector2(-10f, -size.Y / 2 + 6f);
        MenuUi.FittedLabel(detailRect.Node, FontLibrary.BODY, MenuUi.SMALL_SIZE, 11f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left).Text = detail;
    }

    /// <summary>One puzzle's row on My Puzzles: its title (press to play) with its best time, and Share, Rename and Delete.</summary>
    public static (Node Row, TextLabel Title, TextLabel Detail) PuzzleRow(Node list, int position, Action play, Action share, Action rename, Action delete)
    {
        // The position goes into the node's name and nothing else; the place in the list comes
        // from the order in which rows are added.
        var rect = Item(list, "Puzzle" + position, ROW_HEIGHT);
        var panel = MenuUi.Fill(rect.Node, SettingsTemplates.ROW, SettingsTemplates.ROW_CORNER);
        var playArea = UiParts.Stretch(rect.Node, "PlayButton");
        // Leaves 228 units on the right: three buttons at a pitch of 74 plus a margin of 6. The
        // leftmost button starts 224 from the right edge, so the play area ends 4 units short of
        // it and does not lie under the buttons.
        playArea.OffsetMax = new Vector2(-3 * 74f - 6f, 0f);
        // The press area is the narrower playArea, but the button is given the row-wide panel as
        // its face.
        MenuUi.Button(playArea.Node, panel, play);
        var titleRect = UiParts.Stretch(playArea.Node, "Title");
        // With a row height of 64 the title box runs from 26 to 60 above the bottom edge and the
        // detail box from 4 to 36.
        titleRect.OffsetMin = new Vector2(16f, ROW_HEIGHT / 2 - 6f);
        titleRect.OffsetMax = new Vector2(-4f, -4f);
        var title = MenuUi.FittedLabel(titleRect.Node, FontLibrary.DISPLAY, 19f, 12f, MenuUi.TEXT, TextHorizontalAlignment.Left);
        var detailRect = UiParts.Stretch(playArea.Node, "Detail");
        detailRect.OffsetMin = new Vector2(16f, 4f);
        detailRect.OffsetMax = new Vector2(-4f, -ROW_HEIGHT / 2 + 4f);
        var detail = MenuUi.Label(detailRect.Node, FontLibrary.BODY, 14f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left);
        // The three arrays share one index and run from left to right. A fourth button would also
        // need the loop bound, the (2 - i) below and the 3 in the play area's offset changed.
        string[] names = ["Share", "Rename", "Delete"];
        Action[] actions = [share, rename, delete];
        int[] colors = [5, 2, 4];
        for (int i = 0; i < 3; i++)
        {
            // Anchored to the right edge: Delete (i = 2) ends 6 units from it, Rename 80 and Share
            // 154. The width of 70 in a pitch of 74 leaves 4 between neighbours.
            var b = UiParts.Rect(rect.Node, names[i] + "Button", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(70f, 40f), new Vector2(-6f - (2 - i) * 74f, 0f));
            var face = MenuUi.Fill(b.Node, MenuUi.UiColor(colors[i]).WithAlpha(0.85f), 10f);
            MenuUi.Button(b.Node, face, actions[i]);
            var label = UiParts.Stretch(b.Node, "Label");
            MenuUi.FittedLabel(label.Node, FontLibrary.BODY, 14f, 10f, Color.White).Text = names[i];
        }
        // The two labels are returned without text; the caller fills in the title and the time.
        return (rect.Node, title, detail);
    }

    /// <summary>The maker's picture of a made board: a square per cell in its footprint's colour, with its letter.</summary>
    public static void DrawBoard(Node area, string boardDefinition, string blocksDefinition)
    {
        // Clears the previous drawing, so that a second call does not stack squares on the first.
        // The copy is needed because destroying a child changes the collection being walked.
        foreach (var child in area.Children.ToList()) child.DestroyImmediate();
        var board = new Vantric.Model.BoardModel();
        board.Load(boardDefinition, blocksDefinition);
        var rect = RectTransform.Of(area).Rect;
        // Before the list's first layout the row has no width yet: it is the column's.
        float width = rect.Width >= 1f ? rect.Width : MenuUi.COLUMN_WIDTH - 2 * MenuUi.SIDE_MARGIN;
        // The largest whole cell size that fits both ways, at most 40. A board of 8 by 5 in an
        // area 400 by 170 gives 50 and 34, so cells are 34.
        float cell = MathF.Floor(MathF.Min(MathF.Min(width / board.Width, rect.Height / board.Height), 40f));
        // Squares are drawn 2 smaller than their cell, so below 4 hardly anything would show. The
        // area then stays empty, as the old children are already gone.
        if (cell < 4f) return;
        // A block's place in this list picks its colour, not its own index: blocks with indexes 7,
        // 3 and 9 get colours 0, 1 and 2.
        var keys = board.Blocks.Select(b => b.Index).ToList();
        for (int y = 0; y < board.Height; y++)
            for (int x = 0; x < board.Width; x++)
            {
                var c = board.GetCellAtPosition(x, y);
                // Positions without a cell are left blank, which gives the board its outline.
                if (c == null) continue;
                // Centres the board on the area and turns rows upside down, since row 0 is on top
                // while y grows upwards. On a board 4 wide and 3 high with cells of 40, cell (0,
                // 0) lands at (-60, 40) and cell (3, 2) at (60, -40).
                var at = new Vector2((x - board.Width / 2f + 0.5f) * cell, (board.Height / 2f - y - 0.5f) * cell);
                var square = UiParts.Centered(area, "Cell", new Vector2(cell - 2f), at);
                // Hinted cells are drawn opaque and the others slightly see-through, so the hints
                // stand out within a block's colour.
                MenuUi.Fill(square.Node, MenuUi.UiColor(keys.IndexOf(c.BlockIndex)).WithAlpha(c.IsHinted ? 1f : 0.75f), cell * 0.18f);
                var letter = UiParts.Stretch(square.Node, "Letter");
                MenuUi.Label(letter.Node, FontLibrary.DISPLAY, cell * 0.55f, Color.White).Text = c.Letter.ToUpperInvariant();
            }
    }

    // The page's stacked column in a scrolling list.
    private static Node Column(Node content)
    {
        // Parts have to go under the returned node, which scrolls and carries the stack layout,
        // not under the content passed in.
        var (_, list) = MenuTemplates.Scroller(content, "Scroller");
        var stack = list.Node.AddComponent<VerticalLayout>();
        stack.Padding = new UiPadding(MenuUi.SIDE_MARGIN, MenuUi.SIDE_MARGIN, 2 * MenuUi.GAP, 4 * MenuUi.GAP);
        stack.Spacing = 6f;
        return list.Node;
    }

    /// <summary>A child of a stack with a fixed height.</summary>
    public static RectTransform Item(Node parent, string name, float height)
    {
        // The width of 0 is a start value that the stack replaces at layout. The height is already
        // right before that, which is why DrawBoard needs a substitute for the width alone.
        var rect = UiParts.Rect(parent, name, TOP, TOP, TOP, new Vector2(0f, height), Vector2.Zero);
        // Tells the stack the height to reserve; it is fixed, so a row does not grow with its
        // text.
        rect.Node.AddComponent<LayoutElement>().PreferredHeight = height;
        return rect;
    }

    private static void Caption(Node list, string text)
    {
        var rect = Item(list, "Caption", 22f);
        var label = MenuUi.Label(rect.Node, FontLibrary.BODY, 14f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left);
        label.Text = text.ToUpperInvariant();
        label.CharacterSpacing = 1.5f;
        // Text at the bottom edge sits close to the box that the caption names.
        label.VerticalAlignment = TextVerticalAlignment.Bottom;
    }

    /// <summary>A wrapped text line of the stack (status, word lists).</summary>
    public static TextLabel Text(Node list, string name, float height, float size, Color color)
    {
        // Returns the label empty. Text wraps within the given height, so the caller has to choose
        // a height for the longest message it expects.
        var rect = Item(list, name, height);
        var label = MenuUi.Label(rect.Node, FontLibrary.BODY, size, color, TextHorizontalAlignment.Left);
        label.EnableWordWrapping = true;
        label.VerticalAlignment = TextVerticalAlignment.Top;
        label.LineSpacing = 4f;
        return label;
    }

    // A text box: an outlined panel, a clipped text area with the label and the placeholder, and the caret.
    private static TextField Box(Node list, string name, string placeholder, int maxLength)
    {
        var rect = Item(list, name, BOX_HEIGHT);
        var (outline, inside) = MenuUi.OutlinedTile(rect.Node, "Outline", 12f);
        outline.Color = MenuUi.UiColor(1);
        var clip = UiParts.Stretch(inside, "Clip");
        // Cuts off the text area, which is far wider than the box.
        clip.Node.AddComponent<RectClip>();
        // Pinned to the left edge of the clip and 4000 wide, so a long entry stays on one line
        // whatever the width of the box.
        var area = UiParts.Rect(clip.Node, "Text", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(4000f, 0f), Vector2.Zero);
        var textRect = UiParts.Stretch(area.Node, "Label");
        // The area inside the outline is taken as already inset by OUTLINE, so subtracting it puts
        // the text PADDING from the box's outer edge. The placeholder uses the same offset, so
        // typed text starts where the hint did.
        textRect.OffsetMin = new Vector2(TextField.PADDING - MenuUi.OUTLINE, 0f);
        var label = MenuUi.Label(textRect.Node, FontLibrary.BODY, MenuUi.BODY_SIZE, MenuUi.TEXT, TextHorizontalAlignment.Left);
        label.EnableWordWrapping = false;
        var hintRect = UiParts.Stretch(clip.Node, "Placeholder");
        hintRect.OffsetMin = new Vector2(TextField.PADDING - MenuUi.OUTLINE, 0f);
        var hint = MenuUi.Label(hintRect.Node, FontLibrary.BODY, MenuUi.BODY_SIZE, MenuUi.TEXT_DIM.WithAlpha(0.4f), TextHorizontalAlignment.Left);
        hint.Text = placeholder;
        // The caret hangs on the box itself, outside the clip, so its position is measured from
        // the box's outer edge and the clip does not cut it.
        var caretRect = UiParts.Rect(rect.Node, "Caret", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f, 26f), Vector2.Zero);
        var caret = MenuUi.Fill(caretRect.Node, MenuUi.UiColor(1), 0f);
        // The component is added before its properties are set. That works here because the page
        // tree is still inactive; in an active tree its hooks could run before the parts are
        // assigned.
        var field = rect.Node.AddComponent<TextField>();
        field.Box = rect;
        field.Label = label;
        field.Placeholder = hint;
        field.Caret = caret;
        field.Outline = outline;
        field.MaxLength = maxLength;
        return field;
    }

    /// <summary>A coloured action button, alone in its row or the <paramref name="slot"/>-th of <paramref name="slots"/> side by side.</summary>
    private static Button Action(Node parent, string name, string caption, int color, Action onClick, out TextLabel label, int slot = 0, int slots = 1)
    {
        RectTransform rect;
        // A lone button is a stack item with its own height. One of several takes its height from
        // the parent, which therefore must be a plain row such as Item makes, not the stack.
        if (slots == 1) rect = Item(parent, name, BUTTON_HEIGHT);
        else
        {
            rect = RectTransform.Of(new Node(name, parent));
            // Slot 1 of 3 spans one third to two thirds of the row. The width is cut by GAP around
            // the centre, half on either side, so neighbours are a full GAP apart. Without the
            // casts the division would be done in integers and give 0.
            rect.Set(new Vector2(slot / (float)slots, 0f), new Vector2((slot + 1) / (float)slots, 1f), CENTRE, new Vector2(-MenuUi.GAP, 0f), Vector2.Zero);
        }
        var face = MenuUi.Fill(rect.Node, MenuUi.UiColor(color), MenuUi.CORNER);
        var button = MenuUi.Button(rect.Node, face, onClick);
        var text = UiParts.Stretch(rect.Node, "Label");
        label = MenuUi.FittedLabel(text.Node, FontLibrary.DISPLAY, 20f, 12f, Color.White);
        label.Text = caption;
        return button;
    }
}
