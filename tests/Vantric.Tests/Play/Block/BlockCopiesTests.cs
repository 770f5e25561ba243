/*
 * Checks the copies of the board's highlight circles and hinted letters that a piece carries, and
 * how they are shown, masked and recoloured as the piece is lifted, placed or completed. Each test
 * builds its own PieceFixture on the marked board, has the piece make its copies with a Setup
 * call, then drives them through a Show method, SetOnBoard or LevelComplete. The copies are keyed
 * by level cell, so board coordinates go through LevelCellOfBoard first. The Setup call has to
 * come before the state under test, because the copy collections are filled by it.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Tests.Play.Pieces;

// The marked board: "A" at board (1, 0) is hinted and highlighted (footprint a), "E" at (1, 2) is
// hinted (footprint d). Pieces a and d have the same shape, so they share a colour; b and c another.
public class BlockCopiesTests
{
    private static TextLabel Label(Node copy) => copy.GetRequiredComponent<TextLabel>();

    [Fact]
    public void Circle_copies_are_made_once_for_the_pieces_of_the_circles_colour_and_follow_the_board()
    {
        using var f = new PieceFixture(PieceFixture.MARKED);
        var a = f.Piece("a");
        var source = f.Board.Cells[1, 0]!.HighlightCircleInner;

        a.SetupHighlightCircles();
        var (cell, copy) = Assert.Single(a.HighlightCircles!);
        Assert.Same(f.LevelCellOfBoard(1, 0), cell);
        Assert.Same(a.Node, copy.Parent);
        Assert.Equal(Block.COPY_ORDER, Label(copy).SortingOrder);
        Assert.Equal(Color.White, Label(copy).Color);
        // The copy is a child of the piece yet must lie exactly over its source on the board, so
        // world positions are compared here and not local ones.
        Assert.Equal(source.Node.Position, copy.Position);

        // A repeated set-up must keep the existing copy; a second one would make Single fail, and
        // a replacement would make Same fail.
        a.SetupHighlightCircles();
        Assert.Same(copy, Assert.Single(a.HighlightCircles!).Value);
        // The circle lies in a's footprint, but d shares a's colour and so gets a copy too. Piece
        // b has the other colour and ends with an empty collection, not a null one.
        f.Piece("d").SetupHighlightCircles();
        Assert.Single(f.Piece("d").HighlightCircles!);
        f.Piece("b").SetupHighlightCircles();
        Assert.Empty(f.Piece("b").HighlightCircles!);

        // The copy stays on the board while the piece moves.
        a.Node.LocalPosition += new Vector3(300, -200, 0);
        // The copy was dragged along with its parent; it takes a step of the host before it is
        // back over its source.
        f.Host.Step();
        Assert.Equal(source.Node.Position, copy.Position);
    }

    [Fact]
    public void Circles_show_through_the_lifted_piece_and_at_rest_only_where_this_piece_covers_them()
    {
        using var f = new PieceFixture(PieceFixture.MARKED);
        var a = f.Piece("a");
        var d = f.Piece("d");
        var sourceColor = f.Board.Cells[1, 0]!.HighlightCircleInner.Color;
        a.SetupHighlightCircles();
        var copy = a.HighlightCircles!.Values.Single();

        // With the first argument true the copy shows although the piece covers nothing, cut to
        // the piece's masks and tinted a quarter of the way from the piece's colour to black.
        a.ShowHighlightCircles(true, false);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, Label(copy).SharedMaterial.MaskInteraction);
        Assert.Equal(CellLook.Blend(a.Color, Color.Black, 0.25f), Label(copy).SharedMaterial.FaceColor);
        Assert.True(PieceFixture.MasksOn(a));

        a.ShowHighlightCircles(false, false);
        Assert.False(copy.ActiveSelf); // the piece lies off the board: its cell is uncovered
        Assert.Equal(SpriteMaskInteraction.None, Label(copy).SharedMaterial.MaskInteraction);
        // At rest the face returns to the source circle's colour with its alpha forced to 1, so a
        // translucent source still gives an opaque copy.
        Assert.Equal(sourceColor.WithAlpha(1f), Label(copy).SharedMaterial.FaceColor);
        Assert.True(PieceFixture.MasksOff(a));

        // The same call hid the copy a moment ago. Only the piece's place has changed, so the copy
        // now shows because its cell is covered.
        f.PlaceHome(a);
        f.Host.StepSeconds(0.3);
        a.ShowHighlightCircles(false, false);
        Assert.True(copy.ActiveSelf);

        // Piece d is still at its spawn, so the plain call hides its copy; the second argument set
        // to true shows it without any cover.
        d.SetupHighlightCircles();
        var dCopy = d.HighlightCircles!.Values.Single();
        d.ShowHighlightCircles(false, false);
        Assert.False(dCopy.ActiveSelf);
        d.ShowHighlightCircles(false, true);
        Assert.True(dCopy.ActiveSelf);
    }

    [Fact]
    public void Hinted_letter_copies_honour_a_recorded_bad_hint_and_share_one_material_per_call()
    {
        using var f = new PieceFixture(PieceFixture.MARKED);
        var a = f.Piece("a");
        var home = f.LevelCellOfBoard(1, 0);
        var other = f.LevelCellOfBoard(1, 2);

        a.SetHintBad(home, true); // before the copies exist: ignored
        Assert.False(a.IsHintBad(home));

        a.SetupHintedLetters();
        // The board has two hinted letters, at (1, 0) and (1, 2). Piece a copies both, each with
        // an outline copy under the same key, although only the first is in its own footprint.
        Assert.Equal(2, a.HintedLetters!.Count);
        Assert.Equal(2, a.HintedLetterOutlines!.Count);
        Assert.All(a.HintedLetters.Values, c => Assert.Equal(Block.HINTED_LETTER_COPY_ALPHA, Label(c).Color.A));

        a.ShowHintedLetters(true, false);
        Assert.True(a.HintedLetters[other].ActiveSelf);
        // The material is read after the Show call because that call assigns it. Both copies hold
        // the same instance, so a change to it through one label shows on the other as well.
        var shared = Label(a.HintedLetters[home]).SharedMaterial;
        Assert.Same(shared, Label(a.HintedLetters[other]).SharedMaterial);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, shared.MaskInteraction);

        f.PlaceHome(a);
        f.Host.StepSeconds(0.3);
        a.ShowHintedLetters(false, false);
        Assert.True(a.HintedLetters[home].ActiveSelf); // its own right letter: shown
        Assert.False(a.HintedLetters[other].ActiveSelf);
        // The piece has not moved and the Show call repeats the same arguments, so the recorded
        // bad hint alone accounts for the letter and its outline now being hidden.
        a.SetHintBad(home, true);
        a.ShowHintedLetters(false, false);
        Assert.False(a.HintedLetters[home].ActiveSelf);
        Assert.False(a.HintedLetterOutlines[home].ActiveSelf);
        Assert.Equal(SpriteMaskInteraction.None, Label(a.HintedLetters[home]).SharedMaterial.MaskInteraction);
    }

    /// <summary>
    /// In these rows the width follows onBoard alone, while off the board the colour also depends
    /// on pickedUp: lifted blends halfway to white, resting keeps the source's colour. On the board
    /// the blend is three quarters to black.
    /// </summary>
    [Theory]
    [InlineData(true, false, Block.OUTLINE_WIDTH_ON_BOARD, 0.75f)]
    [InlineData(false, true, Block.OUTLINE_WIDTH_OFF_BOARD, -0.5f)]
    [InlineData(false, false, Block.OUTLINE_WIDTH_OFF_BOARD, 0f)]
    public void SetOnBoard_restyles_the_outline_copies(bool onBoard, bool pickedUp, float width, float blend)
    {
        using var f = new PieceFixture(PieceFixture.MARKED);
        var a = f.Piece("a");
        a.SetOnBoard(onBoard, pickedUp); // before set-up: nothing to restyle
        a.SetupHintedLetters();
        var home = f.LevelCellOfBoard(1, 0);
        var source = f.Board.Cells[1, 0]!;
        var outline = source.GetHintedLetterOutlineColor();
        // Positive blends go toward black, negative toward white; 0 keeps the source's outline colour.
        var expected = blend > 0 ? CellLook.Blend(outline, Color.Black, blend)
            : blend < 0 ? CellLook.Blend(outline, Color.White, -blend)
            : source.HintedLetterOutline.OutlineColor;

        a.SetOnBoard(onBoard, pickedUp);

        var label = Label(a.HintedLetterOutlines![home]);
        Assert.Equal(width, label.OutlineWidth);
        Assert.Equal(expected, label.SharedMaterial.OutlineColor);
        // One comparison covers both outcomes: the mask is required in the lifted, off-board row
        // and forbidden in the other two.
        Assert.Equal(pickedUp && !onBoard, label.SharedMaterial.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask);
    }

    [Fact]
    public void LevelComplete_turns_shown_circles_and_pre_revealed_letters_to_the_highlight_colour()
    {
        using var f = new PieceFixture(PieceFixture.MARKED);
        var a = f.Piece("a");
        a.Show(); // as after the intro
        f.PlaceHome(a);
        f.Host.StepSeconds(0.3);
        a.SetupHighlightCircles();
        a.SetupHintedLetters();
        a.ShowHighlightCircles(false, false);
        var circle = a.HighlightCircles!.Values.Single();
        // The face colour has to be read before LevelComplete, which turns the material's face
        // white and hands this colour to the label's own Color, where the fade to the highlight
        // colour starts.
        var face = Label(circle).SharedMaterial.FaceColor;
        var k = CellLook.Theme.CompleteHighlightColor.ToColor();

        a.LevelComplete();

        var lockTo = circle.GetRequiredComponent<LockPositionAndScaleToOther>();
        // The circle stays tied to its cell's position, but its scale no longer follows the
        // source.
        Assert.False(lockTo.LockScale);
        Assert.True(lockTo.LockPosition);
        Assert.Equal(face, Label(circle).Color);
        Assert.Equal(Color.White, Label(circle).SharedMaterial.FaceColor);
        Assert.All(a.HintedLetters!.Values, c => Assert.False(c.ActiveSelf));
        Assert.All(a.HintedLetterOutlines!.Values, c => Assert.False(c.ActiveSelf));

        // The extra 0.02 s carries the clock past the end of the fade, so the exact final colour
        // can be compared.
        f.Host.StepSeconds(Block.HIGHLIGHT_CIRCLE_FADE_TIME + 0.02);
        Assert.Equal(k, Label(circle).Color);
        Assert.Equal(k, a.Cells[1].Text.Color); // "A" stands on a pre-revealed cell
        Assert.Equal(Color.White, a.Cells[0].Text.Color);
    }
}
