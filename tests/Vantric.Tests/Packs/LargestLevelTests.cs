using Vantric.Platform;

namespace Vantric.Tests.Packs;

/// <summary>The benchmarks' largest level is read from the packs, so regenerated content cannot leave it pointing at a small one.</summary>
public class LargestLevelTests
{
    [Theory]
    [InlineData("cat;a*e;tea", "aab;c*b;cdd", 8, 4)]
    [InlineData("ab", "aa", 2, 1)]
    [InlineData("a**;***;**b", "a**;***;**b", 2, 2)]
    public void Cells_are_the_boards_letters_and_pieces_the_distinct_piece_letters(string board, string blocks, int cells, int pieces) =>
        Assert.Equal((cells, pieces), (BenchPages.Cells(board), BenchPages.Pieces(blocks)));
}
