namespace Vantric.Shell;

/// <summary>
/// The games-service client for cloud saves and achievements. The cloud folder behind it is not
/// built yet: <see cref="Initialize"/> keeps the options it was started with and never reports
/// the end of its initialisation, so no start-up sync runs until the real client exists.
/// </summary>
public sealed class CloudClient : Vantric.Platform.IGamesService
{
    /// <summary>Raised on the main thread when the client has finished initialising.</summary>
#pragma warning disable CS0067 // raised by the client once it talks to the cloud folder
    public event Action? InitializeComplete;
#pragma warning restore CS0067

    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The options of the start-up call: cloud save, automatic sign-in, automatic cloud load.</summary>
    public (bool CloudSave, bool AutoSignIn, bool AutoCloudLoad) Options { get; private set; }

    /// <summary>Starts the client with the given options (once, at start-up).</summary>
    public void Initialize(bool enableCloudSave, bool autoSignIn, bool autoCloudLoad)
    {
        Initialized = true;
        Options = (enableCloudSave, autoSignIn, autoCloudLoad);
    }

    // Until the cloud folder exists nobody can be signed in: a sign-in answers "not signed in".
#pragma warning disable CS0067
    /// <inheritdoc/>
    public event Action<bool>? SignedInChanged;
#pragma warning restore CS0067

    /// <inheritdoc/>
    public bool IsSignedIn => false;

    /// <inheritdoc/>
    public void SignIn(bool autoCloudLoad, Action<bool> callback) => callback(false);

    /// <inheritdoc/>
    public void SignOut() { }

    /// <inheritdoc/>
    public void ShowAchievements() { }
}
