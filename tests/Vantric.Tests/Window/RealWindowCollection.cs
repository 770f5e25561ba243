namespace Vantric.Tests.Window;

/// <summary>
/// Tests that start the program in a real window (or open the audio device) run one at a time:
/// several software-rendered windows at once starve each other of frames, and the scripted input
/// then lands late.
/// </summary>
[CollectionDefinition(NAME)]
public sealed class RealWindowCollection
{
    public const string NAME = "Real window";
}
