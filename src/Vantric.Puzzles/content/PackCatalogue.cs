/*
 * Holds the game's bundles, packs and win messages as fixed tables, with lookups over them. A
 * PackEntry names its BundleEntry by Id, so a caller goes from a resource id through GetPack to
 * the pack, then through GetBundle to the bundle. CompleteMessagesOf turns the short Messages
 * column of a pack into the full list of texts, using the default list and the named lists. The
 * tables are built once, when the class is initialised, and the lookups scan them without changing
 * them.
 */
namespace Vantric.Content;

/// <summary>One row of the bundle table.</summary>
public sealed record BundleEntry(string Id, string Name, int Color, string Theme, string Difficulty);

/// <summary>
/// One row of the pack table. <see cref="Theme"/> is null where the pack keeps its bundle's theme;
/// <see cref="Credit"/> is the author number (0: no credit); <see cref="Messages"/> are the win-message
/// lists and single messages appended after the default list, in order (list names are the
/// <see cref="PackCatalogue"/> message-list keys).
/// </summary>
public sealed record PackEntry(
    string Bundle,
    string ResourceID,
    string ShortName,
    string Name,
    string LongName,
    string? Theme,
    int Levels,
    string[] Messages,
    int Credit,
    int TutorialLevels = 0,
    bool ShowPopups = true,
    bool GleamHints = true,
    bool PreLevelPopup = false,
    bool EnumerateTitle = true,
    bool IsAlphabetPack = false);

/// <summary>The fixed catalogue of bundles, packs and win messages, as plain data for the pack manager and the level tools.</summary>
public static class PackCatalogue
{
    /// <summary>
    /// These four texts fill the Difficulty column of the bundle table. They are constants, so an
    /// assembly that uses them takes in the value when it is compiled and must be rebuilt after a
    /// change.
    /// </summary>
    public const string BUNDLE_DIFFICULTY_EASY = "Easy";
    public const string BUNDLE_DIFFICULTY_MEDIUM = "Medium";
    public const string BUNDLE_DIFFICULTY_HARD = "Hard";
    public const string BUNDLE_DIFFICULTY_EXTREME = "Extreme";

    /// <summary>
    /// The daily pack has only these constants and no row in Packs. GetPack(DAILY_RESOURCE_ID)
    /// therefore returns null and TotalLevels leaves its levels out, so callers have to handle the
    /// daily pack apart.
    /// </summary>
    public const string DAILY_RESOURCE_ID = "Daily";
    public const string DAILY_NAME = "Daily Pack";
    public const string DAILY_THEME = "BaseColors";

    /// <summary>
    /// Id is the key that the Bundle column of the pack table refers to, so renaming one means
    /// changing its pack rows too. Color equals the row's position, from 0 for Intro to 11 for
    /// Kids; inserting a row in the middle would break that match unless the later numbers move as
    /// well.
    /// </summary>
    public static readonly IReadOnlyList<BundleEntry> Bundles =
    [
        new("Intro", "Starter Bundle", 0, "BaseColors", BUNDLE_DIFFICULTY_EASY),
        new("Animals", "Animal Kingdom", 1, "AnimalColors", BUNDLE_DIFFICULTY_EASY),
        new("Celebrities", "Celebrities", 2, "SunsetColors", BUNDLE_DIFFICULTY_EASY),
        new("TonsOfFun", "MEGA Bundle!", 3, "MidCenturyColors", BUNDLE_DIFFICULTY_MEDIUM),
        new("Food", "Food Fun", 4, "AutumnColors", BUNDLE_DIFFICULTY_MEDIUM),
        new("Travel", "World Tour", 5, "BlueYonderColors", BUNDLE_DIFFICULTY_MEDIUM),
        new("2in1", "Two in One", 6, "RedColors", BUNDLE_DIFFICULTY_MEDIUM),
        new("Songs", "Music Playlists", 7, "BaseColors", BUNDLE_DIFFICULTY_HARD),
        new("Matching", "Multi Match", 8, "CMYKColors", BUNDLE_DIFFICULTY_HARD),
        new("Roomy", "Big Boards", 9, "CabernetColors", BUNDLE_DIFFICULTY_HARD),
        new("Singularity", "Brick Builder", 10, "MasonryColors", BUNDLE_DIFFICULTY_HARD),
        new("Kids", "Kids\u2019 Corner", 11, "BaseColors", BUNDLE_DIFFICULTY_EASY),
    ];

