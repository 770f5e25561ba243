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

    /// <summary>Registers a builder unless the name is taken, so start-up and tests may both ask.</summary>
    internal static void RegisterOnce(TemplateRegistry templates, string name, Func<Engine.Node?, Engine.Node> build)
    {
        ArgumentNullException.ThrowIfNull(templates);
        if (!templates.Contains(name))
            templates.Register(name, build);
    }
}
