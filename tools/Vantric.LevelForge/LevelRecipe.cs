namespace Vantric.LevelForge;

/// <summary>How the board of a level is made.</summary>
public enum BoardKind
{
    /// <summary>Words laid across each other, touching only where they cross.</summary>
    Crossword,
    /// <summary>A drawn shape (Fun Shapes) filled with words.</summary>
    Drawn,
    /// <summary>A wall of horizontal bricks, one brick shape.</summary>
    Bricks,
    /// <summary>A block of 2 x 2 tiles, one tile shape.</summary>
    Tiles,
}

/// <summary>Everything the generator needs to know to make one level.</summary>
public sealed class LevelRecipe
{
    public required string PackId { get; init; }
    public required int Index { get; init; }
    public required string ThemeKey { get; init; }
    public BoardKind Kind { get; init; } = BoardKind.Crossword;
    /// <summary>0 (easiest) to 1 (hardest).</summary>
    public double Difficulty { get; init; }
    /// <summary>The difficulty score the generator aims at (see <see cref="LevelForge.Difficulty"/>).</summary>
    public double TargetScore => ScoreAim ?? 4 + 14 * Difficulty;
    /// <summary>A pack's own aim for the score, rising through the pack (null: from <see cref="Difficulty"/>).</summary>
    public double? ScoreAim { get; init; }
    /// <summary>A pack's own aim for the mean piece size, rising through the pack (null: from <see cref="Difficulty"/>).</summary>
    public double? PieceAim { get; init; }
    /// <summary>The mean piece size the generator aims at: pieces grow through a pack (0: no aim, for the small-piece packs).</summary>
    public double TargetPiece => MergeUpTo == 0 ? 0 : PieceAim ?? 2.55 + 1.1 * Difficulty;
    public int MinWords { get; init; } = 3;
    public int MaxWords { get; init; } = 6;
    public int MaxWidth { get; init; } = 7;
    public int MaxHeight { get; init; } = 8;
    public int MinLength { get; init; } = 3;
    public int MaxLength { get; init; } = 7;
    /// <summary>Largest share of laid words that may come from the common list.</summary>
    public double CommonShare { get; init; } = 0.34;
    public required IReadOnlyList<(Shape Shape, double Weight)> Shapes { get; init; }
    public bool AllowMonomino { get; init; } = true;
    /// <summary>Single cells and dominoes left by the cut join a neighbour up to this many cells (0: left alone, for the packs whose idea is small pieces).</summary>
    public int MergeUpTo { get; init; } = 5;
    /// <summary>Crossing runs come from the children's common list.</summary>
    public bool Kids { get; init; }
    /// <summary>Cut bent pieces over the crossings first (the Bent pack).</summary>
    public bool BendAtCrossings { get; init; }
    /// <summary>The lowest grade a level may have (the hard packs open above the easy bundles); a candidate below it is kept only when nothing else is found.</summary>
    public int MinGrade { get; init; } = 1;
    /// <summary>How many good levels to make before keeping the one nearest the aims.</summary>
    public int Candidates { get; init; } = Generator.CANDIDATES;
    public int MinPieces { get; init; } = 2;
    public int MaxPieces { get; init; } = 36;
    public string Name { get; init; } = "";
    public char? FirstLetter { get; init; }
    /// <summary>Groups of words to lay together (pairs, anagram groups); one group is tried first.</summary>
    public IReadOnlyList<string[]> SeedGroups { get; init; } = [];
    /// <summary>Lay only words of the seed groups, as many groups as the board holds (pairs: every word beside its partner).</summary>
    public bool GroupsOnly { get; init; }
    /// <summary>Words that must be on the board (the city of a named level).</summary>
    public IReadOnlyList<string> RequiredWords { get; init; } = [];
    /// <summary>Words to lay first when they fit (the word of the fact planned for this level).</summary>
    public IReadOnlyList<string> PreferredWords { get; init; } = [];
    /// <summary>Words not to lay: those the pack has already used as often as it may.</summary>
    public IReadOnlySet<string> Avoid { get; init; } = new HashSet<string>();
    public string? DrawnShape { get; init; }
    public DateTime? Date { get; init; }
    public int Id { get; init; }
    /// <summary>Key of the generator's seed; the same key always gives the same level.</summary>
    public string SeedKey => $"{PackId}:{Index}";
}
