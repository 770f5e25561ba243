/*
 * Checks which points of a sprite survive masking and how much of a point the procedural shapes
 * cover. Scene builds one fixed arrangement, and the masking tests query it through PassesMasks
 * with world points. A sprite obeys the masks of its own scope, which is either the enabled
 * sorting group around it or the scene. The shape tests call Coverage directly and need no engine.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;

namespace Vantric.Tests.Engine.Rendering;

using Engine = Vantric.Engine.Engine;

public class MaskTests
{
    // A two-cell piece (cells at x = 0 and x = 100, 100 px each) with a mask on every cell and a
    // band inside the piece's group, plus a board-wide band outside it.
    private sealed class Scene
    {
        public readonly SortingGroup Group;
        public readonly SpriteRenderer PieceBand, BoardBand, Outside;

        public Scene()
        {
            new Engine();
            var piece = new Node("piece");
            Group = piece.AddComponent<SortingGroup>();
            foreach (var x in new[] { 0f, 100f })
            {
                // Each mask reaches 50 to either side of its centre, so together they cover x from
                // -50 to 150 and y from -50 to 50, meeting at x = 50.
                var cell = new Node("cell", piece) { LocalPosition = new Vector3(x, 0, 0), LocalScale = new Vector3(100, 100, 1) };
                cell.AddComponent<SpriteMask>();
            }
            PieceBand = Band(piece, SpriteMaskInteraction.VisibleInsideMask);
            BoardBand = Band(null, SpriteMaskInteraction.VisibleInsideMask);
            Outside = Band(null, SpriteMaskInteraction.VisibleOutsideMask);
        }

        /// <summary>
        /// A null parent leaves the band outside the piece and so outside its group. The scale of
        /// 1000 makes the band much larger than the cells, so the masks decide what shows.
        /// </summary>
        private static SpriteRenderer Band(Node? parent, SpriteMaskInteraction mode)
        {
            var s = new Node("band", parent) { LocalScale = new Vector3(1000, 1000, 1) }.AddComponent<SpriteRenderer>();
            s.Sprite = Sprite.Band(0.5f);
            s.MaskInteraction = mode;
            return s;
        }
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(140f, 30f, true)]
    [InlineData(-60f, 0f, false)]  // left of the first cell
    [InlineData(50f, 60f, false)]  // above the cells
    [InlineData(260f, 0f, false)]
    public void A_band_in_the_pieces_group_shows_only_inside_the_pieces_cells(float x, float y, bool visible)
    {
        var s = new Scene();
        var rendering = s.PieceBand.Engine.Rendering;
        Assert.Equal(visible, rendering.PassesMasks(s.PieceBand, new Vector2(x, y)));
    }

    [Fact]
    public void Masks_inside_an_enabled_group_do_not_reach_the_scene_and_join_it_when_the_group_is_off()
    {
        var s = new Scene();
        var rendering = s.BoardBand.Engine.Rendering;
        var inCell = new Vector2(10, 10);
        // The scene scope holds no mask while the group is enabled: a sprite that needs a mask is
        // hidden even over a cell, and one that avoids masks shows there.
        Assert.False(rendering.PassesMasks(s.BoardBand, inCell));
        Assert.True(rendering.PassesMasks(s.Outside, inCell));

        s.Group.Enabled = false;
        Assert.True(rendering.PassesMasks(s.BoardBand, inCell));
        Assert.False(rendering.PassesMasks(s.Outside, inCell));
        // Far above both cells, so joining the scene's masks has not simply made the band visible
        // everywhere.
        Assert.False(rendering.PassesMasks(s.BoardBand, new Vector2(10, 300)));
    }

    /// <summary>
    /// u and v run from 0 to 1 across the sprite. The circle's point (0.05, 0.05) is 0.45·√2 ≈ 0.64
    /// from the centre, beyond the radius of 0.5, while a square still covers points close to its
    /// corners.
    /// </summary>
    [Theory]
    [InlineData(SpriteShape.Circle, 0.5f, 0.5f, 1f)]
    [InlineData(SpriteShape.Circle, 0.05f, 0.05f, 0f)]
    [InlineData(SpriteShape.Square, 0.01f, 0.99f, 1f)]
    [InlineData(SpriteShape.Square, 1.01f, 0.5f, 0f)]
    [InlineData(SpriteShape.Band, 0.5f, 0.1f, 1f)]
    [InlineData(SpriteShape.Band, 0.125f, 0.5f, 0.5f)]
    [InlineData(SpriteShape.Band, 0f, 0.5f, 0f)]
    public void Procedural_shapes_cover_what_they_say(SpriteShape shape, float u, float v, float coverage)
    {
        var sprite = new Sprite(shape, Softness: 0.5f);
        Assert.Equal(coverage, sprite.Coverage(u, v), 3);
    }

    [Fact]
    public void Rounded_square_corners_are_cut()
    {
        var s = Sprite.RoundedSquare(0.25f);
        Assert.Equal(0f, s.Coverage(0.01f, 0.01f));
        Assert.Equal(1f, s.Coverage(0.01f, 0.5f));
        // With a radius of 0.25 the corner arc is centred on (0.25, 0.25). This point is about
        // 0.07 from it and inside; (0.01, 0.01) is about 0.34 away and cut.
        Assert.Equal(1f, s.Coverage(0.2f, 0.2f));
    }
}
