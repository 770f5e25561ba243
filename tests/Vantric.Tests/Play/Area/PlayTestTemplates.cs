using Vantric.Play;
using Vantric.View;

namespace Vantric.Tests.Play.Area;

/// <summary>The play field's templates, registered before the game starts (the lead's bootstrap will do the same).</summary>
internal static class PlayTestTemplates
{
    public static void Register(Vantric.Engine.Engine engine)
    {
        CellTemplates.Register(engine.Templates);
        BoardTemplates.Register(engine.Templates);
        if (!engine.Templates.Contains(PlayTemplates.PLAY_AREA)) PlayTemplates.Register(engine.Templates);
    }
}
