/*
 * Gives the win-message lists and the alphabet labels fixed names on Pack, while the data itself
 * stays in PackCatalogue. The fields are filled once, when Pack's static state is initialised,
 * either straight from a catalogue member or through MessageList by key. Reading them therefore
 * pulls in PackCatalogue, and if its own initialisation read one of these fields back on the same
 * thread, it could still find null.
 */
namespace Vantric.Content;

// The win-message lists by the names the rest of the game uses; the texts live in the catalogue.
public partial class Pack
{
    /// <summary>The default win messages every pack starts with.</summary>
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES = PackCatalogue.COMPLETE_MESSAGES;

    /// <summary>
    /// The string is the catalogue key and has to change together with the key there; the compiler
    /// checks only the field name, so a mismatch shows up at run time.
    /// </summary>
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_COLORS = MessageList("COLORS");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_FOOD = MessageList("FOOD");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_FOODSAVORY = MessageList("FOODSAVORY");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_FOODSWEET = MessageList("FOODSWEET");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_ANIMALS = MessageList("ANIMALS");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_ACTORS = MessageList("ACTORS");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_ATHLETES = MessageList("ATHLETES");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_MUSICIANS = MessageList("MUSICIANS");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_TRAVEL = MessageList("TRAVEL");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_MATCH = MessageList("MATCH");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_BIG = MessageList("BIG");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_KIDS = MessageList("KIDS");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_80S = MessageList("80S");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_90S = MessageList("90S");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_00S = MessageList("00S");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_ANAGRAMS = MessageList("ANAGRAMS");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_OPPOSITES = MessageList("OPPOSITES");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_ROUND = MessageList("ROUND");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_ISLAND = MessageList("ISLAND");
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES_PATTERN = MessageList("PATTERN");

    /// <summary>The labels of an alphabet pack's levels, "A" to "Z".</summary>
    public static readonly IReadOnlyList<string> ALPHABET = PackCatalogue.ALPHABET;

    /// <summary>
    /// There is no fallback: an exception from this lookup escapes a field initialiser, so it
    /// surfaces as a TypeInitializationException and leaves the whole Pack type unusable, not just
    /// one list.
    /// </summary>
    private static IReadOnlyList<string> MessageList(string name) => PackCatalogue.MessageLists[name];
}
