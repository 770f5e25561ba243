namespace Vantric.Play;

/// <summary>
/// What the play area tells the page that shows it: the level is won, or a wrong full board asks
/// for the hint button to be nudged. The game page implements it; on any other page the calls
/// simply go nowhere.
/// </summary>
public interface IPlayAreaPage
{
    /// <summary>The level has just been won (called once per play area).</summary>
    void Win();

    /// <summary>A wrong full board stayed wrong for a moment: draw the player's eye to the hint button.</summary>
    void BounceHintButton();
}
