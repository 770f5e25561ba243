/*
 * Tests PuzzleMaker from word list to finished level line. Lists that fit are made into a level,
 * which is then solved, laid out and loaded into a BoardModel, so the result is judged by the
 * game's own classes and not by the maker's word alone. Lists that do not fit must give a failure
 * message, and single misfits a reason. The rest covers repeatability, text cleaning and
 * cancelling. The word lists are also used by other test classes here.
 */
using Vantric.Model;
using Vantric.Puzzles;

namespace Vantric.Tests.Puzzles;

/// <summary>Levels made from a player's words: what fits, what does not and why, and that every made level is a real one.</summary>
public class PuzzleMakerTests
{
    /// <summary>
    /// Ten words of five letters; TWENTY adds ten of six.
    /// </summary>
    public const string TEN = "APPLE BREAD CHAIR TABLE WATER HOUSE MONEY RIVER LIGHT MUSIC";
    public const string TWENTY = TEN + " GARDEN WINDOW PLANET ORANGE SILVER STREET DINNER FOREST SUMMER PENCIL";

    [Theory]
    [InlineData("CAT DOG BIRD FISH HORSE")]
    [InlineData(TEN)]
    [InlineData(TWENTY)]
    [InlineData("ANNA BEN CLARA DAVID EMMA")]
    public void MadeLevelHasOneSolutionAndFitsEveryScreen(string words)
    {
        var given = PuzzleMaker.ParseWords(words);
        var made = PuzzleMaker.Make("Friends", given, "Made for a test");
        Assert.True(made.Made, made.Failure);
        // Stopping at two is enough: a second solution already disproves uniqueness, while
        // stopping at one could never reveal it. Settled must hold too, or the count would prove
        // nothing.
        var solved = Solver.Solve(made.Line!, stopAt: 2);
        Assert.True(solved.Settled);
        Assert.Equal(1, solved.Count);
        var level = new Level(0, made.Line!, 0);
        Assert.Null(LayoutCheck.CheckAllScreens(level));
        Assert.Equal("Friends", level.Name);
        Assert.Equal("Made for a test", level.PostFact);

        // Every given word is either on the board, as one of its runs, or named with a reason.
        var board = new BoardModel();
        board.Load(level.BoardDefinition, level.BlocksDefinition);
        // Comparing whole sorted lists also catches a run on the board that nobody asked for, such
        // as one formed by neighbouring words.
        Assert.Equal(made.Used.Select(w => w.ToLowerInvariant()).Order(), board.SolutionWords.Order());
        Assert.Equal(given.Order(), made.Used.Concat(made.Unfit.Select(u => u.Word)).Order());
        Assert.All(made.Unfit, u => Assert.False(string.IsNullOrWhiteSpace(u.Reason)));
    }

    [Fact]
    public void TwentyWordsFitOrAreNamed()
    {
        var made = PuzzleMaker.Make("Twenty", PuzzleMaker.ParseWords(TWENTY));
        Assert.True(made.Made);
        Assert.Equal(20, made.Used.Count + made.Unfit.Count);
        Assert.All(made.Unfit, u => Assert.Contains("cross", u.Reason));
    }

    /// <summary>
    /// The first row has enough words but none can cross. In the last, C4T is not counted, which
    /// leaves two of the three needed.
    /// </summary>
    [Theory]
    [InlineData("AA EE II OO", "No two of these words share a letter")]
    [InlineData("HELLO", "at least 3 words")]
    [InlineData("", "none was given")]
    [InlineData("CAT C4T DOGS", "only 2 were given")]
    public void WordsThatCannotMakeABoardSayWhy(string words, string failure)
    {
        var made = PuzzleMaker.Make("No", PuzzleMaker.ParseWords(words));
        Assert.False(made.Made);
        Assert.Null(made.Line);
        Assert.Contains(failure, made.Failure);
    }

    [Theory]
    [InlineData("C4T", "has letters other than A to Z")]
    [InlineData("A", "is shorter than 2 letters")]
    [InlineData("ABCDEFGHIJKLM", "is longer than 12 letters")]
    [InlineData("CAT", "is given twice")]
    [InlineData("XYZZY", "shares no letter with the other words, so it cannot cross them")]
    public void UnfitWordsAreNamedWithTheirReason(string odd, string reason)
    {
        // The list skips ParseWords, so the odd word reaches Make unchanged. The first three words
        // cross by themselves, which lets the level succeed without the fourth; for CAT it is the
        // repeat that is named.
        var made = PuzzleMaker.Make("Pets", ["CAT", "TAIL", "LION", odd]);
        Assert.True(made.Made, made.Failure);
        Assert.Contains(new UnfitWord(odd, reason), made.Unfit);
    }

    [Fact]
    public void SameInputSameLevelAndTryAgainGivesAnother()
    {
        var words = PuzzleMaker.ParseWords(TEN);
        var first = PuzzleMaker.Make("Ten", words);
        Assert.Equal(first.Line, PuzzleMaker.Make("Ten", words).Line);
        // Only the attempt number differs from the first call, so it alone must change the level.
        var again = PuzzleMaker.Make("Ten", words, attempt: 1);
        Assert.True(again.Made);
        Assert.NotEqual(first.Line, again.Line);
    }

    /// <summary>
    /// Bars and semicolons separate parts of a level line, so they become a slash and a comma.
    /// Tabs, line breaks and angle brackets become spaces, a backslash becomes a slash, and the
    /// ends are trimmed.
    /// </summary>
    [Theory]
    [InlineData("Tom|Ann;s", "Tom/Ann,s")]
    [InlineData("  two\tlines\nhere\\n ", "two lines here/n")]
    [InlineData("<b>Hi</b>", "b Hi /b")]
    [InlineData("", "")]
    public void TitleAndNoteCannotBreakTheLevelLine(string text, string clean) =>
        Assert.Equal(clean, PuzzleMaker.CleanText(text, 40));

    [Fact]
    public void CancelledMakeStops()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelled before Make starts, so the outcome does not depend on timing.
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => PuzzleMaker.Make("T", PuzzleMaker.ParseWords(TEN), cancel: cancel.Token));
    }
}
