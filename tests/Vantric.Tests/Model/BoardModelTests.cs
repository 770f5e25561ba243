/*
 * Checks how a board and its pieces are built from two parallel texts, one giving the letters and
 * one the block keys, and which placements and letters the finished model accepts. Rows are split
 * by semicolons, x counts cells to the right and y counts rows down, both from 0, and an asterisk
 * is a hole. An upper-case letter marks a hinted cell, and parentheses highlight the cells between
 * them. Each test loads its own board, so none depends on another, and the 3 x 3 board with a hole
 * in its centre recurs because its words and blocks are easy to follow by hand.
 */
using Vantric.Model;

namespace Vantric.Tests.Model;

public class BoardModelTests
{
    private static BoardModel Load(string board, string blocks)
    {
        var model = new BoardModel();
        model.Load(board, blocks);
        return model;
    }

    /// <summary>
    /// Joins the cell letters in segment order, so a comparison with a word also checks the reading
    /// direction.
    /// </summary>
    private static string Word(BoardCellModel[] segment) => string.Concat(segment.Select(c => c.Letter));

    /// <summary>
    /// Block b covers (2,0) and (2,1), the letters t and e of the right-hand column. The single
    /// letters beside the hole in the middle row form no word.
    /// </summary>
    [Fact]
    public void WorkedBoard()
    {
        var board = Load("cat;a*e;tea", "aab;c*b;cdd");
        Assert.Equal(3, board.Width);
        Assert.Equal(3, board.Height);
        Assert.Equal(8, board.CellCount);
        Assert.Null(board.GetCellAtPosition(1, 1));
        Assert.Null(board.GetCellAtPosition(3, 0));
        Assert.Equal(["a", "b", "c", "d"], board.Blocks.Select(b => b.Index));
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(2, 0), new Vector2Int(0, 1), new Vector2Int(1, 2)], board.Blocks.Select(b => b.Origin));
        // Cell locations are board coordinates, not offsets from the block's origin.
        Assert.Equal([new Vector2Int(2, 0), new Vector2Int(2, 1)], board.GetBlock("b")!.CellLocations);
        // Segments list the rows from the top and then the columns from the left, so each word
        // appears twice here, while the solution words hold it once.
        Assert.Equal(["cat", "tea", "cat", "tea"], board.WordSegments.Select(Word));
        Assert.Equal(["cat", "tea"], board.SolutionWords.Order(StringComparer.Ordinal));
        // Eight cells in a 3 x 3 area: the hole lowers the density.
        Assert.Equal(8f / 9f, board.SquareDensity());
        Assert.Equal(2, board.GetCellCountWithBlockIndex("d"));
        Assert.Equal(0, board.GetCellCountWithBlockIndex("z"));
        Assert.Equal("c", board.GetBoardBlock(0, 2)!.Index);
        Assert.Null(board.GetBoardBlock(1, 1));

        var pieces = PieceModel.ReadPieces("cat;a*e;tea", "aab;c*b;cdd");
        var pieceB = pieces.Single(p => p.Key == "b");
        Assert.Equal(["b"], board.GetMatchingBoardBlocks(pieceB).Select(b => b.Index));
        // Same shape as b (a vertical pair) but other letters: fits c's shape, matches nothing.
        var upsideDown = new PieceModel("x", [new LetterPosition("e", 0, 0), new LetterPosition("t", 0, 1)]);
        Assert.Empty(board.GetMatchingBoardBlocks(upsideDown));
        Assert.True(board.GetBlock("c")!.HasShapeOf(upsideDown));
    }

    /// <summary>
    /// The parentheses take up no column: the A stays at x = 1 and the row is still three cells
    /// wide.
    /// </summary>
    [Fact]
    public void HintedAndHighlightedMarkup()
    {
        var board = Load("c(A)t;a*e;tea", "aab;c*b;cdd");
        var cell = board.GetCellAtPosition(1, 0)!;
        Assert.Equal("A", cell.Letter);
        Assert.True(cell.IsHinted);
        Assert.True(cell.IsHighlighted);
        Assert.False(board.GetCellAtPosition(0, 0)!.IsHighlighted);
        Assert.False(board.GetCellAtPosition(2, 0)!.IsHighlighted);
        Assert.Equal(["cat", "tea"], board.SolutionWords.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The width is that of the longest row, and a segment needs at least two touching cells. In
    /// "abc;d" only the first column has a second letter, which gives "ad".
    /// </summary>
    [Theory]
    [InlineData("go", "aa", 2, 1, "go")]
    [InlineData("ab(c)d", "aabb", 4, 1, "abcd")]
    [InlineData("(ab;cd", "ab;cd", 2, 2, "ab,cd,ac,bd")]
    [InlineData("to;**;to", "ab;**;cd", 2, 3, "to,to")]
    [InlineData("a*b", "a*b", 3, 1, "")]
    [InlineData("abc;d", "abc;d", 3, 2, "abc,ad")]
    public void SegmentsAndWidth(string boardDef, string blocksDef, int width, int height, string segments)
    {
        var board = Load(boardDef, blocksDef);
        Assert.Equal(width, board.Width);
        Assert.Equal(height, board.Height);
        Assert.Equal(segments, string.Join(",", board.WordSegments.Select(Word)));
    }

    /// <summary>
    /// The parenthesis in the first row is never closed, so the highlight has to end with the row
    /// itself.
    /// </summary>
    [Fact]
    public void MarkupDoesNotCarryIntoTheNextRow()
    {
        var board = Load("(ab;cd", "ab;cd");
        Assert.True(board.GetCellAtPosition(1, 0)!.IsHighlighted);
        Assert.False(board.GetCellAtPosition(0, 1)!.IsHighlighted);
    }

    [Fact]
    public void EqualWordsCollapse() =>
        Assert.Equal(["to"], Load("to;**;to", "ab;**;cd").SolutionWords);

    /// <summary>
    /// The first case lacks the last key of a row and the second lacks the whole row. Both must
    /// fail while loading instead of leaving a cell without a block.
    /// </summary>
    [Theory]
    [InlineData("cat;a*e;tea", "aab;c*b;cd")]
    [InlineData("cat;a*e;tea", "aab;c*b")]
    public void ShortBlocksDefinitionIsAnIndexError(string boardDef, string blocksDef) =>
        Assert.Throws<IndexOutOfRangeException>(() => Load(boardDef, blocksDef));

    [Theory]
    [InlineData("AB", 0, true)]
    [InlineData("ab", 0, true)]
    [InlineData("ba", 0, false)]
    [InlineData("ab", 1, false)]   // laid out vertically
    public void MatchesByShapeAndLettersAnyCase(string letters, int vertical, bool expected)
    {
        var board = Load("ab", "kk");
        var second = vertical == 1 ? new LetterPosition(letters[1].ToString(), 0, 1) : new LetterPosition(letters[1].ToString(), 1, 0);
        var piece = new PieceModel("p", [new LetterPosition(letters[0].ToString(), 0, 0), second]);
        Assert.Equal(expected, board.Blocks[0].Matches(piece));
    }

    /// <summary>
    /// The words and the hinted cells are checked against letters supplied by a callback, not
    /// against letters stored in the board.
    /// </summary>
    [Fact]
    public void SolvedBoardRule()
    {
        var board = Load("cAt;a*e;tea", "aab;c*b;cdd");
        var letters = new Dictionary<(int, int), string>
        {
            [(0, 0)] = "c", [(1, 0)] = "a", [(2, 0)] = "t",
            [(0, 1)] = "a", [(2, 1)] = "e",
            [(0, 2)] = "t", [(1, 2)] = "e", [(2, 2)] = "a",
        };
        // Reads the dictionary at each call, so the edits below change the answers. An empty cell
        // gives null.
        string? At(int x, int y) => letters.GetValueOrDefault((x, y));
        Assert.True(board.IsSolved(At));

        letters.Remove((2, 2));
        Assert.False(board.IsBoardFilled(At));
        Assert.False(board.IsSolved(At));
        letters[(2, 2)] = "a";

        // A hinted cell must carry its own letter even if the words still read.
        var hinted = Load("cAt;a*e;tEa", "aab;c*b;cdd");
        // The lower-case letters satisfy the upper-case hints, so case is ignored here too.
        Assert.True(hinted.IsSolved(At));
        // The x replaces the hinted E and also turns "tea" into "txa", so both checks fail.
        letters[(1, 2)] = "x";
        Assert.False(hinted.CheckCorrectHintedLetters(At));
        Assert.False(hinted.CheckCorrectWords(At));
    }

    [Theory]
    [InlineData(0, 0, 0, true)]    // exactly over footprint a
    [InlineData(0, 1, 0, false)]   // straddles a and b
    [InlineData(0, -1, 0, false)]  // one cell off the board, one on a
    [InlineData(0, 4, 4, true)]    // wholly off the board
    [InlineData(0, 0, 1, false)]   // a horizontal pair over the vertical footprint c
    [InlineData(1, 0, 1, true)]    // a vertical pair over c
    [InlineData(1, 1, 1, false)]   // one cell in the hole, one on d
    [InlineData(2, 1, 2, false)]   // a single cell over the two-cell footprint d
    public void PlacementRuleCoversOneWholeFootprint(int shape, int x, int y, bool allowed)
    {
        var board = Load("cat;a*e;tea", "aab;c*b;cdd");
        LetterPosition[] cells = shape switch
        {
            0 => [new("a", 0, 0), new("b", 1, 0)],
            1 => [new("a", 0, 0), new("b", 0, 1)],
            _ => [new("a", 0, 0)],
        };
        // The coordinates say where the piece's local (0,0) lands. For shape 0 at (1,0) the cells
        // are (1,0) and (2,0), which belong to a and b.
        Assert.Equal(allowed, board.AllowsPieceAt(new PieceModel("p", cells), x, y));
    }

    [Fact]
    public void PieceLettersComeFromTheBoardRows()
    {
        var positions = PieceModel.ReadLetterPositions("c(A)t;a*e;tea", "aab;c*b;cdd");
        Assert.Equal(["a", "b", "c", "d"], positions.Select(p => p.Key));
        Assert.Equal(["c", "A"], positions[0].Value.Select(p => p.letter));
        Assert.Equal(1, positions[0].Value[1].x);
        var pieces = PieceModel.ReadPieces("c(A)t;a*e;tea", "aab;c*b;cdd");
        var d = pieces.Single(p => p.Key == "d");
        // Local coordinates count from the piece's own corner and global ones from the board's: d
        // starts at (1,2) on the board.
        Assert.Equal((0, 0, 1, 2), (d.Cells[0].LocalX, d.Cells[0].LocalY, d.Cells[0].GlobalX, d.Cells[0].GlobalY));
        // Only the shape counts: a and d are both horizontal pairs, with different letters.
        Assert.True(d.IsSameBlockType(pieces.Single(p => p.Key == "a")));
        Assert.False(d.IsSameBlockType(pieces.Single(p => p.Key == "b")));
        // A piece whose first cell is not its leftmost one.
        var j = new PieceModel("j", [new LetterPosition("x", 1, 0), new LetterPosition("y", 0, 1), new LetterPosition("z", 1, 1)]);
        Assert.Equal((1, 0), (j.Cells[0].LocalX, j.Cells[0].LocalY));
    }

    /// <summary>
    /// The order must not depend on the order in which the keys are passed in.
    /// </summary>
    [Fact]
    public void SpawnKeysSortDigitsFirstThenLetters() =>
        Assert.Equal(["0", "9", "a", "b", "z"], PieceModel.SortKeys(["b", "z", "0", "a", "9"]));
}
