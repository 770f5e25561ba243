using Vantric.LevelForge;

namespace Vantric.Tests.Content;

/// <summary>The measures behind the fact and curve figures, on small hand-made cases.</summary>
public class FactFiguresTests
{
    [Theory]
    [InlineData("Tom Hanks won the Academy Award two years in a row.", "HANKS", true)]
    [InlineData("Shaquille O'Neal won four NBA championships.", "ONEAL", true)]
    [InlineData("Leonardo DiCaprio starred as Jack in Titanic (1997).", "DICAPRIO", true)]
    [InlineData("Ludwig van Beethoven kept composing after he lost his hearing.", "BEETHOVEN", true)]
    [InlineData("Kylian Mbappé scored a hat trick in the final.", "MBAPPE", true)]
    [InlineData("Mariah Carey's song tops the charts in December.", "CAREY", true)]
    // A bare surname, a name at the start of the text, a person not on the board.
    [InlineData("Hanks won the Academy Award two years in a row.", "HANKS", false)]
    [InlineData("Pelé won the World Cup three times.", "PELE", false)]
    [InlineData("Pelé, born Edson Arantes do Nascimento, won the World Cup three times.", "PELE", true)]
    [InlineData("Babe Ruth hit 714 home runs.", "HANKS", false)]
    [InlineData("The Beatles came from Liverpool.", "BEATLES", false)]
    public void FullNameNeedsAFirstNameBeforeABoardSurname(string fact, string boardWord, bool named) =>
        Assert.Equal(named, Figures.NamesInFull(fact, [boardWord, "CAT"]));

    [Theory]
    [InlineData("Letter B", "B")]
    [InlineData("Hourglass", "HOURGLASS")]
    [InlineData("New York", "NEWYORK")]
    [InlineData("Letters", "LETTERS")]
    public void SubjectOfANamedLevel(string name, string subject) => Assert.Equal(subject, Figures.Subject(name));

    [Theory]
    // A level's fact fits when its word is the named subject, or (elsewhere) a word of its board.
    [InlineData("Alphabet", "Letter B", "B", true)]
    [InlineData("Alphabet", "Letter B", "A", false)]
    [InlineData("Cities", "London", "BANGKOK", false)]
    [InlineData("Shapes", "Key", "KEY", true)]
    [InlineData("Breakfast", "", "TOAST", true)]
    [InlineData("Breakfast", "", "MAPLE", false)]
    public void FactFitsItsLevel(string pack, string name, string factWord, bool fits) =>
        Assert.Equal(fits, Figures.FactFits(pack, name, ["TOAST", "EGG", "KEY"], factWord));

    [Theory]
    [InlineData(new[] { 2, 2, 3, 3, 4, 4, 5, 5 }, new int[0])]
    // A grade-2 finale after a climb to 6, and a spike in the middle of a flat run.
    [InlineData(new[] { 3, 4, 4, 5, 5, 6, 6, 2 }, new[] { 7 })]
    [InlineData(new[] { 2, 2, 2, 2, 7, 2, 2, 2 }, new[] { 4 })]
    // Two steps off is within the bar.
    [InlineData(new[] { 2, 2, 2, 4, 2, 2, 2 }, new int[0])]
    public void CurveOutliersSitMoreThanTwoStepsOffTheirNeighbours(int[] grades, int[] outliers) =>
        Assert.Equal(outliers, Figures.CurveOutliers(grades));
}
