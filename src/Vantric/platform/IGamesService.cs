namespace Vantric.Platform;

/// <summary>
/// The games service as the pages see it: who is signed in, signing in and out, and the
/// achievements view. Every callback and event arrives on the main thread. The cloud-save side
/// (variables, load and save, achievement progress) belongs to the client that implements it.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether a player is signed in now (on the desktop: a reachable, writable cloud folder is chosen).</summary>
    bool IsSignedIn { get; }

    /// <summary>
    /// Starts a sign-in. <paramref name="callback"/> is called exactly once, on the main thread,
    /// with whether a player is signed in afterwards. <paramref name="autoCloudLoad"/> asks the
    /// client to load the cloud save right after a successful sign-in.
    /// </summary>
    void SignIn(bool autoCloudLoad, Action<bool> callback);

    /// <summary>Signs the player out (on the desktop: forgets the chosen cloud folder).</summary>
    void SignOut();

    /// <summary>
    /// Raised on the main thread when the signed-in state changes (the argument is whether a
    /// player was signed in before), and when a sign-in starts or stops waiting for the player.
    /// </summary>
    event Action<bool>? SignedInChanged;

    /// <summary>Whether a sign-in is waiting for the player (on the desktop: the folder chooser is open).</summary>
    bool IsChoosingFolder => false;

    /// <summary>What the player is signed in with, for the settings page to show (on the desktop: the cloud folder); null when signed out.</summary>
    string? SignedInFolder => null;

    /// <summary>Shows the service's achievements view.</summary>
    void ShowAchievements();
}
