/*
 * Checks a template registry reached through an engine instance: builders are registered under
 * path-like names, then run by name to build node trees. xUnit makes a new class instance for each
 * test, so each starts with its own engine and an empty set of names as far as these tests add to
 * it. The tests cover where the built root ends up, and which exception comes from an unknown
 * name, a repeated name or a missing component.
 */
using Vantric.Engine;
using Vantric.Engine.Audio;
using Vantric.Engine.Resources;

namespace Vantric.Tests.Engine.Resources;

public class TemplateRegistryTests
{
    private readonly global::Vantric.Engine.Engine _engine = new();
    private TemplateRegistry Templates => _engine.Templates;

    /// <summary>
    /// The Letter child attaches itself through its constructor argument, so the returned root
    /// already holds a subtree that Find can search.
    /// </summary>
    private static Node BlockCell(Node? parent)
    {
        var cell = new Node("BlockCell", parent);
        new Node("Letter", cell);
        return cell;
    }

    [Fact]
    public void InstantiateBuildsANewTreeUnderTheParentEachTime()
    {
        Templates.Register("Board/BlockCell", BlockCell);
        var board = new Node("Board");

        var a = Templates.Instantiate("Board/BlockCell", board);
        var b = Templates.Instantiate("Board/BlockCell", board);

        Assert.NotSame(a, b);
        Assert.Equal([a, b], board.Children);
        Assert.NotNull(a.Find("Letter"));
        Assert.Null(Templates.Instantiate("Board/BlockCell").Parent);
    }

    /// <summary>
    /// The builder ignores the parent it is handed and returns a parentless node, so Instantiate
    /// itself has to attach the result to the list and take it off the engine's roots.
    /// </summary>
    [Fact]
    public void TreeBuiltAsARootIsPutUnderTheRequestedParent()
    {
        Templates.Register("UI/PackButton", _ => new Node("PackButton"));
        var list = new Node("List");
        var button = Templates.Instantiate("UI/PackButton", list);
        Assert.Same(list, button.Parent);
        Assert.DoesNotContain(button, _engine.Roots);
    }

    [Fact]
    public void UnknownTemplateNameRaisesAnErrorNamingIt()
    {
        Templates.Register("Board/Block", BlockCell);
        var e = Assert.Throws<KeyNotFoundException>(() => Templates.Instantiate("Board/Blokc"));
        Assert.Equal("No scene template named \"Board/Blokc\"", e.Message);
    }

    [Fact]
    public void RegisteringANameTwiceIsAnError()
    {
        Templates.Register("Popups/YesOrNoPopup", BlockCell);
        var e = Assert.Throws<ArgumentException>(() => Templates.Register("Popups/YesOrNoPopup", BlockCell));
        Assert.Contains("Popups/YesOrNoPopup", e.Message);
    }

    [Fact]
    public void InstantiateByComponentTypeReturnsTheRootComponentOrCleansUp()
    {
        Templates.Register("Audio/Source", p => { var n = new Node("Source", p); n.AddComponent<AudioSource>(); return n; });
        Templates.Register("Plain", p => new Node("Plain", p));
        var parent = new Node("parent");

        Assert.NotNull(Templates.Instantiate<AudioSource>("Audio/Source", parent));
        Assert.Throws<InvalidOperationException>(() => Templates.Instantiate<AudioSource>("Plain", parent));
        // The one child left is the Source node from the successful call; the node built from
        // Plain was attached to the same parent and must be gone after the throw.
        Assert.Single(parent.Children);
    }
}
