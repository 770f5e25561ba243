using Vantric.Content;

namespace Vantric.LevelForge;

/// <summary>
/// What each pack's levels look like. Difficulty rises through a pack (by index) and across bundles
/// (Easy, Medium, Hard); it comes mostly from how strongly the cutter leans on a few shapes, and then
/// from more words, more pieces and larger boards.
/// </summary>
public static class PackPlans
{
    private static readonly List<Shape> ALL_SHAPES = Shape.All(5);

    public const int DAILY_FIRST_ID = 6600;

    /// <summary>The daily week grows harder from Monday to Sunday: Monday's difficulty, the step per day and a little spread.</summary>
    public const double DAILY_MONDAY = 0.0;
    public const double DAILY_WEEKDAY_STEP = 0.15;
    /// <summary>The score aimed at on Monday and on Sunday (grade 2 to 7).</summary>
    public static readonly (double From, double To) DAILY_SCORE_AIM = (3.75, 15.75);
    public const double DAILY_JITTER = 0.05;
    /// <summary>Every daily is at least an easy board: no board where every piece has one place.</summary>
    public const int DAILY_MIN_GRADE = 2;

    /// <summary>The score aimed at by a pack's first and last level, by bundle difficulty (grade 3 to 5, 3 to 7, 1 to 3 for the Kids).</summary>
    public static readonly (double From, double To) MEDIUM_SCORE_AIM = (6.5, 13.0);
    public static readonly (double From, double To) HARD_SCORE_AIM = (9.0, 17.0);
    public static readonly (double From, double To) KIDS_SCORE_AIM = (0.5, 6.5);
    /// <summary>The Alphabet's letters keep their order, so its aim stays within what every letter's boards reach (grade 2 to 4).</summary>
    public static readonly (double From, double To) ALPHABET_SCORE_AIM = (3.0, 9.5);
    /// <summary>Every level of a hard pack grades above the easy bundles' middle grade (2).</summary>
    public const int HARD_MIN_GRADE = 3;
    /// <summary>The mean piece size aimed at by a pack's first and last level.</summary>
    public static readonly (double From, double To) PIECE_AIM = (2.75, 3.6);

    /// <summary>The difficulty band of a bundle: (start, end) over a pack.</summary>
    public static (double From, double To) Band(string bundleId, string difficulty) => bundleId switch
    {
        "Intro" => (0.0, 0.25),
        "Kids" => (0.0, 0.4),
        _ => difficulty switch
        {
            PackCatalogue.BUNDLE_DIFFICULTY_EASY => (0.0, 0.25),
            PackCatalogue.BUNDLE_DIFFICULTY_MEDIUM => (0.4, 0.7),
            PackCatalogue.BUNDLE_DIFFICULTY_HARD => (0.6, 0.95),
            _ => (0.7, 1.0),
        },
    };

