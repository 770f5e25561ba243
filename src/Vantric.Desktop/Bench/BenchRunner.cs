using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Desktop.Graphics;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop;

using Vantric.Engine;

/// <summary>
/// The --bench mode: in one window and one run, for each screen size, frames of an empty clear, of
/// the benchmark scene through the engine's renderer, and of the same sprites and labels drawn by a
/// plain SpriteBatch + FontStashSharp loop. Prints frame time, managed bytes per frame and the
/// renderer's batch, texture and stencil counts; before that, the start-up times of the program and
/// of an empty MonoGame window, each measured in a fresh process.
/// </summary>
internal sealed partial class BenchRunner
{
    private const int WARM_FRAMES = 20;
    private const int MEASURED_FRAMES = 120;
    // Phases alternate over several rounds and each figure is the median of its rounds, so a burst
    // of load from elsewhere on the machine moves one round, not the result.
    private const int ROUNDS = 5;
    private static readonly (int W, int H)[] SIZES = { (540, 960), (1080, 1920) };
    private enum Phase { Empty, Scene, Plain }

    private readonly GameWindowHost _host;
    private readonly DesktopHostOptions _options;
    private readonly SpriteBatch _spriteBatch;
    private readonly Stopwatch _watch = new();
    private readonly List<(Rectangle Dest, Rectangle Src, XnaColor Color)> _plainSprites = new();
    private readonly List<(DynamicSpriteFont Font, string Text, Vector2 Position, XnaColor Color)> _plainLabels = new();
    private readonly List<SpriteRenderer> _spriteScratch = new();
    private readonly List<TextLabel> _labelScratch = new();
    private Node? _root;
    private int _size = -1;
    private Phase _phase;
    private int _frame;
    private long _bytesAtStart;
    private double _ticksAtStart;
    private FrameCounters _counters;
    private readonly double[][] _ms = { new double[ROUNDS], new double[ROUNDS], new double[ROUNDS] };
    private readonly double[][] _bytes = { new double[ROUNDS], new double[ROUNDS], new double[ROUNDS] };
    private int _round;

    public BenchRunner(GameWindowHost host, DesktopHostOptions options)
    {
        _host = host;
        _options = options;
        _spriteBatch = new SpriteBatch(host.GraphicsDevice);
        PrintStartup();
        NextSize();
    }

    // Start-up varies by tens of milliseconds from run to run (the window alone by up to 60 here): seven rounds steady the median.
    private const int STARTUP_ROUNDS = 7;

    // Start-up of this program and of an empty window, each in fresh processes, interleaved; medians.
    // With VANTRIC_BENCH_R2R naming a ReadyToRun publish of the program (as packaged), the same for it.
    private void PrintStartup()
    {
        var (o, e, phases) = StartupOf(_options.SelfCommand);
        foreach (var p in phases) Console.WriteLine("  " + p);
        ProbeIdle();
        PrintIdleStates();
        Console.WriteLine($"startup: first frame (the menu) {Ms(o)} ms after process start; empty MonoGame window {Ms(e)} ms: {Ratio(o, e)} (medians of {STARTUP_ROUNDS} interleaved runs, load average {LoadAverage()})");
        var r2r = Environment.GetEnvironmentVariable("VANTRIC_BENCH_R2R");
        if (string.IsNullOrEmpty(r2r) || !File.Exists(r2r))
        {
            Console.WriteLine("startup, ReadyToRun publish: not measured (set VANTRIC_BENCH_R2R to a published Vantric; benchmarks/window-bench.sh does)");
            return;
        }
        var (ro, re, rphases) = StartupOf([r2r]);
        foreach (var p in rphases) Console.WriteLine("  ReadyToRun " + p);
        Console.WriteLine($"startup, ReadyToRun publish: first frame (the menu) {Ms(ro)} ms after process start; empty MonoGame window from the same publish {Ms(re)} ms: {Ratio(ro, re)}; against the build's empty window {Ms(e)} ms: {Ratio(ro, e)} (load average {LoadAverage()})");
    }

