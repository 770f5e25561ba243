namespace Vantric.View;

using Vantric.Engine.Resources;

/// <summary>Registers the templates of outlines and cells; the game's start-up calls this once per engine.</summary>
public static class CellTemplates
{
    /// <summary>"GridLine", "Board/BlockCell" and "Board/BoardCell"; names already registered are left alone.</summary>
    public static void Register(TemplateRegistry templates)
    {
        GridDrawing.RegisterTemplate(templates);
        BlockCell.RegisterTemplate(templates);
        BoardCell.RegisterTemplate(templates);
    }
}
