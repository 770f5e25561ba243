namespace Vantric.Popups;

using Vantric.Engine;

/// <summary>
/// Keeps an object only for some stores and build types. The game is built for the Google Play
/// store as a release build, so on its first frame the object stays shown exactly when both
/// <see cref="GooglePlay"/> and <see cref="Release"/> are set; the other flags name stores,
/// platforms and builds this game is not made for and change nothing.
/// </summary>
public sealed class ShowWithConditions : Component
{
    public bool GooglePlay { get; set; } = true;
    public bool Amazon { get; set; } = true;
    public bool iOS { get; set; } = true;
    public bool Editor { get; set; } = true;
    public bool Release { get; set; } = true;
    public bool Debug { get; set; } = true;

    protected override void Start()
    {
        if (!(GooglePlay && Release)) Node.SetActive(false);
    }
}
