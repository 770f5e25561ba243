using System.Numerics;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Resources;

/// <summary>
/// The scene templates of the board and the pieces: "Board/Board", "Board/Block", "Board/Gleam"
/// and "Board/BoardWipe", plus the piece's own sweep band. Bands are unit-size sprites drawn only
/// inside sprite masks; the code that places them scales them to the board or piece.
/// </summary>
public static class BoardTemplates
{
    /// <summary>Template name of the board.</summary>
    public const string BOARD = "Board/Board";
    /// <summary>Template name of a piece.</summary>
    public const string BLOCK = "Board/Block";

    /// <summary>
    /// Drawing order of a piece's sweep band inside its group, and of the board's sweep among the
    /// pieces' visuals during the win: over the faces, under the letters.
    /// </summary>
    public const int GLEAM_ORDER = 6;
    /// <summary>Drawing order of the board's wipe: over the faces, under the sweep and the letters.</summary>
    public const int WIPE_ORDER = 5;
    /// <summary>Drawing order of the landing burst inside the piece's group: over the cells.</summary>
    public const int PARTICLES_ORDER = 30;

    /// <summary>Drawing order of a new piece's group (a resting piece's).</summary>
    public const int BLOCK_ORDER = 10;

    /// <summary>Opacity of a piece's sweep band at its brightest.</summary>
    public const float PIECE_GLEAM_ALPHA = 0.7f;
    /// <summary>Opacity of the board's sweep band at its brightest.</summary>
    public const float BOARD_GLEAM_ALPHA = 0.75f;
    /// <summary>Fraction of the wipe's width, at its leading edge, over which its black fades in.</summary>
    public const float WIPE_FADE = 0.4f;

    /// <summary>Registers the four templates (once per registry).</summary>
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        RegisterOnce(templates, BOARD, BuildBoard);
        RegisterOnce(templates, BLOCK, BuildBlock);
        RegisterOnce(templates, Board.GLEAM_TEMPLATE, BuildBoardGleam);
        RegisterOnce(templates, Board.WIPE_TEMPLATE, BuildBoardWipe);
    }

    private static void RegisterOnce(TemplateRegistry templates, string name, Func<Node?, Node> builder)
    {
        if (!templates.Contains(name))
            templates.Register(name, builder);
    }

    // The board needs no look of its own: it parents its cells, outlines and bands. It must not be a
    // drawing-order group, so that its bands share the scene's mask scope with the pieces' masks.
    private static Node BuildBoard(Node? parent)
    {
        var node = new Node("Board", parent);
        node.AddComponent<Board>();
        return node;
    }

    private static Node BuildBlock(Node? parent)
    {
        var root = new Node("Block", parent);
        // The shadows come first so that, at equal orders, the lifted cells draw over them.
        var shadows = new Node("DropShadowContainer", root);
        shadows.SetActive(false);
        var container = new Node("Container", root);
        var pieces = new Node("PieceContainer", container);
        var borders = new Node("BorderContainer", container);
        var particlesNode = new Node("PlaceParticles", root);
        var particles = particlesNode.AddComponent<ParticleSystem>();
        ConfigurePlaceParticles(particles);

        var group = root.AddComponent<SortingGroup>();
        group.SortingOrder = BLOCK_ORDER;
        var block = root.AddComponent<Block>();
        block.Container = container;
        block.PieceContainer = pieces;
        block.BorderContainer = borders;
        block.DropShadowContainer = shadows;
        block.PlaceParticles = particles;
        block.SortingGroup = group;
        block.BaseGleam = BuildPieceGleam;
        return root;
    }

    /// <summary>
    /// Puts a piece's landing burst back as the template builds it (stopped, cleared, unscaled),
    /// for a piece that serves again: its set-up scales the effect by its cell size.
    /// </summary>
    public static void ResetPlaceParticles(ParticleSystem particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        particles.Engine.Tweens.Kill(particles.Node);
        particles.Node.LocalPosition = Vector3.Zero;
        particles.Node.LocalRotation = 0f;
        particles.Node.LocalScale = Vector3.One;
        particles.LimitMultiplier = 1f;
        ConfigurePlaceParticles(particles);
    }

    // A short burst of soft sparks in piece-cell units; the piece scales it to its cell size.
    private static void ConfigurePlaceParticles(ParticleSystem particles)
    {
        particles.Bursts.Clear();
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.6f;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, 16));
        particles.Shape = ParticleShape.Circle;
        particles.Radius = 0.35f;
        particles.EmitFromEdge = true;
        particles.StartLifetime = new MinMaxFloat(0.3f, 0.55f);
        particles.StartSpeed = new MinMaxFloat(0.6f, 1.4f);
        particles.StartSize = new MinMaxFloat(0.035f, 0.08f);
        particles.StartColor = MinMaxColor.Between(new Color(1f, 1f, 1f, 0.95f), new Color(1f, 0.93f, 0.7f, 0.8f));
        // Gravity is scaled with the effect, in cell units: a gentle fall over the burst's life.
        particles.GravityModifier = 0.0008f;
        particles.LimitVelocity = true;
        particles.SpeedLimit = 0.5f;
        particles.Dampen = 0.08f;
        particles.EndSizeMultiplier = 0.2f;
        particles.EndAlphaMultiplier = 0f;
        particles.Sprite = Sprite.Circle;
        particles.SortingOrder = PARTICLES_ORDER;
        // The effect started when it was added (playing on awake is its default): only a landing bursts.
        particles.Stop(clear: true);
    }

    /// <summary>The colour of a piece's sweep band as built.</summary>
    public static readonly Color PieceGleamColor = new(1f, 1f, 1f, PIECE_GLEAM_ALPHA);

    private static Node BuildPieceGleam(Node parent) => BuildBand("Gleam", parent, PieceGleamColor, Sprite.Band(0.8f), GLEAM_ORDER);

    private static Node BuildBoardGleam(Node? parent) => BuildBand("BoardGleam", parent, new Color(1f, 1f, 1f, BOARD_GLEAM_ALPHA), Sprite.Band(1f), GLEAM_ORDER);

    // The wipe is the win's black, drawn only inside the pieces. Its leading edge travels with the
    // sweep's, so its front part fades in from nothing: the black then appears behind the shine
    // instead of running ahead of it with a hard edge.
    private static Node BuildBoardWipe(Node? parent)
    {
        var node = new Node("BoardWipe", parent);
        var solid = BuildBand("Solid", node, Block.CompleteColorBackground, Sprite.Square, WIPE_ORDER);
        solid.LocalPosition = new Vector3(-WIPE_FADE / 2f, 0f, 0f);
        solid.LocalScale = new Vector3(1f - WIPE_FADE, 1f, 1f);
        // A vertical gradient turned a quarter: its top (black) faces the solid part, its bottom
        // (clear) the leading edge. Turned, the child's x runs along the wipe's height.
        var fade = BuildBand("Fade", node, Color.White, Sprite.Gradient(Color.Clear, Block.CompleteColorBackground), WIPE_ORDER);
        fade.LocalRotation = 90f;
        fade.LocalPosition = new Vector3(0.5f - WIPE_FADE / 2f, 0f, 0f);
        fade.LocalScale = new Vector3(1f, WIPE_FADE, 1f);
        return node;
    }

    private static Node BuildBand(string name, Node? parent, Color color, Sprite sprite, int order)
    {
        var node = new Node(name, parent);
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = Vector2.One;
        renderer.Color = color;
        renderer.SortingOrder = order;
        renderer.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        return node;
    }
}
