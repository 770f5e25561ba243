namespace Vantric.Pages;

// What the page asks of the hint work: the play area places hints and shows the solution; with
// no hint left the hint store opens (GamePage.HintStore.cs).
public sealed partial class GamePage
{
    private bool PlaceHint() => PlayArea != null && PlayArea.OnHint(_playerLevelData);

    private void DebugShowSolution() => PlayArea?.DebugShowSolution();
}