    private (double Own, double Empty, List<string> Phases) StartupOf(IReadOnlyList<string> command)
    {
        var own = new List<double>();
        var empty = new List<double>();
        List<string> phases = new();
        for (int r = 0; r < STARTUP_ROUNDS; r++)
        {
            var lines = new List<string>();
            own.Add(Probe(command, "--startup-probe", lines));
            if (r == STARTUP_ROUNDS - 1) phases = lines.Where(l => l.StartsWith("startup: ", StringComparison.Ordinal) && !l.Contains("first frame drawn")).ToList();
            empty.Add(Probe(command, "--empty-window", null));
        }
        return (MedianOf(own), MedianOf(empty), phases);
    }

    private static double MedianOf(List<double> v)
    {
        var ok = v.Where(x => x >= 0).OrderBy(x => x).ToList();
        return ok.Count == 0 ? -1 : ok[ok.Count / 2];
    }

    private static string Ms(double seconds) => seconds < 0 ? "n/a" : (seconds * 1000).ToString("0", CultureInfo.InvariantCulture);

    // Starts the program again with one option and reads the "first frame … ms" figure it prints.
    private double Probe(IReadOnlyList<string> command, string option, List<string>? lines)
    {
        var line = ProbeLine(command, [option], "first frame drawn ", lines);
        if (line == null) return -1;
        var rest = line[(line.IndexOf("first frame drawn ", StringComparison.Ordinal) + "first frame drawn ".Length)..].Split(' ')[0];
        return double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms / 1000 : -1;
    }

