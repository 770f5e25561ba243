/*
 * Checks the order in which RenderList.Collect lists what is to be drawn, and the mask scopes it
 * gives to items and masks. The tests build a small node tree, collect it and compare node names
 * from first drawn to last. Sorting groups and canvases act as units: they take one place among
 * their neighbours, and their contents are ordered separately inside. Collect replaces the
 * contents of the lists it is given, so the same lists can be used again after the scene changes.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;

using Vantric.Tests.Engine;

namespace Vantric.Tests.Engine.Rendering;

using Engine = Vantric.Engine.Engine;

public class RenderListTests
{
    private sealed class TestCanvas : Component, ICanvas
    {
        public bool IsScreenOverlay { get; set; } = true;
        public int SortingOrder { get; set; }
        public int SortingLayer { get; set; }
    }

    /// <summary>
    /// Something drawable in a canvas that is not a SpriteRenderer, used to see how Collect reports
    /// such an item.
    /// </summary>
    private sealed class TestImage : Component, ICanvasRenderable
    {
        public bool IsVisibleInCanvas => true;
    }

    private static SpriteRenderer Sprite(string name, int order, Node? parent = null, int layer = 0)
    {
        var s = new Node(name, parent).AddComponent<SpriteRenderer>();
        s.SortingOrder = order;
        s.SortingLayer = layer;
        return s;
    }

    /// <summary>
    /// Turns the collected list into one string of node names, so a failed comparison shows the
    /// whole order at once.
    /// </summary>
    private static string Order(Engine engine)
    {
        var items = new List<RenderItem>();
        RenderList.Collect(engine, items);
        return string.Join(" ", items.Select(i => i.Component.Node.Name));
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_hierarchy()
    {
        var engine = new Engine();
        var root = new Node("root");
        // Created as b10 then a10 with equal orders, so the expected result shows that ties follow
        // the hierarchy and not the name.
        Sprite("b10", 10, root);
        Sprite("a10", 10, root);
        Sprite("top", 0, root, layer: 1);
        Sprite("low", -5);
        var hidden = Sprite("hidden", 0, root);
        hidden.Enabled = false;
        var inactive = Sprite("inactive", 0, root);
        inactive.Node.SetActive(false);

        // The layer outweighs the order: top comes last with order 0 because its layer is 1. The
        // disabled renderer and the one on an inactive node are left out.
        Assert.Equal("low b10 a10 top", Order(engine));
    }

    [Fact]
    public void A_sorting_group_draws_its_subtree_as_one_unit_and_when_disabled_its_children_sort_alone()
    {
        var engine = new Engine();
        var block = new Node("block");
        var group = block.AddComponent<SortingGroup>();
        group.SortingOrder = 60;
        Sprite("cell", 0, block);
        Sprite("outline", 110, block);
        Sprite("circle", 9, block);
        Sprite("boardGleam", 50);
        Sprite("otherBlockCell", 70);

        // The group sits at 60 among the world; inside it its own orders apply.
        Assert.Equal("boardGleam cell circle outline otherBlockCell", Order(engine));

        group.Enabled = false;
        // Without the group the five sprites compete directly by their own orders: 0, 9, 50, 70,
        // 110.
        Assert.Equal("cell circle boardGleam otherBlockCell outline", Order(engine));
    }

    [Fact]
    public void Nested_groups_sort_inside_their_parent_group()
    {
        var engine = new Engine();
        var outer = new Node("outer");
        outer.AddComponent<SortingGroup>().SortingOrder = 5;
        var inner = new Node("inner", outer);
        // Inside outer this group's order of 1 falls between outerLow at 0 and outerMid at 2. The
        // 100 of innerHigh counts only within inner, so it does not lift the sprite above
        // outerMid.
        inner.AddComponent<SortingGroup>().SortingOrder = 1;
        Sprite("innerHigh", 100, inner);
        Sprite("outerMid", 2, outer);
        Sprite("outerLow", 0, outer);
        Sprite("after", 6);
        Sprite("before", 4);

        Assert.Equal("before outerLow innerHigh outerMid after", Order(engine));
    }

    [Fact]
    public void Overlay_canvases_draw_after_the_world_in_hierarchy_order_and_world_canvases_sort_as_units()
    {
        var engine = new Engine();
        var popup = new Node("popupCanvas");
        // The popup's node is created first, but its canvas order of 1 puts it after the page
        // canvas at 0.
        popup.AddComponent(new TestCanvas { SortingOrder = 1 });
        new Node("popupImage", popup).AddComponent<TestImage>();
        var page = new Node("pageCanvas");
        page.AddComponent(new TestCanvas { SortingOrder = 0 });
        // The two labels have orders that contradict their place in the tree. Inside a canvas the
        // tree decides, so the high one is still listed first; the world canvas below is tested
        // the same way.
        Sprite("pageLabelHigh", 100, page);
        Sprite("pageLabelLow", -100, page);
        var world = new Node("worldCanvas");
        // A canvas that is not an overlay takes its place among the world's sprites, here at 20
        // between board at 10 and piece at 30.
        world.AddComponent(new TestCanvas { IsScreenOverlay = false, SortingOrder = 20 });
        Sprite("worldHigh", 99, world);
        Sprite("worldLow", -99, world);
        Sprite("piece", 30);
        Sprite("board", 10);

        var items = new List<RenderItem>();
        RenderList.Collect(engine, items);
        Assert.Equal("board worldHigh worldLow piece pageLabelHigh pageLabelLow popupImage",
            string.Join(" ", items.Select(i => i.Component.Node.Name)));
        // Index 3 is piece, the last world item, and index 4 is pageLabelHigh, the first overlay
        // item, so the pass changes exactly between them.
        Assert.Equal(RenderPass.World, items[3].Pass);
        Assert.Equal(RenderPass.Overlay, items[4].Pass);
        // The last item is popupImage, which has no SpriteRenderer, so users of the list must
        // expect a null Renderer.
        Assert.Null(items[^1].Renderer);
    }

    [Fact]
    public void Masks_are_reported_with_the_scope_of_their_group_or_the_scene()
    {
        var engine = new Engine();
        var block = new Node("block");
        var group = block.AddComponent<SortingGroup>();
        new Node("cellMask", block).AddComponent<SpriteMask>();
        var band = Sprite("band", 1, block);
        band.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        new Node("boardMask").AddComponent<SpriteMask>();
        var boardBand = Sprite("boardBand", 0);

        var items = new List<RenderItem>();
        var masks = new List<MaskItem>();
        RenderList.Collect(engine, items, masks);
        // Both helpers read the lists when called, so after the second Collect they answer for the
        // changed scene.
        int ScopeOf(Component c) => items.First(i => i.Component == c).MaskScope;
        int MaskScope(string name) => masks.First(m => m.Mask.Node.Name == name).MaskScope;
        Assert.Equal(MaskScope("cellMask"), ScopeOf(band));
        Assert.Equal(MaskScope("boardMask"), ScopeOf(boardBand));
        Assert.NotEqual(ScopeOf(band), ScopeOf(boardBand));

        group.Enabled = false;
        RenderList.Collect(engine, items, masks);
        // With the group disabled, its mask and its sprite both fall back to scope 0, the scene's,
        // and so still match each other.
        Assert.Equal(0, MaskScope("cellMask"));
        Assert.Equal(0, ScopeOf(band));
    }

    [Fact]
    public void Collecting_a_steady_scene_allocates_nothing()
    {
        var engine = new Engine();
        for (int b = 0; b < 20; b++)
        {
            var block = new Node("block" + b);
            // Twenty groups share three orders, so the sort also has to settle ties without
            // allocating.
            block.AddComponent<SortingGroup>().SortingOrder = b % 3;
            for (int c = 0; c < 5; c++) Sprite("c", c, block);
            new Node("mask", block).AddComponent<SpriteMask>();
        }
        var items = new List<RenderItem>();
        var masks = new List<MaskItem>();
        for (int i = 0; i < 300; i++) RenderList.Collect(engine, items, masks); // warm buffers and tiered compilation
        // The lambda is created once, before PerStep starts measuring, so it does not count
        // towards the bytes per step.
        Allocations.AssertNothingPerStep(Allocations.PerStep(Allocations.FRAMES, () => RenderList.Collect(engine, items, masks)), "collecting a steady scene");
        // 20 blocks x 5 sprites. The count stays at 100 after thousands of calls because each
        // Collect starts the list afresh, and masks go into their own list.
        Assert.Equal(100, items.Count);
    }
}
