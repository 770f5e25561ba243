namespace Vantric.Content;

// The catalogue's lists by the names the rest of the game uses; the texts live in the catalogue.
public partial class Pack
{
    /// <summary>The default win messages every pack starts with.</summary>
    public static readonly IReadOnlyList<string> COMPLETE_MESSAGES = PackCatalogue.COMPLETE_MESSAGES;

    /// <summary>The labels of an alphabet pack's levels, "A" to "Z".</summary>
    public static readonly IReadOnlyList<string> ALPHABET = PackCatalogue.ALPHABET;
}