    public static LevelRecipe ForPack(PackEntry pack, int packIndex, int index, WordLists lists)
    {
        var bundle = PackCatalogue.GetBundle(pack.Bundle);
        var (from, to) = Band(pack.Bundle, bundle.Difficulty);
        var t = pack.Levels <= 1 ? 0 : index / (double)(pack.Levels - 1);
        var d = from + (to - from) * t;
        var id = (packIndex + 1) * 1000 + index + 1;
        var names = lists.Names(pack.ResourceID);
        var name = index < names.Count ? names[index] : "";

        var recipe = Standard(pack.ResourceID, index, pack.ResourceID, d, id);
        // The easy bundles keep to small boards; the hard ones open on fuller boards than any easy level.
        if (bundle.Difficulty == PackCatalogue.BUNDLE_DIFFICULTY_EASY)
            recipe = With(recipe, maxWords: Math.Max(recipe.MinWords, recipe.MaxWords - 1));
        if (bundle.Difficulty is not (PackCatalogue.BUNDLE_DIFFICULTY_EASY or PackCatalogue.BUNDLE_DIFFICULTY_MEDIUM))
            recipe = With(recipe, minWords: recipe.MinWords + 2, maxWords: recipe.MaxWords + 2);
        // Beyond the easy bundles the aims rise through the pack from a bundle's floor to its ceiling,
        // and the boards take one word fewer at the start and one more at the end: larger boards are
        // what let the late levels have both larger pieces and more of them alike.
        if (bundle.Difficulty != PackCatalogue.BUNDLE_DIFFICULTY_EASY)
        {
            var (scoreFrom, scoreTo) = bundle.Difficulty == PackCatalogue.BUNDLE_DIFFICULTY_MEDIUM ? MEDIUM_SCORE_AIM : HARD_SCORE_AIM;
            // (Not the pairs packs: there a word more or less splits a pair.)
            var rise = pack.ResourceID is "Opposites" or "ThisAndThat" ? 0 : (int)Math.Round(2 * t) - 1;
            recipe = With(recipe, minWords: Math.Max(3, recipe.MinWords + rise), maxWords: Math.Max(4, recipe.MaxWords + rise),
                scoreAim: scoreFrom + (scoreTo - scoreFrom) * t, pieceAim: PIECE_AIM.From + (PIECE_AIM.To - PIECE_AIM.From) * t,
                minGrade: bundle.Difficulty == PackCatalogue.BUNDLE_DIFFICULTY_MEDIUM ? 1 : HARD_MIN_GRADE);
        }
        switch (pack.ResourceID)
        {
            case "Intro":
                // Level 1 is the tutorial: two crossing words, two or three pieces.
                return index == 0
                    ? With(recipe, minWords: 2, maxWords: 2, maxW: 5, maxH: 5, maxLen: 4, shapes: Sizes(2, 4, 0), minPieces: 2, maxPieces: 3, common: 0, monomino: false)
                    // The last one has five pieces: some are still to place after four hints.
                    : With(recipe, minWords: 2 + index, maxWords: 2 + index, maxW: 5, maxH: 6, maxLen: 5, shapes: Sizes(3, 4, 0.1), minPieces: index >= 2 ? 5 : 3, maxPieces: 5, common: 0);
            case "Shapes":
                return new LevelRecipe
                {
                    PackId = recipe.PackId, Index = index, ThemeKey = "Shapes", Id = id, Difficulty = d, Kind = BoardKind.Drawn,
                    DrawnShape = DrawnShapes.Has(name) ? name : DrawnShapes.Names.ElementAt(index % DrawnShapes.Names.Count()),
                    Name = DrawnShapes.Has(name) ? name : DrawnShapes.Names.ElementAt(index % DrawnShapes.Names.Count()),
                    Shapes = Sizes(2, 4, d), MinPieces = 4, Candidates = 3 * Generator.CANDIDATES,
                    PreferredWords = [(DrawnShapes.Has(name) ? name : DrawnShapes.Names.ElementAt(index % DrawnShapes.Names.Count())).ToUpperInvariant()],
                };
            case "Alphabet":
                // The letters stay in order, so the curve comes from the boards: more words and more
                // straight bars (alike pieces) letter by letter, and more candidates to pick from.
                return With(recipe, firstLetter: (char)('A' + index), name: name.Length > 0 ? name : "Letter " + (char)('A' + index), common: 0.5,
                    minWords: 3 + (int)Math.Round(3 * t), maxWords: 5 + (int)Math.Round(3 * t), shapes: Sizes(2, 5, 0.2 + 0.8 * t), candidates: 2 * Generator.CANDIDATES, pieceAim: 2.9 + 0.3 * t,
                    scoreAim: ALPHABET_SCORE_AIM.From + (ALPHABET_SCORE_AIM.To - ALPHABET_SCORE_AIM.From) * t);
            case "Cities":
            {
                var city = new string(name.ToUpperInvariant().Where(char.IsAsciiLetterUpper).ToArray());
                return With(recipe, name: name, required: city.Length > 0 ? [city] : [], maxW: Math.Max(recipe.MaxWidth, city.Length), maxLen: Math.Max(recipe.MaxLength, city.Length));
            }
            case "Opposites":
            case "ThisAndThat":
                return With(recipe, groups: lists.Groups("pairs", pack.ResourceID), common: 0, groupsOnly: true);
            case "Anagrams":
                return With(recipe, groups: lists.Groups("groups", pack.ResourceID));
            case "Bent":
                return With(recipe, shapes: Bent(d), bend: true, minWords: recipe.MinWords + 2, maxWords: recipe.MaxWords + 3);
            case "LetterMatch":
                return With(recipe, shapes: Focus(["I1h", "I2h", "I2v"], d, 12), maxW: 7, maxH: 8, merge: 0);
            case "WordMatch":
                return With(recipe, shapes: Focus(["I3h", "I3v"], d, 14), maxW: 8, maxH: 9, minLen: 3, maxLen: 6);
            case "AllMatch":
                return With(recipe, shapes: Focus(["I1h", "I2h", "I2v", "I3h", "I3v"], d, 14), maxW: 8, maxH: 9, merge: 0);
            case "Big":
                return With(recipe, minWords: 6, maxWords: 8, maxW: 8, maxH: 9, maxLen: 8);
            case "Bigger":
                return With(recipe, minWords: 8, maxWords: 10, maxW: 9, maxH: 10, maxLen: 9);
            case "Biggest":
                return With(recipe, minWords: 10, maxWords: 13, maxW: 10, maxH: 12, maxLen: 10);
            // The one-shape packs skip their smallest boards: they open harder than any easy level.
            case "CrazyEights":
                return new LevelRecipe { PackId = recipe.PackId, Index = index, ThemeKey = pack.ResourceID, Id = id, Difficulty = 0.3 + 0.7 * t, Kind = BoardKind.Bricks, Candidates = 3 * Generator.CANDIDATES, MinGrade = HARD_MIN_GRADE, Shapes = [(Shape.Bar(3, true), 1)], AllowMonomino = false, MinPieces = 2 };
            case "FourSquare":
                return new LevelRecipe { PackId = recipe.PackId, Index = index, ThemeKey = pack.ResourceID, Id = id, Difficulty = 0.2 + 0.8 * t, Kind = BoardKind.Tiles, Candidates = 2 * Generator.CANDIDATES, MinGrade = HARD_MIN_GRADE, Shapes = [(Shape.Rect(2, 2), 1)], AllowMonomino = false, MinPieces = 2 };
            case "SquareOne":
                return With(recipe, minWords: 2 + (int)(t * 3), maxWords: 2 + (int)(t * 4), maxW: 6, maxH: 7, maxLen: 6, shapes: [(new Shape("I1h", [(0, 0)]), 1)], maxPieces: 36, merge: 0);
            case "KidsSummer":
            case "KidsSports":
            case "KidsSchool":
                return With(recipe, minWords: 3 + (int)(t * 1.5), maxWords: 3 + (int)(t * 2.5), maxW: 6, maxH: 6, maxLen: 5, shapes: Sizes(2, 4, 0.1 + 0.6 * t), minPieces: 2, maxPieces: 6, common: 0, kids: true,
                    scoreAim: KIDS_SCORE_AIM.From + (KIDS_SCORE_AIM.To - KIDS_SCORE_AIM.From) * t);
            default:
                return recipe;
        }
    }

