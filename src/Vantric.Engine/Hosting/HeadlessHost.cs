using System.Numerics;
using Vantric.Engine.Audio;
using Vantric.Engine.Input;
using Vantric.Engine.Storage;

namespace Vantric.Engine.Hosting;

/// <summary>
/// Runs an engine without a window: the same frame loop with a fixed time step, input injected
/// by the caller and audio recorded by a <see cref="HeadlessAudioBackend"/>. Tests create the
/// root scene on <see cref="Engine"/>, inject touches, step frames and read the scene.
/// <para>Without a data directory in the options, the host uses a fresh temporary folder and
/// deletes it on <see cref="Dispose"/>, so headless runs never touch the player's real data.</para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The default time step: 60 frames per second.</summary>
    public const float DEFAULT_TIME_STEP = 1f / 60f;

    private readonly string? _temporaryDataDirectory;

    /// <summary>Creates the engine (it becomes this thread's current engine).</summary>
    public HeadlessHost(EngineOptions? options = null, float timeStep = DEFAULT_TIME_STEP)
    {
        if (!(timeStep > 0)) throw new ArgumentOutOfRangeException(nameof(timeStep), "The time step must be positive.");
        TimeStep = timeStep;
        Engine = new Engine(options);
        if (Engine.Options.DataDirectory == null)
        {
            _temporaryDataDirectory = Path.Combine(Path.GetTempPath(), "vantric-headless-" + Guid.NewGuid().ToString("N"));
            Engine.UseDataFolder(new DataFolder(_temporaryDataDirectory));
        }
        Audio = new HeadlessAudioBackend(() => Engine.Time.RealtimeSinceStartup);
        Engine.Audio.SetBackend(Audio);
    }

    /// <summary>The engine the host runs.</summary>
    public Engine Engine { get; }

    /// <summary>The recording audio back end (the audio clock is the engine's real time).</summary>
    public HeadlessAudioBackend Audio { get; }

    /// <summary>Seconds of game and real time per frame (unless <see cref="FollowTargetFrameRate"/>).</summary>
    public float TimeStep { get; set; }

    /// <summary>
    /// When true, each frame lasts 1 / <see cref="Engine.TargetFrameRate"/> seconds, as the window's
    /// fixed time step does, so a game that switches between 30 and 60 frames per second runs at the
    /// rate it chose; a target of 0 or less falls back to <see cref="TimeStep"/>.
    /// </summary>
    public bool FollowTargetFrameRate { get; set; }

    /// <summary>The length of the next frame.</summary>
    public float FrameTime => FollowTargetFrameRate && Engine.TargetFrameRate > 0 ? 1f / Engine.TargetFrameRate : TimeStep;

    /// <summary>The engine's input, where the helpers below queue their events.</summary>
    public InputState Input => Engine.Input;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount => Engine.Time.FrameCount;

    #region Frames

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="TimeStep"/> each.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed; returns the frames run.</summary>
    public int StepSeconds(double seconds)
    {
        int frames = 0;
        for (double passed = 0; passed < seconds - 1e-7; frames++)
        {
            float dt = FrameTime;
            Engine.Step(dt);
            passed += dt;
        }
        return frames;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame, so a condition
    /// that already holds runs none) and returns the number of frames run. Throws
    /// <see cref="TimeoutException"/> when it still does not hold after <paramref name="maxFrames"/> frames.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Engine.Step(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    #endregion

    #region Reading the scene

    /// <summary>
    /// The node at a "/"-separated path of names from a root ("Game/Pages/GamePage"), or null.
    /// The first root (and child) of each name wins.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Engine.Roots)
        {
            if (root.Name != rootName) continue;
            return slash < 0 ? root : root.Find(path[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene (depth-first, active nodes only), or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in Engine.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    #endregion

    #region Input

    /// <summary>Puts finger <paramref name="fingerId"/> down at a screen position (pixels, origin bottom-left), seen next frame.</summary>
    public void TouchDown(int fingerId, Vector2 position) => Input.QueueFingerDown(fingerId, position);

    /// <summary>Moves a finger that is down.</summary>
    public void TouchMove(int fingerId, Vector2 position) => Input.QueueFingerMove(fingerId, position);

    /// <summary>Lifts a finger.</summary>
    public void TouchUp(int fingerId, Vector2 position) => Input.QueueFingerUp(fingerId, position);

    /// <summary>Cancels a finger's touch (as the system does on focus loss).</summary>
    public void TouchCancel(int fingerId, Vector2 position) => Input.QueueFingerCancel(fingerId, position);

    /// <summary>Presses the left mouse button at a position.</summary>
    public void MouseDown(Vector2 position) => Input.QueueMouseDown(position);

    /// <summary>Moves the pointer.</summary>
    public void MouseMove(Vector2 position) => Input.QueueMouseMove(position);

    /// <summary>Releases the left mouse button at a position.</summary>
    public void MouseUp(Vector2 position) => Input.QueueMouseUp(position);

    /// <summary>Presses and releases the back key: the next frame sees it pressed and released.</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary>Presses and releases a key within the next frame.</summary>
    public void PressKey(Key key)
    {
        Input.QueueKey(key, true);
        Input.QueueKey(key, false);
    }

    /// <summary>
    /// A whole drag with one finger: down at <paramref name="from"/>, then <paramref name="frames"/>
    /// frames of even moves to <paramref name="to"/>, then up there; steps every frame including the
    /// one that reports the end.
    /// </summary>
    public void Drag(int fingerId, Vector2 from, Vector2 to, int frames = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        TouchDown(fingerId, from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            TouchMove(fingerId, Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        TouchUp(fingerId, to);
        Step();
    }

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public void Tap(int fingerId, Vector2 position)
    {
        TouchDown(fingerId, position);
        Step();
        TouchUp(fingerId, position);
        Step();
    }

    #endregion

    #region Focus and background

    /// <summary>Reports a focus change to the components now.</summary>
    public void SetFocus(bool hasFocus) => Engine.NotifyFocus(hasFocus);

    /// <summary>Reports going to the background (true) or coming back (false) now.</summary>
    public void SetPaused(bool paused) => Engine.NotifyPause(paused);

    /// <summary>
    /// The app goes to the background for <paramref name="seconds"/> of real time and comes back,
    /// the order a phone reports it: focus lost, paused, (time passes, no frames), resumed, focus regained.
    /// </summary>
    public void SpendInBackground(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        SetFocus(false);
        SetPaused(true);
        Engine.Time.AddRealTime(seconds);
        SetPaused(false);
        SetFocus(true);
    }

    #endregion

    /// <summary>Destroys the scene and deletes the temporary data folder, if the host made one.</summary>
    public void Dispose()
    {
        Engine.MakeCurrent();
        Engine.Clear();
        if (_temporaryDataDirectory != null && Directory.Exists(_temporaryDataDirectory))
        {
            try { Directory.Delete(_temporaryDataDirectory, recursive: true); }
            catch (IOException) { /* a file still open elsewhere: the temp folder is cleaned by the system */ }
        }
    }
}