    /// <summary>
    /// Each Bundle value must be an Id from Bundles, or GetBundle throws for it. Rows use P where
    /// one name serves for all three name columns; Intro, Snack, Rat and Bent call the constructor
    /// because P would make "Snack Pack" into the long name "Snack Pack Pack". Flags that differ
    /// from the record's defaults are set through "with", which makes a changed copy of the row. A
    /// null theme stays null here: for Big, the caller has to read "CabernetColors" from the Roomy
    /// bundle.
    /// </summary>
    public static readonly IReadOnlyList<PackEntry> Packs =
    [
        new("Intro", "Intro", "Intro", "Intro Pack", "Intro Pack", null, 3, [], 0, TutorialLevels: 1, ShowPopups: false),
        P("Intro", "NaturalColors", "Natural Colors", "NaturalColorsPack", 20, ["COLORS"], 1),
        new("Intro", "Snack", "Snack Pack", "Snack Pack", "Snack Pack", "MidCenturyColors", 20, ["FOOD"], 2),
        P("Animals", "LandAnimals", "Mammals", "AnimalColors", 30, ["ANIMALS"], 3),
        P("Animals", "SeaAnimals", "Sea Life", "OceanicColors", 30, ["ANIMALS"], 3),
        P("Animals", "SkyAnimals", "Birds", "SoftAuroraColors", 30, ["ANIMALS"], 3),
        P("Celebrities", "Actors", "Actors", "CabernetColors", 30, ["ACTORS"], 4),
        P("Celebrities", "Athletes", "Athletes", "AthleteColors", 30, ["ATHLETES"], 5),
        P("Celebrities", "Musicians", "Musicians", "SunsetColors", 30, ["MUSICIANS"], 6),
        P("TonsOfFun", "Shapes", "Fun Shapes", "MidCenturyColors", 30, [], 7) with { PreLevelPopup = true },
        new("TonsOfFun", "Rat", "Rat Pack", "Rat Pack", "Rat Pack", "AnimalColors", 30, ["FOOD", "CHEESY!"], 8),
        P("TonsOfFun", "Opposites", "Opposites", "GreenColors", 30, ["OPPOSITES"], 1),
        P("TonsOfFun", "Alphabet", "Alphabet", "AlphabetColors", 26, [], 3) with { EnumerateTitle = false, IsAlphabetPack = true },
        new("TonsOfFun", "Bent", "Bent Pack", "Bent Pack", "Bent Pack", "SoftAuroraColors", 30, [], 8),
        P("TonsOfFun", "Anagrams", "Anagrams", "PinkColors", 30, ["ANAGRAMS"], 1),
        P("Food", "Breakfast", "Breakfast", "IndependenceColors", 30, ["FOOD"], 9),
        P("Food", "Dinner", "Dinner", "AutumnColors", 30, ["FOOD", "FOODSAVORY"], 9),
        P("Food", "Dessert", "Dessert", "DessertColors", 30, ["FOOD", "FOODSWEET"], 9),
        P("Travel", "Capitals", "Capitals", "CityColors", 30, ["TRAVEL", "CAPITAL!"], 10),
        P("Travel", "Landmarks", "Landmarks", "BlueYonderColors", 30, ["TRAVEL"], 10),
        P("Travel", "Cities", "Cities", "CityColors", 30, ["TRAVEL"], 10) with { PreLevelPopup = true },
        P("2in1", "ThisAndThat", "This & That", "PurpleColors", 30, ["MATCH"], 3),
        P("2in1", "RoundWords", "Round Words", "YellowColors", 30, ["ROUND"], 11),
        P("2in1", "IslandWords", "Island Life", "BeachColors", 30, ["ISLAND"], 1),
        P("Songs", "Song80s", "80\u2019s Hits", "CyberpunkColors", 30, ["MUSICIANS", "80S"], 12),
        P("Songs", "Song90s", "90\u2019s Hits", "NinetiesPopColors", 30, ["MUSICIANS", "90S"], 12),
        P("Songs", "Song2000s", "00\u2019s Hits", "OrangeColors", 30, ["MUSICIANS", "00S"], 12),
        P("Matching", "LetterMatch", "Letter Match", "CMYKColors", 30, ["MATCH", "PATTERN"], 0),
        P("Matching", "WordMatch", "Word Match", "CMYKColors", 30, ["MATCH", "PATTERN"], 0),
        P("Matching", "AllMatch", "Perfect Match", "CMYKColors", 30, ["MATCH", "PATTERN", "PERFECT!"], 0),
        P("Roomy", "Big", "Big", null, 30, ["BIG"], 8),
        P("Roomy", "Bigger", "Bigger", null, 30, ["BIG"], 8),
        P("Roomy", "Biggest", "Biggest", null, 30, ["BIG"], 8),
        P("Singularity", "CrazyEights", "Masonry", "BrightBrickColors", 30, ["PATTERN", "STACKED!", "BRICK  BY  BRICK!", "BUILT  IT!"], 12),
        P("Singularity", "SquareOne", "Circuitry", "CircuitryColors", 30, ["PATTERN", "ZAP!", "POWERED  UP!", "ONLINE!", "CONNECTED!"], 8),
        P("Singularity", "FourSquare", "Tilework", "TileColors", 30, ["PATTERN", "TILED!", "SEAMLESS!", "TESSELLATED!"], 8),
        P("Kids", "KidsSummer", "Summer", "SummerColors", 20, ["KIDS", "HOT!", "COOL!"], 11) with { ShowPopups = false, GleamHints = false },
        P("Kids", "KidsSports", "Sports", "AthleteColors", 20, ["KIDS", "ATHLETES"], 11) with { ShowPopups = false, GleamHints = false },
        P("Kids", "KidsSchool", "School", "SchoolColors", 20, ["KIDS", "A+!", "SMART!", "BRILLIANT!"], 11) with { ShowPopups = false, GleamHints = false },
    ];

