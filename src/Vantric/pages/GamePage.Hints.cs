using Vantric.Shell;

namespace Vantric.Pages;

// What the page asks of the hint work: the play area places hints and shows the solution; with
// no hint left the hint store opens (GamePage.HintStore.cs).
public sealed partial class GamePage
{
    private bool PlaceHint()
    {
        if (PlayArea == null) return false;
        int before = _playerLevelData?.HintsUsed ?? 0;
        bool placed = PlayArea.OnHint(_playerLevelData);
        // Only a paid hint counts; putting a hinted piece back is free and is not one.
        if (placed && _playerLevelData != null && _playerLevelData.HintsUsed > before) Game.Instance.RecordHintStatistic(_pack, _level);
        return placed;
    }

    private void DebugShowSolution() => PlayArea?.DebugShowSolution();
}
