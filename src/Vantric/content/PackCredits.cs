namespace Vantric.Content;

/// <summary>An author credit: the designer's name and one sentence about them.</summary>
public sealed record PackDesigner(string Name, string Bio);

/// <summary>
/// The designers credited on the levels page. The catalogue names them by number (1 to 12);
/// number n is entry n − 1 here.
/// </summary>
public static class PackCredits
{
    public static readonly IReadOnlyList<PackDesigner> Designers =
    [
        new("Imogen Tarrant", "Imogen sets word games on her morning train and has never met an anagram she could leave alone."),
        new("Rafael Quist", "Rafael plans each puzzle around whatever he happens to be snacking on."),
        new("Hana Lindqvist", "Hana volunteers at a wildlife rescue and shelves her books strictly from A to Z."),
        new("Colm Ferris", "Colm has seen every film that ever won a best-picture prize, several of them twice."),
        new("Priya Sandoval", "Priya coaches a youth football team and keeps the season's scores in grids."),
        new("Theo Marchetti", "Theo plays bass in a wedding band and knows far too many liner notes by heart."),
        new("June Abernathy", "June fills the margins of everything she owns with tessellating shapes."),
        new("Oskar Brandt", "Oskar builds the biggest boards in the game and solders his own keyboards."),
        new("Marisol Ahn", "Marisol is a pastry cook who tries her puzzles out on the breakfast shift."),
        new("Felix Oduya", "Felix keeps a map with a pin in every capital he has walked across."),
        new("Wren Castellano", "Wren teaches primary school and tests every puzzle on a very honest class."),
        new("Sasha Novak", "Sasha lays bricks on weekdays and spins records on weekends, both in strict time."),
    ];

    /// <summary>The designer of catalogue number <paramref name="credit"/>, or null for 0 (no credit).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A number the table does not hold.</exception>
    public static PackDesigner? Designer(int credit)
    {
        if (credit == 0) return null;
        if (credit < 1 || credit > Designers.Count)
            throw new ArgumentOutOfRangeException(nameof(credit), credit, "No designer has that number.");
        return Designers[credit - 1];
    }
}
