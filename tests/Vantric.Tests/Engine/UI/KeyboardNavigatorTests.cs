/*
 * Drives the keyboard navigator through a small UI scene and checks which target has the focus,
 * what gets pressed and what scrolls. Tests queue raw input, run frames so that the engine handles
 * it, then read the navigator's state or a log in which buttons write their names when pressed.
 * Queued input has no effect until a frame runs, so each check must follow a call to Frames.
 * Target and Source stand in for focusable things that are not buttons.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Input;
using Vantric.Engine.UI;

namespace Vantric.Tests.Engine.UI;

public class KeyboardNavigatorTests
{
    /// <summary>
    /// Key down and key up are queued before the same frame, so the navigator must act on a key
    /// that is no longer held when the frame ends. Shift stays down through that frame and is
    /// released in a second one, which keeps it from leaking into the next press.
    /// </summary>
    private static void Press(UiScene ui, Key key, bool shift = false)
    {
        if (shift) ui.Engine.Input.QueueKey(Key.Shift, true);
        ui.Engine.Input.QueueKey(key, true);
        ui.Engine.Input.QueueKey(key, false);
        ui.Frames(1);
        if (shift) { ui.Engine.Input.QueueKey(Key.Shift, false); ui.Frames(1); }
    }

    // Three buttons in reading order: two on a top row, one below.
    private static (UiScene ui, List<string> log, Button a, Button b, Button c) Grid()
    {
        var ui = new UiScene();
        var log = new List<string>();
        // Built in the reverse of reading order, so a navigator that merely followed creation
        // order would fail. Y grows upwards: A and B share the row at 100, C lies below at -100.
        var c = ui.Button("C", ui.Canvas.Node, 0, -100, 100, 40, log);
        var b = ui.Button("B", ui.Canvas.Node, 80, 100, 100, 40, log);
        var a = ui.Button("A", ui.Canvas.Node, -80, 100, 100, 40, log);
        ui.Frames(1);
        return (ui, log, a, b, c);
    }

    [Fact]
    public void Tab_visits_buttons_in_reading_order_and_wraps_shift_tab_goes_back()
    {
        var (ui, _, a, b, c) = Grid();
        var nav = ui.Engine.Keyboard;
        var seen = new List<IKeyboardTarget?>();
        // Three buttons and four presses: the fourth must wrap from C to A. Shift+Tab then wraps
        // the other way, from A to C.
        for (int i = 0; i < 4; i++) { Press(ui, Key.Tab); seen.Add(nav.Focused); }
        Assert.Equal(new IKeyboardTarget?[] { a, b, c, a }, seen);
        Press(ui, Key.Tab, shift: true);
        Assert.Same(c, nav.Focused);
        Assert.True(nav.RingVisible);
    }

    /// <summary>
    /// All rows start from A at (-80, 100). Right finds B on the same row, Down finds C although it
    /// lies 80 to the side, and Left and Up have no button to go to, so the focus stays on A.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "B")]
    [InlineData(Key.Down, "C")]
    [InlineData(Key.Left, "A")]
    [InlineData(Key.Up, "A")]
    public void Arrows_move_to_the_nearest_button_in_their_direction(Key key, string expected)
    {
        var (ui, _, a, _, _) = Grid();
        Press(ui, Key.Tab);
        Assert.Same(a, ui.Engine.Keyboard.Focused);
        Press(ui, key);
        Assert.Equal(expected, ((Button)ui.Engine.Keyboard.Focused!).Node.Name);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_button(Key key)
    {
        var (ui, log, _, _, _) = Grid();
        Press(ui, Key.Tab);
        // The first Tab focuses A and the second B, so the log must hold B once and nothing else.
        Press(ui, Key.Tab);
        Press(ui, key);
        Assert.Equal(["B"], log);
    }

    // A chord typed at once, as a script or a quick hand sends it: the modifier goes down, the key
    // goes down and up, the modifier goes up, all between two frames.
    [Theory]
    [InlineData(Key.Alt, Key.Enter)]
    [InlineData(Key.Control, Key.Enter)]
    [InlineData(Key.Super, Key.Enter)]
    [InlineData(Key.Alt, Key.Space)]
    public void A_key_pressed_with_alt_control_or_super_held_presses_no_button(Key modifier, Key key)
    {
        var (ui, log, _, _, _) = Grid();
        Press(ui, Key.Tab);
        var input = ui.Engine.Input;
        input.QueueKey(modifier, true);
        input.QueueKey(key, true);
        input.QueueKey(key, false);
        // The modifier is already up when the frame runs, so the decision must rest on its state
        // at the moment the key went down, not at the end of the frame.
        input.QueueKey(modifier, false);
        ui.Frames(1);
        // True for Alt+Enter alone: the other modifiers are not Alt, and in the Alt+Space case
        // Enter was not pressed.
        Assert.Equal(modifier == Key.Alt && key == Key.Enter, input.GetKeyDownWithAlt(Key.Enter));
        // A second frame gives a delayed press the chance to show up before the log is checked.
        ui.Frames(1);
        Assert.Empty(log);
        // The same key without a modifier does press A, which shows that the focus was there all
        // along and that no modifier is stuck.
        Press(ui, key);
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void Buttons_covered_by_a_popup_are_skipped_and_a_click_hides_the_ring()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.Button("Under", ui.Canvas.Node, 0, 200, 100, 40, log);
        var popup = ui.NewCanvas("Popup");
        popup.SortingOrder = 10;
        // The image reaches 480 up and down from the centre and so covers the button at y 200 on
        // the lower canvas.
        ui.Box("Blocker", popup.Node, 0, 0, 540, 960).Node.AddComponent<Image>();
        var ok = ui.Button("OK", popup.Node, 0, 0, 100, 40, log);
        ui.Frames(1);
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Assert.Same(ok, ui.Engine.Keyboard.Focused);

        // The click lands on OK at the centre. It must hide the focus ring and still press the
        // button, once.
        ui.Engine.Input.QueueMouseDown(ui.Screen(0, 0));
        ui.Engine.Input.QueueMouseUp(ui.Screen(0, 0));
        ui.Frames(2);
        Assert.False(ui.Engine.Keyboard.RingVisible);
        Assert.Equal(["OK"], log);
    }

    [Fact]
    public void Focusing_a_button_scrolled_out_of_its_list_scrolls_it_into_view()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var view = ui.Box("View", ui.Canvas.Node, 0, 0, 300, 200);
        view.Node.AddComponent<Image>();
        view.Node.AddComponent<RectClip>();
        // The content hangs from the top of the view and is 1000 high against the view's 200, so
        // most rows begin outside it.
        var content = ui.Rect("Content", view.Node, new(0, 1), new(1, 1), new(0.5f, 1), new(0, 1000), Vector2.Zero);
        var sv = view.Node.AddComponent<ScrollView>();
        sv.Content = content;
        var buttons = new List<Button>();
        for (int i = 0; i < 10; i++)
            buttons.Add(ui.Button("Row" + i, content.Node, 0, 0, 280, 80, log));
        for (int i = 0; i < 10; i++)
        {
            var rt = buttons[i].RectTransform;
            // Row i starts i * 100 below the top of the content. Row 5 covers 500 to 580, far
            // below the 200 that can be seen at first.
            rt.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(280, 80), new(0, -i * 100));
        }
        ui.Frames(2);
        var nav = ui.Engine.Keyboard;
        // Six presses go from Row0 to Row5, so rows clipped out of view must still be reachable by
        // Tab.
        for (int i = 0; i < 6; i++) Press(ui, Key.Tab);
        Assert.Same(buttons[5], nav.Focused);
        // Both rectangles come from the navigator's side in screen space, so they can be compared
        // directly. Half a unit is allowed for rounding.
        var viewRect = nav.ScreenRectOf(view);
        var r = buttons[5].FocusRect;
        Assert.True(r.Y >= viewRect.Y - 0.5f && r.YMax <= viewRect.YMax + 0.5f, $"row 5 at {r} not inside the view {viewRect}");
        // After the scroll, Enter must still reach the row that has the focus.
        Press(ui, Key.Enter);
        Assert.Equal(["Row5"], log);
    }

    [Fact]
    public void Down_with_no_button_below_scrolls_the_text_in_view()
    {
        var ui = new UiScene();
        var view = ui.Box("View", ui.Canvas.Node, 0, 0, 300, 200);
        view.Node.AddComponent<Image>();
        view.Node.AddComponent<RectClip>();
        var content = ui.Rect("Text", view.Node, new(0, 1), new(1, 1), new(0.5f, 1), new(0, 1000), Vector2.Zero);
        var sv = view.Node.AddComponent<ScrollView>();
        sv.Content = content;
        ui.Frames(2);
        Press(ui, Key.Down);
        Press(ui, Key.Down);
        // Two Downs must move the text by more than 100 and one Up must bring it back under 100.
        // With equal steps, a step therefore lies between 50 and 100.
        Assert.True(content.AnchoredPosition.Y > 100, $"the text did not scroll: {content.AnchoredPosition}");
        Press(ui, Key.Up);
        Assert.True(content.AnchoredPosition.Y < 100);
    }

    /// <summary>
    /// Records the keys it is given. PressFromKeyboard notes Enter whichever key caused the press,
    /// so an Enter in the list means a press.
    /// </summary>
    private sealed class Target(Rect rect) : IKeyboardTarget, IKeyboardKeyHandler
    {
        public readonly List<Key> Keys = new();
        public bool CanTakeFocus => true;
        public Rect FocusRect => rect;
        public void PressFromKeyboard() => Keys.Add(Key.Enter);
        public bool HandleKey(Key key, bool shift)
        {
            // False hands Tab back to the navigator, so the focus can still move on. True for the
            // other keys marks them as used.
            if (key is Key.Tab) return false;
            Keys.Add(key);
            return true;
        }
    }

    private sealed class Source(params IKeyboardTarget[] targets) : IKeyboardTargetSource
    {
        /// <summary>
        /// Adds to the list without clearing it, since other sources may have put their targets
        /// there.
        /// </summary>
        public void CollectKeyboardTargets(List<IKeyboardTarget> into) => into.AddRange(targets);
    }

    [Fact]
    public void A_focused_handler_takes_arrows_and_escape_so_the_back_key_does_not_see_it()
    {
        var ui = new UiScene();
        var t = new Target(new Rect(100, 100, 50, 50));
        ui.Engine.Keyboard.AddSource(new Source(t));
        ui.Frames(1);
        Press(ui, Key.Tab);
        Assert.Same(t, ui.Engine.Keyboard.Focused);
        ui.Engine.Input.QueueKey(Key.Left, true);
        ui.Frames(1);
        // The key is still held, so this is a repeat and not a new press. The handler must get it
        // as a second Left, while the release below adds nothing.
        ui.Engine.Input.QueueKeyRepeat(Key.Left);
        ui.Frames(1);
        ui.Engine.Input.QueueKey(Key.Left, false);
        ui.Engine.Input.QueueKey(Key.Escape, true);
        ui.Frames(1);
        Assert.False(ui.Engine.Input.BackPressed);
        ui.Engine.Input.QueueKey(Key.Escape, false);
        ui.Frames(1);
        // The release of Escape must be kept from the back key too, not just the press, or code
        // that acts on release would still go back.
        Assert.False(ui.Engine.Input.BackReleased);
        Assert.Equal([Key.Left, Key.Left, Key.Escape], t.Keys);
    }
}
