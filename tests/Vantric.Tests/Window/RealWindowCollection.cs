namespace Vantric.Tests.Window;

/// <summary>
/// The window tests' old shared collection. Each window test now starts the program on a virtual
/// display and in a data folder of its own (see <see cref="WindowRunner"/>), so the window test
/// classes run side by side, each class its own collection, and need no collection; a class that
/// still names this one runs one test at a time with the others that do (and beside the rest).
/// </summary>
[CollectionDefinition(NAME)]
public sealed class RealWindowCollection
{
    public const string NAME = "Real window";
}
