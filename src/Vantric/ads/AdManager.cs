namespace Vantric.Ads;

/// <summary>
/// Rewarded videos that grant a free hint. The video service is not wired yet; the root object
/// already initialises it and reports sessions to it.
/// </summary>
public sealed class AdManager
{
    /// <summary>Readies the video service (start-up).</summary>
    public void Init() { }

    /// <summary>A session began; the service may load a video for it.</summary>
    public void StartSession() { }
}
