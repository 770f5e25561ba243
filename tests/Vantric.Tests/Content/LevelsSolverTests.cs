using Vantric.LevelForge;
using Vantric.Model;

namespace Vantric.Tests.Content;

/// <summary>The level checker itself: solution counting and the spawn layout rules, on small hand-made levels.</summary>
public class LevelsSolverTests
{
    [Theory]
    [InlineData("1|x|at;ta|ab;cd", 2)]            // four single letters: the board and its mirror image
    [InlineData("1|x|At;ta|ab;cd", 1)]            // a hinted letter tells them apart
    [InlineData("1|x|aa|ab", 1)]                  // identical pieces swapped are the same board
    [InlineData("1|x|cat;a*e;tea|aab;c*b;cdd", 1)]
    [InlineData("1|x|cat;a*e;tea|abc;d*e;fgh", 1)] // the board is its own mirror image along the diagonal
    [InlineData("1|x|tap;a*a;pat|abc;d*e;fgh", 2)] // tap/pat across or down: two boards
    [InlineData("1|x|ab;cd|ab;cd", 2)]            // the transposed board reads the same four words
    public void CountsDistinctSolvedBoards(string line, int expected) =>
        Assert.Equal(expected, ForgeApi.CountSolutions(line, 10));

    [Fact]
    public void CountStopsAtTheCap() =>
        Assert.Equal(2, ForgeApi.CountSolutions("1|x|abc;bca;cab|abc;def;ghi", 2));

    private const string SAMPLE = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|";

    [Theory]
    [InlineData("1,0;5,0;1,7;4,8", null)]
    [InlineData("1,0;5,0;1,7;4,6", "next to the board")]
    [InlineData("1,0;3,0;1,7;4,8", "touches another piece")]
    [InlineData("1,0;2,0;1,7;4,8", "overlaps another piece")]
    [InlineData("1,0;5,0;1,7;6,8", "outside")]
    [InlineData("1,0;5,0;1,7", "fewer spawn positions")]
    [InlineData("2,3;5,0;1,7;4,8", "on the board")]
    public void SpawnLayoutRules(string spawns, string? fault)
    {
        var result = ForgeApi.CheckLayout(SAMPLE + spawns);
        if (fault == null)
            Assert.Null(result);
        else
            Assert.Contains(fault, result);
    }

    [Theory]
    // VIC|TIM: a row of the answer spawned whole, one or two columns apart, or a column of it.
    [InlineData("victim", "aaabbb", "0,0;4,0", true)]
    [InlineData("victim", "aaabbb", "0,0;5,0", true)]
    [InlineData("v;i;c;t;i;m", "a;a;a;b;b;b", "0,0;0,4", true)]
    // Further apart, on another row, or the wrong way round reads as nothing.
    [InlineData("victim", "aaabbb", "0,0;6,0", false)]
    [InlineData("victim", "aaabbb", "0,0;4,1", false)]
    [InlineData("victim", "aaabbb", "4,0;0,0", false)]
    [InlineData("v;i;c;t;i;m", "a;a;a;b;b;b", "0,0;0,6", false)]
    // Pieces that do not touch on the board give nothing away wherever they wait.
    [InlineData("cat*dog", "aaa*bbb", "0,0;4,0", false)]
    public void TouchingPiecesNeverWaitAsTheySit(string board, string blocks, string spawns, bool givesAway)
    {
        var level = new Level(0, $"1|Pair;3;;12,12;2,5|{board}|{blocks}|{spawns}", 0);
        Assert.Equal(givesAway, Figures.SpawnGivesAway(level, PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition)));
    }
}