    // Runs the program with more options and returns its first output line that holds the marker.
    private string? ProbeLine(IReadOnlyList<string> command, IReadOnlyList<string> options, string marker, List<string>? lines = null)
    {
        if (command.Count == 0) return null;
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        for (int i = 1; i < command.Count; i++) psi.ArgumentList.Add(command[i]);
        foreach (var o in options) psi.ArgumentList.Add(o);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(120000);
            string? found = null;
            foreach (var line in output.Split('\n'))
            {
                lines?.Add(line.TrimEnd());
                if (found == null && line.Contains(marker, StringComparison.Ordinal)) found = line.Trim();
            }
            if (found == null) Console.WriteLine($"probe {string.Join(' ', options)} printed no figure: {err.Result.Trim()}");
            return found;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"probe {string.Join(' ', options)} failed: {e.Message}");
            return null;
        }
    }

    private bool NextSize()
    {
        _size++;
        if (_size >= SIZES.Length) return false;
        var (w, h) = SIZES[_size];
        Resize(w, h);
        var engine = _host.Engine;
        _root?.DestroyImmediate();
        engine.MakeCurrent();
        _root = _options.BenchScene?.Invoke(engine) ?? new Node("Empty bench scene");
        CapturePlain();
        StartPhase(Phase.Empty);
        return true;
    }

    private void Resize(int w, int h)
    {
        var g = _host.Graphics;
        g.PreferredBackBufferWidth = w;
        g.PreferredBackBufferHeight = h;
        g.ApplyChanges();
        _host.LogicalWidth = w;
        _host.LogicalHeight = h;
        var engine = _host.Engine;
        engine.Screen.Set(w, h, engine.Screen.Dpi);
    }

    private bool _demo;
    private int _demoWarmFrame = -1;
    private double _demoStartTime;

    // Last, the program's own start scene (the game, or with --scene reference the reference
    // scene's outlined text, particles, interface and sound) at the
    // default size: its frame time and, above all, that it allocates nothing per frame either.
    private void StartDemo()
    {
        _demo = true;
        FrameRate = 0;
        Resize(540, 960);
        _root!.DestroyImmediate();
        var engine = _host.Engine;
        engine.MakeCurrent();
        _host.StartScene(engine);
        _demoStartTime = engine.Time.Time;
        _phase = Phase.Scene;
        _frame = 0;
    }

    private void StartPhase(Phase p)
    {
        _phase = p;
        _frame = 0;
        _root!.SetActive(p == Phase.Scene);
    }

    /// <summary>The frame-rate target the host applies: 0 (none) while frame times are measured, then 60 and 30; −1 leaves the game's own.</summary>
    public int FrameRate { get; private set; }

    private int _rateIndex = -1;
    private long _rateStart;
    private static readonly int[] RATES = { 60, 30 };
    private const int RATE_FRAMES = 90;

    // After the frame times, the normal loop with a target: does it hold 60 and 30 frames per second?
    private bool NextRate()
    {
        if (_rateIndex >= 0)
        {
            double s = Stopwatch.GetElapsedTime(_rateStart).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame-rate target {RATES[_rateIndex]}: {(RATE_FRAMES - 10) / s:0.0} frames per second"));
        }
        if (++_rateIndex >= RATES.Length) return false;
        FrameRate = RATES[_rateIndex];
        _frame = 0;
        _root!.SetActive(true);
        _phase = Phase.Scene;
        return true;
    }

    /// <summary>Draws the current phase's frame.</summary>
    public void Draw()
    {
        if (InPages) { DrawPage(); return; }
        if (_phase != Phase.Scene) _host.GraphicsDevice.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
        switch (_phase)
        {
            case Phase.Scene:
                _host.Renderer.Draw(_host.Engine, _host.CurrentPresentation());
                _counters = _host.Renderer.Counters;
                break;
            case Phase.Plain:
                DrawPlain();
                break;
        }
    }

    /// <summary>Counts the frame just presented; true when the benchmark is over.</summary>
    public bool AfterFrame()
    {
        if (InPages) return PageAfterFrame();
        _frame++;
        if (_demo)
        {
            // Warm up for three seconds of scene time: the particles' pool grows to its steady size and the start tone ends.
            if (_demoWarmFrame < 0)
            {
                if (_host.Engine.Time.Time - _demoStartTime < 3.0) return false;
                _demoWarmFrame = _frame;
                _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                _ticksAtStart = Stopwatch.GetTimestamp();
            }
            if (_frame < _demoWarmFrame + MEASURED_FRAMES * 2) return false;
            double ms = Stopwatch.GetElapsedTime((long)_ticksAtStart).TotalMilliseconds / (MEASURED_FRAMES * 2);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart) / (double)(MEASURED_FRAMES * 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"540x960 the program's start scene: {ms:0.00} ms/frame, {bytes:0} managed bytes/frame, {_counters.Batches} batches, {_counters.TextureSwitches} texture switches, {_counters.StencilSwitches} stencil switches"));
            return !StartPages();
        }
        if (_rateIndex >= 0)
        {
            if (_frame == 10) _rateStart = Stopwatch.GetTimestamp();
            if (_frame < RATE_FRAMES || NextRate()) return false;
            StartDemo();
            return false;
        }
        if (_frame == WARM_FRAMES)
        {
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _ticksAtStart = Stopwatch.GetTimestamp();
        }
        if (_frame < WARM_FRAMES + MEASURED_FRAMES) return false;
        _ms[(int)_phase][_round] = Stopwatch.GetElapsedTime((long)_ticksAtStart).TotalMilliseconds / MEASURED_FRAMES;
        _bytes[(int)_phase][_round] = (GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart) / (double)MEASURED_FRAMES;
        if (_phase != Phase.Plain) { StartPhase(_phase + 1); return false; }
        if (++_round < ROUNDS) { StartPhase(Phase.Empty); return false; }
        Report();
        return !NextSize() && !NextRate();
    }

    private void Report()
    {
        var pp = _host.GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var ic = CultureInfo.InvariantCulture;
        for (int p = 0; p < 3; p++)
        {
            string name = p switch { 0 => "empty frame (clear only)", 1 => "reference scene (renderer)", _ => "plain SpriteBatch+FontStashSharp" };
            string extra = p == 1
                ? $", {_counters.Batches} batches, {_counters.TextureSwitches} texture switches, {_counters.StencilSwitches} stencil switches, {_counters.Triangles} triangles"
                : "";
            Console.WriteLine(string.Create(ic, $"{w}x{h} {name}: {Median(_ms[p]):0.00} ms/frame (rounds {Range(_ms[p])}), {_bytes[p].Max():0} managed bytes/frame{extra}"));
        }
        Console.WriteLine(string.Create(ic, $"{w}x{h} reference scene / plain loop: {Median(_ms[1]) / Median(_ms[2]):0.00}x"));
        if (w == 540 && h == 960) _emptyFrameMs = Median(_ms[0]);
        _round = 0;
    }

    private static double Median(double[] v)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[c.Length / 2];
    }

    private static string Range(double[] v) => string.Create(CultureInfo.InvariantCulture, $"{v.Min():0.00}–{v.Max():0.00}");

    // The plain loop draws exactly the scene's sprites (as axis-aligned rectangles) and labels (as
    // FontStashSharp strings at their rectangles), without the engine: the floor for this content.
    private void CapturePlain()
    {
        _plainSprites.Clear();
        _plainLabels.Clear();
        var engine = _host.Engine;
        var cam = engine.Camera;
        int h = engine.Screen.Height;
        var atlas = _host.Renderer.Atlas;
        _spriteScratch.Clear();
        _root!.GetComponentsInChildren(_spriteScratch);
        foreach (var s in _spriteScratch)
        {
            var b = s.WorldBounds;
            var lo = cam.WorldToScreen(new System.Numerics.Vector3(b.X, b.Y, 0));
            var hi = cam.WorldToScreen(new System.Numerics.Vector3(b.XMax, b.YMax, 0));
            atlas.GetUv(s.Sprite, out var uv0, out var uv1);
            var src = new Rectangle((int)(uv0.X * ShapeAtlas.SIZE), (int)(uv0.Y * ShapeAtlas.SIZE),
                Math.Max(1, (int)((uv1.X - uv0.X) * ShapeAtlas.SIZE)), Math.Max(1, (int)((uv1.Y - uv0.Y) * ShapeAtlas.SIZE)));
            var c = s.Color;
            _plainSprites.Add((new Rectangle((int)lo.X, h - (int)hi.Y, (int)(hi.X - lo.X), (int)(hi.Y - lo.Y)), src,
                new XnaColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A)));
        }
        _labelScratch.Clear();
        _root.GetComponentsInChildren(_labelScratch);
        foreach (var l in _labelScratch)
        {
            var family = l.Font;
            if (family == null) continue;
            var font = _host.Renderer.Glyphs.SystemOf(family.Regular).GetFont(l.FontSize);
            var b = l.WorldBounds;
            var tl = cam.WorldToScreen(new System.Numerics.Vector3(b.X, b.YMax, 0));
            var c = l.Color;
            _plainLabels.Add((font, l.Text, new Vector2(tl.X, h - tl.Y), new XnaColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A)));
        }
    }

    private void DrawPlain()
    {
        _spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        var tex = _host.Renderer.Atlas.Primary;
        for (int i = 0; i < _plainSprites.Count; i++)
        {
            var s = _plainSprites[i];
            _spriteBatch.Draw(tex, s.Dest, s.Src, s.Color);
        }
        for (int i = 0; i < _plainLabels.Count; i++)
        {
            var l = _plainLabels[i];
            l.Font.DrawText(_spriteBatch, l.Text, l.Position, l.Color);
        }
        _spriteBatch.End();
    }
}

