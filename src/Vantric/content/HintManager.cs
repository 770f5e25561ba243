namespace Vantric.Content;

/// <summary>
/// The player's hint balance. The balance rules are not built yet; the root object already
/// creates and initialises the manager in its start-up order.
/// </summary>
public sealed class HintManager
{
    /// <summary>The hint balance; the save file sets it directly when it is read.</summary>
    public int Hints { get; set; }

    /// <summary>Claims hints granted while the game was away (start-up, after the save file is read).</summary>
    public void Init() { }
}