    /// <summary>The daily puzzle of one date: the weekday's theme, difficulty by weekday (easier early in the week).</summary>
    public static LevelRecipe ForDay(DateTime date, int line, WordLists lists)
    {
        var key = "daily-" + date.DayOfWeek.ToString().ToLowerInvariant();
        var weekday = ((int)date.DayOfWeek + 6) % 7; // Monday 0 .. Sunday 6
        var rng = Rng.FromKey($"Daily:{line}:difficulty");
        var d = DAILY_MONDAY + weekday * DAILY_WEEKDAY_STEP + rng.NextDouble() * DAILY_JITTER;
        var recipe = Standard("Daily", line, key, d, DAILY_FIRST_ID + line);
        return With(recipe, name: DailyName(date.DayOfWeek), date: date, minGrade: Math.Max(DAILY_MIN_GRADE, 2 + weekday / 2),
            scoreAim: DAILY_SCORE_AIM.From + (DAILY_SCORE_AIM.To - DAILY_SCORE_AIM.From) * weekday / 6.0);
    }

    /// <summary>The same recipe with words it should not lay (its own required and preferred words stay).</summary>
    public static LevelRecipe Avoiding(LevelRecipe s, IEnumerable<string> words) =>
        With(s, avoid: words.Except(s.RequiredWords.Concat(s.PreferredWords)).ToHashSet(StringComparer.Ordinal));

    /// <summary>The same recipe with the word of its planned fact to lay first.</summary>
    public static LevelRecipe Preferring(LevelRecipe s, string word)
    {
        return With(s, preferred: [.. s.PreferredWords, word]);
    }

    /// <summary>A looser recipe for a level whose own could not be met: a larger board, more common words.</summary>
    public static LevelRecipe Relaxed(LevelRecipe s) =>
        With(s, minWords: Math.Max(2, s.MinWords - 1), maxW: s.MaxWidth + 2, maxH: s.MaxHeight + 2, common: Math.Max(0.6, s.CommonShare), minPieces: Math.Min(s.MinPieces, 2));

    public static string DailyName(DayOfWeek day) => day switch
    {
        DayOfWeek.Sunday => "Sunday Funday",
        DayOfWeek.Monday => "Music Monday",
        DayOfWeek.Tuesday => "Tasty Tuesday",
        DayOfWeek.Wednesday => "Worldwide Wednesday",
        DayOfWeek.Thursday => "Thinker Thursday",
        DayOfWeek.Friday => "Film Friday",
        _ => "Superstar Saturday",
    };

    private static LevelRecipe Standard(string packId, int index, string themeKey, double d, int id) => new()
    {
        PackId = packId,
        Index = index,
        ThemeKey = themeKey,
        Id = id,
        Difficulty = d,
        MinWords = 3 + (int)Math.Round(d * 3),
        MaxWords = 4 + (int)Math.Round(d * 4),
        MaxWidth = 6 + (int)Math.Round(d * 2),
        MaxHeight = 7 + (int)Math.Round(d * 2),
        MaxLength = 7 + (int)Math.Round(d * 1),
        Shapes = Sizes(2, 5, d),
        MinPieces = 3,
    };