/// <summary>
/// A bare MonoGame window that clears and reports when its first frame was drawn; given a number
/// of frames, it goes on clearing at 30 frames a second and reports the share of a core it used
/// over them (what an idle window costs on this machine, the reference for the game's idle pages).
/// </summary>
internal sealed class EmptyGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _idleFrames;
    private readonly bool _copy;
    private int _frames;
    private TimeSpan _cpuAtStart;
    private long _ticksAtStart;
    private RenderTarget2D? _picture;
    private SpriteBatch? _batch;

    public EmptyGame(int width, int height, int idleFrames = 0, bool copy = false)
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        _idleFrames = idleFrames;
        _copy = copy;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 30);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        if (_copy) CopyPicture();
        base.Draw(gameTime);
    }

    // One opaque, unfiltered, one-to-one copy of a window-sized picture: the cheapest full-window layer there is.
    private void CopyPicture()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (_picture == null)
        {
            _picture = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            GraphicsDevice.SetRenderTarget(_picture);
            GraphicsDevice.Clear(new XnaColor(40, 80, 120));
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(XnaColor.Black);
            _batch = new SpriteBatch(GraphicsDevice);
        }
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_picture, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), XnaColor.White);
        _batch.End();
    }

    protected override void UnloadContent()
    {
        _picture?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_frames++ == 0)
        {
            double s = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: first frame drawn {s * 1000:0} ms after process start (empty window)"));
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _ticksAtStart = Stopwatch.GetTimestamp();
        }
        if (_frames <= _idleFrames) return;
        if (_idleFrames > 0)
        {
            double wall = Stopwatch.GetElapsedTime(_ticksAtStart).TotalSeconds;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle: {cpu / wall * 100:0.0} % of a core over {wall:0.0} s at {(_frames - 1) / wall:0.0} frames per second (empty window{(_copy ? ", one full-window copy a frame" : "")})"));
        }
        Exit();
    }
}