    /// <summary>
    /// CompleteMessagesOf starts each result with these five, so a pack with an empty Messages
    /// column, such as Bent, still has messages to show.
    /// </summary>
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES = ["COMPLETE!", "FITTING!", "FITTASTIC!", "NICE  FIT!", "GREAT  FIT!"];

    /// <summary>The named win-message lists, keyed as the pack table's Messages column names them.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> MessageLists = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal)
    {
        ["COLORS"] = ["COLORFUL!", "BEAUTIFUL!", "ARTFUL!", "SOOTHING!", "NATURAL!", "SUBLIME!"],
        ["FOOD"] = ["YUM!", "YUMMY!", "DELICIOUS!", "TASTY!", "SATISFYING!", "MMMMM!", "DELECTABLE!"],
        ["FOODSAVORY"] = ["FILLING!", "SAVORY!", "UMAMI!", "HITS  THE  SPOT!"],
        ["FOODSWEET"] = ["SWEET!", "DECADENT!"],
        ["ANIMALS"] = ["WILD!", "NATURALLY!"],
        ["ACTORS"] = ["A-LIST!"],
        ["ATHLETES"] = ["SCORE!", "WIN!", "ALL-STAR!", "CHAMPIONSHIP!", "MVP!", "HALL  OF  FAME!"],
        ["MUSICIANS"] = ["ENCORE!", "PLATINUM!", "CHART-TOPPING!"],
        ["TRAVEL"] = ["GLOBE-TROTTING!", "JET  SET!", "BON  VOYAGE!", "WORLD  TRAVELER!"],
        ["MATCH"] = ["NICE  MATCH!", "GREAT  MATCH!"],
        ["BIG"] = ["PACKED!", "SNUG!", "BIG  TIME!", "TREMENDOUS!", "GARGANTUAN!", "TITANIC!", "COLOSSAL!", "STUPENDOUS!"],
        ["KIDS"] = ["AWESOME!", "AWW YEAH!", "THAT'S  WHAT'S  UP!", "YES!"],
        ["80S"] = ["RIGHTEOUS!", "BODACIOUS!", "RADICAL!", "LIKE,  TOTALLY!", "ILLIN'!", "CHOICE!"],
        ["90S"] = ["RAD!", "FLY!", "DA  BOMB!", "PHAT!", "OH,  SNAP!", "STYLIN'!", "PROPS!"],
        ["00S"] = ["TIGHT!", "BLING!", "BALLER!", "LEGENDARY!", "POPPIN'!", "SICK!", "OH  EM  GEE!", "KVX!", "W00T!", "EPIC!", "ALL GOOD!", "BUMPIN'!"],
        ["ANAGRAMS"] = ["UNSCRAMBLED!", "UNSHUFFLED!", "SWAPPED!", "REMIXED!", "TRANSFORMED!"],
        ["OPPOSITES"] = ["OPPOSED!", "CONTRASTED!", "COMPLEMENTARY!", "RECIPROCAL!"],
        ["ROUND"] = ["CIRCULAR!", "WELL-ROUNDED!", "TUBULAR!"],
        ["ISLAND"] = ["BEACHY!", "SUNNY!", "HOT!", "COOL!", "SWIMMINGLY!"],
        ["PATTERN"] = ["ORDERED!", "SYSTEMATIC!", "TIDY!", "ORGANIZED!", "METHODICAL!", "PRECISE!"],
    };

