/*
 * Compares the catalogue of bundles, packs, themes and win messages with tables written out here
 * by hand. One manager is built when the class is first used, and the lookup and table tests only
 * read it. The test for missing themes builds managers of its own, because it needs the build to
 * fail. Designer names are not spelled out: the tables give each author a number, and a map built
 * from the manager's packs checks that names and numbers correspond. A change to the catalogue
 * therefore has to be repeated in the matching row here, and often in the totals and the list of
 * credit numbers as well.
 */
using Vantric.Content;
using Vantric.Model;
using Vantric.Tests.Engine;

namespace Vantric.Tests.Packs;

/// <summary>The catalogue as built by the pack manager over the shipped themes, row by row against the tables.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for every row, and one build serves
    /// them all. It has to stay above the credit map: static fields are initialised in the order
    /// they are written, and that map reads the packs of this manager.
    /// </summary>
    private static readonly PackManager _manager = PackTesting.Shipped();

    // Bundle table: position, id, name, colour, theme, difficulty.
    [Theory]
    [InlineData(0, "Intro", "Starter Bundle", 0, "BaseColors", "Easy")]
    [InlineData(1, "Animals", "Animal Kingdom", 1, "AnimalColors", "Easy")]
    [InlineData(2, "Celebrities", "Celebrities", 2, "SunsetColors", "Easy")]
    [InlineData(3, "TonsOfFun", "MEGA Bundle!", 3, "MidCenturyColors", "Medium")]
    [InlineData(4, "Food", "Food Fun", 4, "AutumnColors", "Medium")]
    [InlineData(5, "Travel", "World Tour", 5, "BlueYonderColors", "Medium")]
    [InlineData(6, "2in1", "Two in One", 6, "RedColors", "Medium")]
    [InlineData(7, "Songs", "Music Playlists", 7, "BaseColors", "Hard")]
    [InlineData(8, "Matching", "Multi Match", 8, "CMYKColors", "Hard")]
    [InlineData(9, "Roomy", "Big Boards", 9, "CabernetColors", "Hard")]
    [InlineData(10, "Singularity", "Brick Builder", 10, "MasonryColors", "Hard")]
    [InlineData(11, "Kids", "Kids\u2019 Corner", 11, "BaseColors", "Easy")]
    public void BundlesFollowTheBundleTable(int position, string id, string name, int color, string theme, string difficulty)
    {
        // The row is found by position, so swapping two bundles fails even if their contents are
        // right.
        var bundle = _manager.Bundles[position];
        // The name is expected twice because a bundle's long name equals its name, unlike a
        // pack's, which may add "Pack".
        Assert.Equal((id, name, name, color, theme, difficulty),
            (bundle.Id, bundle.Name, bundle.LongName, bundle.Color, bundle.ColorTheme!.Name, bundle.Difficulty));
        // The lookup must return the very object in the list, not an equal copy.
        Assert.Same(bundle, _manager.GetBundleByID(id));
    }

    // Pack table: index, bundle, id, short name, name, long name, theme ("bundle": the bundle's own),
    // levels, appended messages (list names and single messages, '|' between), flags, credit.
    [Theory]
    [InlineData(0, "Intro", "Intro", "Intro", "Intro Pack", "Intro Pack", "bundle", 3, "", "T1 noPopups", 0)]
    [InlineData(1, "Intro", "NaturalColors", "Natural Colors", "Natural Colors", "Natural Colors Pack", "NaturalColorsPack", 20, "COLORS", "", 1)]
    [InlineData(2, "Intro", "Snack", "Snack Pack", "Snack Pack", "Snack Pack", "MidCenturyColors", 20, "FOOD", "", 2)]
    [InlineData(3, "Animals", "LandAnimals", "Mammals", "Mammals", "Mammals Pack", "AnimalColors", 30, "ANIMALS", "", 3)]
    [InlineData(4, "Animals", "SeaAnimals", "Sea Life", "Sea Life", "Sea Life Pack", "OceanicColors", 30, "ANIMALS", "", 3)]
    [InlineData(5, "Animals", "SkyAnimals", "Birds", "Birds", "Birds Pack", "SoftAuroraColors", 30, "ANIMALS", "", 3)]
    [InlineData(6, "Celebrities", "Actors", "Actors", "Actors", "Actors Pack", "CabernetColors", 30, "ACTORS", "", 4)]
    [InlineData(7, "Celebrities", "Athletes", "Athletes", "Athletes", "Athletes Pack", "AthleteColors", 30, "ATHLETES", "", 5)]
    [InlineData(8, "Celebrities", "Musicians", "Musicians", "Musicians", "Musicians Pack", "SunsetColors", 30, "MUSICIANS", "", 6)]
    [InlineData(9, "TonsOfFun", "Shapes", "Fun Shapes", "Fun Shapes", "Fun Shapes Pack", "MidCenturyColors", 30, "", "pre", 7)]
    [InlineData(10, "TonsOfFun", "Rat", "Rat Pack", "Rat Pack", "Rat Pack", "AnimalColors", 30, "FOOD|CHEESY!", "", 8)]
    [InlineData(11, "TonsOfFun", "Opposites", "Opposites", "Opposites", "Opposites Pack", "GreenColors", 30, "OPPOSITES", "", 1)]
    [InlineData(12, "TonsOfFun", "Alphabet", "Alphabet", "Alphabet", "Alphabet Pack", "AlphabetColors", 26, "", "noEnum alpha", 3)]
    [InlineData(13, "TonsOfFun", "Bent", "Bent Pack", "Bent Pack", "Bent Pack", "SoftAuroraColors", 30, "", "", 8)]
    [InlineData(14, "TonsOfFun", "Anagrams", "Anagrams", "Anagrams", "Anagrams Pack", "PinkColors", 30, "ANAGRAMS", "", 1)]
    [InlineData(15, "Food", "Breakfast", "Breakfast", "Breakfast", "Breakfast Pack", "IndependenceColors", 30, "FOOD", "", 9)]
    [InlineData(16, "Food", "Dinner", "Dinner", "Dinner", "Dinner Pack", "AutumnColors", 30, "FOOD|FOODSAVORY", "", 9)]
    [InlineData(17, "Food", "Dessert", "Dessert", "Dessert", "Dessert Pack", "DessertColors", 30, "FOOD|FOODSWEET", "", 9)]
    [InlineData(18, "Travel", "Capitals", "Capitals", "Capitals", "Capitals Pack", "CityColors", 30, "TRAVEL|CAPITAL!", "", 10)]
    [InlineData(19, "Travel", "Landmarks", "Landmarks", "Landmarks", "Landmarks Pack", "BlueYonderColors", 30, "TRAVEL", "", 10)]
    [InlineData(20, "Travel", "Cities", "Cities", "Cities", "Cities Pack", "CityColors", 30, "TRAVEL", "pre", 10)]
    [InlineData(21, "2in1", "ThisAndThat", "This & That", "This & That", "This & That Pack", "PurpleColors", 30, "MATCH", "", 3)]
    [InlineData(22, "2in1", "RoundWords", "Round Words", "Round Words", "Round Words Pack", "YellowColors", 30, "ROUND", "", 11)]
    [InlineData(23, "2in1", "IslandWords", "Island Life", "Island Life", "Island Life Pack", "BeachColors", 30, "ISLAND", "", 1)]
    [InlineData(24, "Songs", "Song80s", "80\u2019s Hits", "80\u2019s Hits", "80\u2019s Hits Pack", "CyberpunkColors", 30, "MUSICIANS|80S", "", 12)]
    [InlineData(25, "Songs", "Song90s", "90\u2019s Hits", "90\u2019s Hits", "90\u2019s Hits Pack", "NinetiesPopColors", 30, "MUSICIANS|90S", "", 12)]
    [InlineData(26, "Songs", "Song2000s", "00\u2019s Hits", "00\u2019s Hits", "00\u2019s Hits Pack", "OrangeColors", 30, "MUSICIANS|00S", "", 12)]
    [InlineData(27, "Matching", "LetterMatch", "Letter Match", "Letter Match", "Letter Match Pack", "CMYKColors", 30, "MATCH|PATTERN", "", 0)]
    [InlineData(28, "Matching", "WordMatch", "Word Match", "Word Match", "Word Match Pack", "CMYKColors", 30, "MATCH|PATTERN", "", 0)]
    [InlineData(29, "Matching", "AllMatch", "Perfect Match", "Perfect Match", "Perfect Match Pack", "CMYKColors", 30, "MATCH|PATTERN|PERFECT!", "", 0)]
    [InlineData(30, "Roomy", "Big", "Big", "Big", "Big Pack", "bundle", 30, "BIG", "", 8)]
    [InlineData(31, "Roomy", "Bigger", "Bigger", "Bigger", "Bigger Pack", "bundle", 30, "BIG", "", 8)]
    [InlineData(32, "Roomy", "Biggest", "Biggest", "Biggest", "Biggest Pack", "bundle", 30, "BIG", "", 8)]
    [InlineData(33, "Singularity", "CrazyEights", "Masonry", "Masonry", "Masonry Pack", "BrightBrickColors", 30, "PATTERN|STACKED!|BRICK  BY  BRICK!|BUILT  IT!", "", 12)]
    [InlineData(34, "Singularity", "SquareOne", "Circuitry", "Circuitry", "Circuitry Pack", "CircuitryColors", 30, "PATTERN|ZAP!|POWERED  UP!|ONLINE!|CONNECTED!", "", 8)]
    [InlineData(35, "Singularity", "FourSquare", "Tilework", "Tilework", "Tilework Pack", "TileColors", 30, "PATTERN|TILED!|SEAMLESS!|TESSELLATED!", "", 8)]
    [InlineData(36, "Kids", "KidsSummer", "Summer", "Summer", "Summer Pack", "SummerColors", 20, "KIDS|HOT!|COOL!", "noPopups noGleam", 11)]
    [InlineData(37, "Kids", "KidsSports", "Sports", "Sports", "Sports Pack", "AthleteColors", 20, "KIDS|ATHLETES", "noPopups noGleam", 11)]
    [InlineData(38, "Kids", "KidsSchool", "School", "School", "School Pack", "SchoolColors", 20, "KIDS|A+!|SMART!|BRILLIANT!", "noPopups noGleam", 11)]
    public void PacksFollowThePackTable(int index, string bundleId, string id, string shortName, string name, string longName,
        string theme, int levels, string messages, string flags, int credit)
    {
        // The index is both the position in the list and the value the pack reports, so inserting
        // a pack shifts each later row.
        var pack = _manager.Packs[index];
        var bundle = _manager.GetBundleByID(bundleId)!;

        Assert.Equal((id, shortName, name, longName, index, levels), (pack.ResourceID, pack.ShortName, pack.Name, pack.LongName, pack.Index, pack.LevelCount));
        // The text form of a pack is its long name.
        Assert.Equal(longName, pack.ToString());
        Assert.Same(bundle, pack.Bundle);
        Assert.Contains(pack, bundle.Packs);
        // Packs have no colour column in the table: the colour is that of the bundle they belong
        // to.
        Assert.Equal(bundle.Color, pack.Color);
        // The level count above is known although no levels have been read yet.
        Assert.False(pack.Loaded);
        Assert.Null(pack.Levels);
        // For "bundle" the pack must hold the same theme object as its bundle. Otherwise the name
        // is enough, as the sharing of theme objects has its own test.
        if (theme == "bundle")
            Assert.Same(bundle.ColorTheme, pack.ColorTheme);
        else
            Assert.Equal(theme, pack.ColorTheme!.Name);

        // An empty flags text stands for the defaults: no tutorial levels, popups, gleaming hints
        // and numbered titles on, pre-level popup and alphabet off. The flags starting with "no"
        // switch something off, hence the negations. Flags are found by substring, so a new flag
        // must not contain the text of an existing one.
        Assert.Equal(
            (flags.Contains("T1") ? 1 : 0, !flags.Contains("noPopups"), !flags.Contains("noGleam"), flags.Contains("pre"), !flags.Contains("noEnum"), flags.Contains("alpha")),
            (pack.TutorialLevels, pack.ShowPopups, pack.GleamHints, pack.PreLevelPopup, pack.EnumerateTitle, pack.IsAlphabetPack));

        // The order counts as well: the default messages come first, then the additions in the
        // order of the row.
        Assert.Equal(ExpectedMessages(messages), pack.CompleteMessages);

        // Credit 0 means that no designer is named, and then both the name and the bio must be
        // null rather than empty.
        if (credit == 0)
        {
            Assert.Null(pack.DesignerName);
            Assert.Null(pack.DesignerBio);
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(pack.DesignerName));
            Assert.False(string.IsNullOrWhiteSpace(pack.DesignerBio));
            // The name leads to the number it was first seen with, which must be the one in this
            // row.
            Assert.Equal(credit, _creditNumbers[pack.DesignerName!]);
        }
        Assert.Same(pack, _manager.GetPackByID(id));
    }

    // Designer names seen per credit number: the same number must mean the same author, and
    // different numbers different authors.
    private static readonly Dictionary<string, int> _creditNumbers = Build_creditNumbers();

    /// <summary>
    /// Maps each designer name to its credit number by walking the packs in catalogue order. It
    /// runs while the class is being initialised, so an exception here fails the tests of the whole
    /// class and not just one.
    /// </summary>
    private static Dictionary<string, int> Build_creditNumbers()
    {
        var numbers = new Dictionary<string, int>();
        // One number per pack, in pack order, repeating the last column of the pack table. Both
        // have to be changed together when a pack is added, moved or credited differently.
        int[] credits = [0, 1, 2, 3, 3, 3, 4, 5, 6, 7, 8, 1, 3, 8, 1, 9, 9, 9, 10, 10, 10, 3, 11, 1, 12, 12, 12, 0, 0, 0, 8, 8, 8, 12, 8, 8, 11, 11, 11];
        for (int i = 0; i < credits.Length; i++)
        {
            var designer = _manager.Packs[i].DesignerName;
            // Packs with credit 0 have no name and leave no entry.
            if (designer == null) continue;
            // The first sighting stores the number, and later ones must agree with it: packs 3, 4
            // and 5 all carry 3, so one name is added once and confirmed twice. Two names under
            // one number pass here and are caught by the test that counts the designers.
            if (!numbers.TryAdd(designer, credits[i]) && numbers[designer] != credits[i])
                throw new InvalidOperationException($"{designer} credited under numbers {numbers[designer]} and {credits[i]}");
        }
        return numbers;
    }

    /// <summary>
    /// The sorted numbers must be exactly 1 to 12. Two designers sharing a number would put it in
    /// the list twice, and an unused number would leave a gap.
    /// </summary>
    [Fact]
    public void TwelveDistinctDesignersAreCredited()
    {
        Assert.Equal(Enumerable.Range(1, 12), _creditNumbers.Values.Order());
    }

    /// <summary>
    /// The bundles add up as 43 for Intro, 176 for TonsOfFun, 60 for Kids and 90 for each of the
    /// other nine, which is 1089.
    /// </summary>
    [Fact]
    public void CatalogueHolds1089LevelsOver39PacksBeforeAnyIsOpened()
    {
        Assert.Equal(12, _manager.Bundles.Count);
        Assert.Equal(39, _manager.Packs.Count);
        Assert.Equal(1089, _manager.TotalLevels);
        // The flat pack list is the packs of each bundle, one bundle after the other, which ties a
        // pack's index to the bundle order.
        Assert.Equal(_manager.Packs, _manager.Bundles.SelectMany(b => b.Packs));
        Assert.Equal(_manager.TotalLevels, _manager.Bundles.Sum(b => b.LevelCount));
        // The alphabet pack has 26 levels, one for each letter, and the other five packs have 30
        // each.
        Assert.Equal(26 + 30 * 5, _manager.GetBundleByID("TonsOfFun")!.LevelCount);
        Assert.Same(_manager.Packs[0], _manager.IntroPack);
    }

    /// <summary>
    /// The daily pack has index -1 and no bundle, and it can be reached only through its own
    /// property. Code that looks a pack up by id or uses its index must therefore handle it
    /// separately.
    /// </summary>
    [Fact]
    public void DailyPackStandsApartFromTheCatalogue()
    {
        var daily = _manager.DailyPack!;
        Assert.Equal(("Daily", "Daily Pack", "Daily Pack", "Daily Pack", -1, 0),
            (daily.ResourceID, daily.Name, daily.ShortName, daily.LongName, daily.Index, daily.Color));
        Assert.Equal("BaseColors", daily.ColorTheme!.Name);
        Assert.True(daily.PreLevelPopup);
        Assert.False(daily.EnumerateTitle);
        Assert.Null(daily.Bundle);
        Assert.DoesNotContain(daily, _manager.Packs);
        Assert.Null(_manager.GetPackByID("Daily"));
    }

    /// <summary>
    /// Ids are compared exactly: case and trailing spaces count, and a display name such as "Intro
    /// Pack" is not an id. Unknown, empty and null ids give null instead of an exception. An index
    /// of -1 in a row means not found.
    /// </summary>
    [Theory]
    [InlineData("Intro", 0)]
    [InlineData("KidsSchool", 38)]
    [InlineData("intro", -1)]
    [InlineData("INTRO", -1)]
    [InlineData("Intro ", -1)]
    [InlineData("Intro Pack", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void PacksAreFoundByTheirExactId(string? id, int index)
    {
        Assert.Equal(index < 0 ? null : _manager.Packs[index], _manager.GetPackByID(id));
    }

    /// <summary>
    /// "Starter Bundle" is the name of the bundle whose id is "Intro", so it must not be found.
    /// </summary>
    [Theory]
    [InlineData("Kids", true)]
    [InlineData("2in1", true)]
    [InlineData("kids", false)]
    [InlineData("Starter Bundle", false)]
    public void BundlesAreFoundByTheirExactId(string id, bool found)
    {
        Assert.Equal(found, _manager.GetBundleByID(id) != null);
    }

    /// <summary>
    /// Themes are shared between bundles, between packs of one bundle and with the daily pack.
    /// Comparing references instead of names shows that each theme is created once and reused.
    /// </summary>
    [Fact]
    public void PacksNamingTheSameThemeShareOneThemeObject()
    {
        var cmyk = _manager.GetBundleByID("Matching")!.ColorTheme;
        Assert.All(_manager.GetBundleByID("Matching")!.Packs, p => Assert.Same(cmyk, p.ColorTheme));
        Assert.Same(_manager.GetPackByID("Capitals")!.ColorTheme, _manager.GetPackByID("Cities")!.ColorTheme);
        Assert.Same(_manager.DailyPack!.ColorTheme, _manager.Bundles[0].ColorTheme);
    }

    // A theme the tables name but the content lacks stops the build, naming the theme and its owner.
    [Theory]
    [InlineData("PinkColors", "Invalid theme PinkColors for Anagrams")]
    [InlineData("RedColors", "Invalid theme RedColors for Two in One")]
    [InlineData("BaseColors", "Invalid theme BaseColors for Daily Pack")]
    [InlineData("NaturalColorsPack", "Invalid theme NaturalColorsPack for Natural Colors")]
    public void AMissingTableThemeStopsTheBuild(string missing, string message)
    {
        // The folder is set up with the name of the theme to be missing, and the manager below
        // reads from it, so the shared catalogue is not touched.
        using var folder = new PackFolder(missing);
        using var log = new LogCapture();
        var manager = new PackManager(folder.Resources());

        // The constructor does not fail: the themes are resolved in Init.
        var error = Assert.Throws<ContentException>(manager.Init);

        // The message uses the display name of the owner, as in "Two in One" for the bundle 2in1.
        // BaseColors is also the theme of the Intro bundle, yet the daily pack is named, so its
        // theme is looked up before those of the bundles.
        Assert.Equal(message, error.Message);
        // A failed build leaves nothing half finished: Anagrams is pack 14, but the packs before
        // it are not kept either.
        Assert.Empty(manager.Packs);
        Assert.Empty(manager.Bundles);
        Assert.Null(manager.IntroPack);
        // The failure must also reach the log as an error that names the theme.
        Assert.Contains(log.Entries, e => e.Level == Vantric.Engine.LogLevel.Error && e.Message.Contains(missing, StringComparison.Ordinal));
    }

    // The lists as written in the win-message table.
    private static readonly string[] DEFAULT_MESSAGES = ["COMPLETE!", "FITTING!", "FITTASTIC!", "NICE  FIT!", "GREAT  FIT!"];

    /// <summary>
    /// The texts are compared character by character, so the double spaces between words belong to
    /// them. The keys are the list names used in the messages column of the pack table.
    /// </summary>
    private static readonly Dictionary<string, string[]> LISTS = new()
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
    /// Builds the full message list of a pack from its table column. "FOOD|CHEESY!" gives the 5
    /// defaults, the 7 FOOD texts and then "CHEESY!" itself, 13 in all. An empty column gives just
    /// the defaults.
    /// </summary>
    private static List<string> ExpectedMessages(string appended)
    {
        // Copied into a new list, so that the additions for one row do not end up in the shared
        // defaults.
        var expected = new List<string>(DEFAULT_MESSAGES);
        foreach (var item in appended.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Whatever is not a list name counts as a message of its own. A misspelt list name is
            // therefore not reported here but shows up as a difference in the comparison.
            if (LISTS.TryGetValue(item, out var list)) expected.AddRange(list);
            else expected.Add(item);
        }
        return expected;
    }

    /// <summary>
    /// Checks the lists at their source, including those names and texts that a pack row would only
    /// reveal as part of a longer list.
    /// </summary>
    [Fact]
    public void StaticListsHoldTheTableTexts()
    {
        Assert.Equal(DEFAULT_MESSAGES, Pack.COMPLETE_MESSAGES);
        // Comparing the sorted keys finds missing as well as surplus lists. The next check only
        // goes through the lists written here and would not notice a surplus one.
        Assert.Equal(LISTS.Keys.Order(), PackCatalogue.MessageLists.Keys.Order());
        Assert.All(LISTS, l => Assert.Equal(l.Value, PackCatalogue.MessageLists[l.Key]));
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWXYZ", string.Concat(Pack.ALPHABET));
    }
}
