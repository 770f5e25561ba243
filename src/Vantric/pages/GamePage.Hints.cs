namespace Vantric.Pages;

// What the page asks of the hint work that is still to come: the play area's hint placement and
// solution display, and the hint store popup. Until they exist the hint button places nothing and
// the store does not open.
public sealed partial class GamePage
{
    private bool PlaceHint() => false;

    private void OpenHintStore(string entryPoint) { }

    private void DebugShowSolution() { }
}
