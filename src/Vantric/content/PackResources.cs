using Vantric.Engine.Resources;
using Vantric.Model;
using Vantric.View;

namespace Vantric.Content;

/// <summary>
/// What the catalogue reads from outside: level texts, colour themes and the random source for
/// win messages. One object for all packs and bundles, so that tests can point the whole
/// catalogue at a folder of their own and script the randomness.
/// </summary>
public sealed class PackResources
{
    /// <summary>The folder of the level resources.</summary>
    public const string PACKS_PREFIX = "Packs/";

    private readonly ResourceLoader _resources;

    /// <summary>Uses <paramref name="resources"/> for level texts and <paramref name="themes"/> for themes; <paramref name="random"/> defaults to the shared generator.</summary>
    public PackResources(ResourceLoader resources, ColorThemes themes, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(themes);
        _resources = resources;
        Themes = themes;
        Random = random ?? Random.Shared;
    }

    /// <summary>The theme cache shared with the rest of the game.</summary>
    public ColorThemes Themes { get; }

    /// <summary>The source of win-message choices.</summary>
    public Random Random { get; }

    /// <summary>The text of the level resource "Packs/" + <paramref name="resourceID"/>, or null when it is missing.</summary>
    public string? LoadLevelText(string resourceID) => _resources.LoadText(PACKS_PREFIX + resourceID);

    /// <summary>Line <paramref name="index"/> of the level resource (empty lines not counted), read without the rest of it; null when missing or shorter.</summary>
    public string? LoadLevelLine(string resourceID, int index) => _resources.LoadLine(PACKS_PREFIX + resourceID, index);

    /// <summary>Whether the level resource exists.</summary>
    public bool HasLevelResource(string resourceID) => _resources.FindFile(PACKS_PREFIX + resourceID + ".txt") != null;

    /// <summary>
    /// The theme a pack or bundle of the catalogue names. Every table theme must exist, so a miss
    /// stops the build instead of leaving a pack without colours.
    /// </summary>
    /// <exception cref="ContentException">No colour theme of that name.</exception>
    public ColorTheme RequireTheme(string themeName, string ownerName) =>
        Themes.Get(themeName) ?? throw new ContentException("Invalid theme " + themeName + " for " + ownerName);
}
