namespace Vantric.Popups;

using Vantric.Engine;

/// <summary>
/// Marks an object that belongs to the game's advertising. The game always runs free of
/// advertisements (the rewarded videos aside), so on its first frame the object stays shown only
/// when <see cref="ShowIfAdsRemoved"/> is set.
/// </summary>
public sealed class HideIfAdsRemoved : Component
{
    /// <summary>Keep the object when advertisements are removed (a template setting).</summary>
    public bool ShowIfAdsRemoved { get; set; }

    protected override void Start()
    {
        if (!ShowIfAdsRemoved) Node.SetActive(false);
    }
}