    /// <summary>
    /// Adds 0 to 25 to 'A', giving the one-letter strings "A" to "Z" in order. ToArray runs the
    /// query once, so later reads do not build the strings again. The count matches the 26 levels
    /// of the Alphabet pack; keep the two in step.
    /// </summary>
    public static readonly IReadOnlyList<string> ALPHABET = Enumerable.Range(0, 26).Select(i => ((char)('A' + i)).ToString()).ToArray();

    /// <summary>
    /// Summed afresh from the pack table on each read, so it follows any change to a Levels value.
    /// For example, the three Intro rows add 3 + 20 + 20 = 43.
    /// </summary>
    public static int TotalLevels => Packs.Sum(p => p.Levels);

    /// <summary>
    /// Throws InvalidOperationException when no bundle has the id, unlike GetPack, which returns
    /// null. The comparison is case-sensitive: "Kids" is found, "kids" throws.
    /// </summary>
    public static BundleEntry GetBundle(string id) => Bundles.First(b => b.Id == id);

    /// <summary>
    /// Returns null for an unknown id, so callers must test the result. Matching is exact and
    /// case-sensitive, and the first match wins, so a second row with the same ResourceID would
    /// never be reached.
    /// </summary>
    public static PackEntry? GetPack(string resourceId) => Packs.FirstOrDefault(p => string.Equals(p.ResourceID, resourceId, StringComparison.Ordinal));

    /// <summary>Expands a pack's Messages column: list names become their messages, other entries are single messages.</summary>
    public static List<string> CompleteMessagesOf(PackEntry pack)
    {
        // Copies the defaults into a new list, because appending to the shared one would carry one
        // pack's messages over to the next.
        var result = new List<string>(COMPLETE_MESSAGES);
        // Appends in column order and keeps duplicates. Dinner gives 5 defaults, 7 from FOOD and 4
        // from FOODSAVORY, 16 in all; Rat gives 5 + 7 and the single "CHEESY!", 13 in all.
        foreach (var m in pack.Messages)
        {
            // An entry that is not a key counts as a message, so a misspelt list name raises no
            // error and would itself appear as a win message. In the tables single messages end in
            // "!" and keys do not, which keeps the two apart; a new key should follow this.
            if (MessageLists.TryGetValue(m, out var list))
                result.AddRange(list);
            else
                result.Add(m);
        }
        return result;
    }

    // Most packs use one name for Name and ShortName, with LongName = Name + " Pack".
    private static PackEntry P(string bundle, string id, string name, string? theme, int levels, string[] messages, int credit) =>
        new(bundle, id, name, name, name + " Pack", theme, levels, messages, credit);
}
