namespace Vantric.Pages;

// What the page asks of the hint work: the play area places hints and shows the solution; the
// hint store popup (with its free video) is still to come, so until then a press with no hint
// left opens nothing.
public sealed partial class GamePage
{
    private bool PlaceHint() => PlayArea != null && PlayArea.OnHint(_playerLevelData);

    private void OpenHintStore(string entryPoint) { }

    private void DebugShowSolution() => PlayArea?.DebugShowSolution();
}