    /// <summary>
    /// Shapes of the given sizes, weighted by size class (each class shared among its shapes, so the
    /// many pentominoes do not crowd out the rest). As d rises the weight moves onto larger pieces and
    /// onto straight bars, so pieces grow through a pack and repeat their shapes more often.
    /// </summary>
    private static List<(Shape, double)> Sizes(int min, int max, double d)
    {
        var list = new List<(Shape, double)>();
        var shapes = ALL_SHAPES.Where(s => s.Size >= min && s.Size <= max).ToList();
        foreach (var s in shapes)
        {
            var perClass = shapes.Count(o => o.Size == s.Size);
            var classWeight = s.Size switch
            {
                1 => 0.1,
                2 => 0.9 - 0.7 * d,
                3 => 2.0,
                4 => 1.5 + 1.5 * d,
                _ => 0.5 + 2.0 * d,
            };
            var straight = s.Name.StartsWith('I') ? 1.0 + 5.0 * d : 1.0;
            list.Add((s, classWeight / perClass * straight * 4));
        }
        return list;
    }

    private static List<(Shape, double)> Focus(string[] names, double d, double strength)
    {
        var list = new List<(Shape, double)>();
        foreach (var s in ALL_SHAPES.Where(s => s.Size <= 4))
            list.Add((s, names.Contains(s.Name) ? 1 + strength * (0.5 + d) : 0.3));
        return list;
    }

    // Bent shapes of three and four cells first (each size class shared among its shapes), so the
    // crossings take pieces small enough to leave their neighbours room; bars only as a last resort.
    private static List<(Shape, double)> Bent(double d)
    {
        var list = new List<(Shape, double)>();
        var shapes = ALL_SHAPES.Where(s => s.Size >= 2 && s.Size <= 5).ToList();
        foreach (var s in shapes)
        {
            var perClass = shapes.Count(o => o.Size == s.Size && o.IsBent == s.IsBent);
            var classWeight = !s.IsBent ? 0.3 : s.Size switch { 3 => 6.0, 4 => 5.0 + 3 * d, _ => 1.0 + 2 * d };
            list.Add((s, classWeight / perClass * 10));
        }
        return list;
    }

    private static LevelRecipe With(LevelRecipe s, int? minWords = null, int? maxWords = null, int? maxW = null, int? maxH = null, int? minLen = null, int? maxLen = null,
        IReadOnlyList<(Shape, double)>? shapes = null, int? minPieces = null, int? maxPieces = null, double? common = null, char? firstLetter = null,
        string? name = null, IReadOnlyList<string>? required = null, IReadOnlyList<string[]>? groups = null, DateTime? date = null,
        IReadOnlyList<string>? preferred = null, bool? bend = null, bool? kids = null, bool? monomino = null, int? merge = null, IReadOnlySet<string>? avoid = null, bool? groupsOnly = null,
        double? scoreAim = null, double? pieceAim = null, int? minGrade = null, int? candidates = null) => new()
    {
        PackId = s.PackId,
        Index = s.Index,
        ThemeKey = s.ThemeKey,
        Id = s.Id,
        Difficulty = s.Difficulty,
        Kind = s.Kind,
        MinWords = minWords ?? s.MinWords,
        MaxWords = maxWords ?? s.MaxWords,
        MaxWidth = maxW ?? s.MaxWidth,
        MaxHeight = maxH ?? s.MaxHeight,
        MinLength = minLen ?? s.MinLength,
        MaxLength = maxLen ?? s.MaxLength,
        Shapes = shapes ?? s.Shapes,
        MinPieces = minPieces ?? s.MinPieces,
        MaxPieces = maxPieces ?? s.MaxPieces,
        CommonShare = common ?? s.CommonShare,
        FirstLetter = firstLetter ?? s.FirstLetter,
        Name = name ?? s.Name,
        RequiredWords = required ?? s.RequiredWords,
        PreferredWords = preferred ?? s.PreferredWords,
        SeedGroups = groups ?? s.SeedGroups,
        Date = date ?? s.Date,
        AllowMonomino = monomino ?? s.AllowMonomino,
        MergeUpTo = merge ?? s.MergeUpTo,
        BendAtCrossings = bend ?? s.BendAtCrossings,
        Kids = kids ?? s.Kids,
        DrawnShape = s.DrawnShape,
        MinGrade = minGrade ?? s.MinGrade,
        Candidates = candidates ?? s.Candidates,
        ScoreAim = scoreAim ?? s.ScoreAim,
        PieceAim = pieceAim ?? s.PieceAim,
        Avoid = avoid ?? s.Avoid,
        GroupsOnly = groupsOnly ?? s.GroupsOnly,
    };
}
