using System.Globalization;
using Vantric.Engine;
using Vantric.Pages;
using Vantric.Platform.Video;
using Vantric.Shell;

namespace Vantric;

/// <summary>
/// Writes what the game shows to a file as it changes (<c>--state-log</c>), one line per change:
/// the frame number, then what changed. Tests that drive the real window step when the state they
/// wait for appears instead of after a guessed number of seconds or frames. The lines:
/// <code>
/// N frame                     every frame (what "one frame later" waits on)
/// N page NAME                 the page on top changed
/// N popup open NAME           a popup opened (NAME: its content's kind)
/// N popup close NAME          it went away
/// N level PACKID:INDEX        a level was loaded on the game page
/// N placed K                  K pieces lie on the board now
/// N won                       the level on the game page is solved
/// N video ready|none          whether a rewarded video can be shown
/// N film open|ended|closed    the rewarded film started, played to its end, or closed
/// N paused | resumed          the window was hidden (minimised) / shown again
/// N busy | settled            something animates (a tween, a held button, a list gliding) /
///                             nothing has for a few frames
/// </code>
/// Only polled state is read, each frame; the game itself is not changed by being watched.
/// </summary>
public sealed class StateLog : Component, IDisposable
{
    // Frames with nothing animating before "settled": a tween started in a frame may only begin
    // playing on the next one.
    private const int SETTLE_FRAMES = 3;

    private readonly StreamWriter _out;
    private long _frame;
    private string? _page;
    private readonly List<string> _popups = [];
    private readonly List<string> _seen = [];
    private string? _level;
    private int _placed = -1;
    private bool _won;
    private string? _video;
    private bool _watchingFilm;
    private bool _settled;
    private bool _paused;
    private int _quietFrames;

    public StateLog(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _out = new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" };
    }

    /// <summary>Starts a log on the engine's scene; it ends with the process.</summary>
    public static StateLog Attach(Engine.Engine engine, string path)
    {
        engine.MakeCurrent();
        var log = new Node("StateLog").AddComponent(new StateLog(path));
        engine.Quitting += log.Dispose;
        return log;
    }

    private void Write(string what) => _out.Write(string.Create(CultureInfo.InvariantCulture, $"{_frame} {what}\n"));

    protected override void LateUpdate()
    {
        _frame++;
        bool changed = false;
        if (Engine.IsPaused != _paused)
        {
            _paused = Engine.IsPaused;
            Write(_paused ? "paused" : "resumed");
        }
        if (Game.HasInstance) changed = Poll(Game.Instance);
        // Anything animating (a page sliding in, a piece snapping, the win sequence) is a tween.
        bool quiet = !changed && Engine.Tweens.PlayingCount == 0 && !Engine.Input.MouseHeld && Engine.Input.TouchCount == 0 && !Scrolling();
        _quietFrames = quiet ? _quietFrames + 1 : 0;
        bool settled = _quietFrames >= SETTLE_FRAMES;
        if (settled != _settled)
        {
            _settled = settled;
            Write(settled ? "settled" : "busy");
        }
        Write("frame");
    }

    private readonly List<Vantric.Engine.UI.ScrollView> _scrollViews = [];

    // A list gliding or springing back on the page on top (its motion is no tween).
    private bool Scrolling()
    {
        if (!Game.HasInstance || Game.Instance.PageManager?.CurrentPage is not { } page) return false;
        _scrollViews.Clear();
        page.Node.GetComponentsInChildren(_scrollViews);
        foreach (var view in _scrollViews) if (view.IsMoving) return true;
        return false;
    }

    private bool Poll(Game game)
    {
        bool changed = false;
        var page = game.PageManager?.CurrentPage;
        string? pageName = page?.GetType().Name;
        if (pageName != _page)
        {
            _page = pageName;
            Write("page " + (pageName ?? "none"));
            changed = true;
        }

        _seen.Clear();
        if (game.PopupManager is { } popups)
            foreach (var p in popups.OpenPopups) _seen.Add(p.Content?.GetType().Name ?? p.Node.Name);
        foreach (var name in _popups)
            if (!_seen.Contains(name)) { Write("popup close " + name); changed = true; }
        foreach (var name in _seen)
            if (!_popups.Contains(name)) { Write("popup open " + name); changed = true; }
        _popups.Clear();
        _popups.AddRange(_seen);

        if (page is GamePage gamePage && gamePage.PlayArea is { Loaded: true } area)
        {
            var packs = game.PackManager;
            string level = $"{(area.Pack ?? packs.CurrentPack)?.ResourceID ?? "file"}:{area.Level.Index}";
            if (level != _level)
            {
                _level = level;
                _placed = -1;
                _won = false;
                Write("level " + level);
                changed = true;
            }
            int placed = 0;
            foreach (var block in area.Blocks) if (block.OnBoard) placed++;
            if (placed != _placed)
            {
                _placed = placed;
                Write("placed " + placed.ToString(CultureInfo.InvariantCulture));
                changed = true;
            }
            if (gamePage.HasWon != _won)
            {
                _won = gamePage.HasWon;
                if (_won) Write("won");
                changed = true;
            }
        }
        else _level = null;

        string video = game.AdManager != null && game.AdManager.HasRewardedVideo() ? "ready" : "none";
        if (video != _video)
        {
            _video = video;
            Write("video " + video);
        }
        if (!_watchingFilm && game.VideoSdk is LocalVideoService service)
        {
            _watchingFilm = true;
            service.RewardedVideoShown += _ => Write("film open");
            service.RewardReceived += (_, _, _) => Write("film ended");
            service.RewardedVideoClosed += _ => Write("film closed");
        }
        return changed;
    }

    public void Dispose() => _out.Dispose();
}
