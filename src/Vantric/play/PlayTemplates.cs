namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.Resources;

/// <summary>The scene templates of the play field that this folder owns: the play area and its grid cells.</summary>
public static class PlayTemplates
{
    /// <summary>Template name of the play area.</summary>
    public const string PLAY_AREA = "Board/PlayArea";
    /// <summary>Template name of one grid cell.</summary>
    public const string LEVEL_CELL = "Board/LevelCell";

    /// <summary>Registers both templates (once per engine).</summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(PLAY_AREA, parent =>
        {
            var node = new Node("PlayArea", parent);
            node.AddComponent<PlayArea>();
            return node;
        });
        // A grid cell has no look: only its flags and the piece cell resting on it.
        templates.Register(LEVEL_CELL, parent =>
        {
            var node = new Node("LevelCell", parent);
            node.AddComponent<LevelCell>();
            return node;
        });
    }
}
