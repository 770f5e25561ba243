using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Desktop.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop;

/// <summary>
/// The game's own pages in the benchmark, each as a player sees it (see <see cref="BenchPage"/>):
/// its frame time (update, draw and present, as fast as the machine goes), beside the same frame's
/// triangles replayed by a plain draw loop (no scene, no caches: every layer drawn, one call per
/// recorded batch) and beside the empty frame; whether the cached frame shows what drawing every
/// layer shows; and for idle pages the share of a core at the game's own frame rate beside an
/// empty MonoGame window at 30 frames a second, each over the same number of seconds.
/// </summary>
internal sealed partial class BenchRunner
{
    private enum PageStep { Settle, Frames, Check, Replay, Idle }

    private const int PAGE_FRAMES = 120;
    private const double SETTLE_SECONDS = 2.5;
    private static double IdleSeconds =>
        double.TryParse(Environment.GetEnvironmentVariable("VANTRIC_BENCH_IDLE_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 20;

    private IReadOnlyList<BenchPage> _pages = Array.Empty<BenchPage>();
    private int _page = -1;
    private PageStep _step;
    private int _stepFrame, _pageFrame;
    private double _stepStartTime;
    private long _stepTicks, _stepBytes;
    private TimeSpan _stepCpu;
    private int _stepRefreshes;
    private double _frameMs, _frameBytes, _replayMs, _idleCpu, _idleFps;
    private string _look = "";
    private FrameCounters _pageCounters;
    private int _stillItems;
    private double _emptyIdle = -1;
    private double _emptyFrameMs = -1;
    private readonly List<RecordedBatch> _recorded = new();
    private BasicEffect? _plainEffect;
    private readonly Dictionary<(StencilMode, int), DepthStencilState> _plainStencil = new();
    private RasterizerState? _plainScissor;

    /// <summary>While replaying, the host does not step the engine: the plain loop draws, nothing else.</summary>
    public bool SkipStep { get; private set; }

    private bool InPages => _page >= 0;

    private bool StartPages()
    {
        _pages = _options.BenchPages ?? Array.Empty<BenchPage>();
        if (_pages.Count == 0) return false;
        Console.WriteLine($"pages at 540x960 (load average {LoadAverage()}); idle figures over {IdleSeconds:0} s each, an empty MonoGame window at 30 frames per second used {Pct(_emptyIdle)} of a core:");
        return NextPage();
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "n/a"; }
    }

    private static string Pct(double share) => share < 0 ? "n/a" : string.Create(CultureInfo.InvariantCulture, $"{share * 100:0.0} %");

    // The empty window, in its own process, for as long as a page's idle measurement (before the
    // pages, so its window has come and gone before their frames are timed).
    private void ProbeIdle()
    {
        if (_options.BenchPages is not { Count: > 0 }) return;
        _emptyIdle = ProbeIdleShare("--empty-window");
        Console.WriteLine($"idle: an empty MonoGame window at 30 frames per second uses {Pct(_emptyIdle)} of a core over {IdleSeconds:0} s");
        // What a single window-sized layer adds: a page whose moving motes lie between a picture
        // and the interface draws at least that much every frame.
        double copy = ProbeIdleShare("--empty-window-copy");
        Console.WriteLine($"idle: the same window copying one window-sized picture a frame (opaque, one to one) uses {Pct(copy)} of a core: {Ratio(copy, _emptyIdle)} the empty window");
    }

    private double ProbeIdleShare(string mode)
    {
        var line = ProbeLine(_options.SelfCommand, [mode, "--frames", ((int)(IdleSeconds * 30)).ToString(CultureInfo.InvariantCulture)], "idle: ");
        if (line == null) return -1;
        var figure = line.Split(' ')[1];
        return double.TryParse(figure, NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) ? pct / 100 : -1;
    }

    private bool NextPage()
    {
        if (++_page >= _pages.Count)
        {
            Console.WriteLine($"pages done (load average {LoadAverage()})");
            return false;
        }
        FrameRate = 0;
        SkipStep = false;
        _pageFrame = 0;
        _host.Engine.MakeCurrent();
        _pages[_page].Enter(_host.Engine);
        StartStep(PageStep.Settle);
        return true;
    }

    private void StartStep(PageStep step)
    {
        _step = step;
        _stepFrame = 0;
        _stepStartTime = _host.Engine.Time.Time;
        _stepTicks = Stopwatch.GetTimestamp();
        _stepBytes = GC.GetAllocatedBytesForCurrentThread();
        _stepCpu = Process.GetCurrentProcess().TotalProcessorTime;
        _stepRefreshes = _host.Renderer.BackdropRefreshes;
        _drawTicks = 0;
    }

    /// <summary>Draws a page frame: the scene, the cache check, or the plain replay.</summary>
    private void DrawPage()
    {
        long start = Stopwatch.GetTimestamp();
        DrawPageFrame();
        _drawTicks += Stopwatch.GetTimestamp() - start;
    }

    private long _drawTicks;
    private double _frameDrawMs;

    private void DrawPageFrame()
    {
        var renderer = _host.Renderer;
        switch (_step)
        {
            case PageStep.Check:
                _look = CheckLook();
                break;
            case PageStep.Replay:
                DrawRecorded();
                break;
            default:
                renderer.Draw(_host.Engine, _host.CurrentPresentation());
                _counters = renderer.Counters;
                break;
        }
    }

    // The same scene drawn with fresh caches and with every layer drawn (recording the triangles for the replay).
    private string CheckLook()
    {
        var result = LookCheck.Run(_host, _recorded);
        _stillItems = result.StillItems;
        return result.ToString();
    }

    // A plain loop over the recorded draw calls: states set per call, no scene walk, no caching.
    private void DrawRecorded()
    {
        var device = _host.GraphicsDevice;
        device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
        var pres = _host.CurrentPresentation();
        var vp = pres.Viewport;
        device.Viewport = new Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        _plainEffect ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _plainEffect.Projection = Matrix.CreateOrthographicOffCenter(0, pres.LogicalWidth, 0, pres.LogicalHeight, -1, 1);
        _plainScissor ??= new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.RasterizerState = _plainScissor;
        foreach (var b in _recorded)
        {
            device.BlendState = b.Stencil == StencilMode.Write ? BlendState.Opaque : BlendState.AlphaBlend;
            device.DepthStencilState = b.Stencil == StencilMode.Off ? DepthStencilState.None : PlainStencil(b.Stencil, b.StencilRef);
            device.ScissorRectangle = b.Scissor ?? new Rectangle(0, 0, pres.BackBufferWidth, pres.BackBufferHeight);
            _plainEffect.Texture = b.Texture;
            _plainEffect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, b.Vertices, 0, b.Vertices.Length, b.Indices, 0, b.Indices.Length / 3);
        }
        device.Viewport = new Viewport(0, 0, pres.BackBufferWidth, pres.BackBufferHeight);
    }

    private DepthStencilState PlainStencil(StencilMode mode, int reference)
    {
        if (_plainStencil.TryGetValue((mode, reference), out var s)) return s;
        s = new DepthStencilState
        {
            DepthBufferEnable = false,
            StencilEnable = true,
            StencilFunction = mode switch { StencilMode.Write => CompareFunction.Always, StencilMode.Inside => CompareFunction.Equal, _ => CompareFunction.NotEqual },
            StencilPass = mode == StencilMode.Write ? StencilOperation.Replace : StencilOperation.Keep,
            ReferenceStencil = reference & 255,
        };
        return _plainStencil[(mode, reference)] = s;
    }

    /// <summary>Counts a page frame; true when the benchmark is over.</summary>
    private bool PageAfterFrame()
    {
        var page = _pages[_page];
        var engine = _host.Engine;
        if (!SkipStep) page.EachFrame?.Invoke(engine, _pageFrame++);
        _stepFrame++;
        double gameTime = engine.Time.Time - _stepStartTime;
        switch (_step)
        {
            case PageStep.Settle:
                if (gameTime >= (page.SequenceSeconds > 0 ? 0.5 : SETTLE_SECONDS)) StartStep(PageStep.Frames);
                return false;
            case PageStep.Frames:
                bool done = page.SequenceSeconds > 0 ? gameTime >= page.SequenceSeconds : _stepFrame >= PAGE_FRAMES;
                if (!done) return false;
                _frameMs = Stopwatch.GetElapsedTime(_stepTicks).TotalMilliseconds / _stepFrame;
                _frameBytes = (GC.GetAllocatedBytesForCurrentThread() - _stepBytes) / (double)_stepFrame;
                _frameDrawMs = _drawTicks * 1000.0 / Stopwatch.Frequency / _stepFrame;
                _pageCounters = _counters;
                SkipStep = true;
                StartStep(PageStep.Check);
                return false;
            case PageStep.Check:
                StartStep(PageStep.Replay);
                return false;
            case PageStep.Replay:
                if (_stepFrame < PAGE_FRAMES) return false;
                _replayMs = Stopwatch.GetElapsedTime(_stepTicks).TotalMilliseconds / _stepFrame;
                SkipStep = false;
                PrintFrames();
                if (!page.Idle) return !NextPage();
                FrameRate = -1;
                StartStep(PageStep.Idle);
                return false;
            case PageStep.Idle:
                double wall = Stopwatch.GetElapsedTime(_stepTicks).TotalSeconds;
                if (wall < IdleSeconds) return false;
                _idleCpu = (Process.GetCurrentProcess().TotalProcessorTime - _stepCpu).TotalSeconds / wall;
                _idleFps = _stepFrame / wall;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    idle: {Pct(_idleCpu)} of a core at {_idleFps:0.0} frames per second, {(_host.Renderer.BackdropRefreshes - _stepRefreshes) / wall:0.0} backdrop redraws per second; empty window {Pct(_emptyIdle)}: {Ratio(_idleCpu, _emptyIdle)}"));
                return !NextPage();
        }
        return false;
    }

    private static string Ratio(double a, double b) => a < 0 || b <= 0 ? "n/a" : string.Create(CultureInfo.InvariantCulture, $"{a / b:0.00}x");

    private void PrintFrames()
    {
        var c = _pageCounters;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {_pages[_page].Name}: {_frameMs:0.00} ms/frame ({_frameDrawMs:0.00} of them drawing), {_frameBytes:0} managed bytes/frame, {c.Batches} batches, {_stillItems} items from the still-run picture"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    same triangles replayed by a plain loop (every layer, no caches): {_replayMs:0.00} ms/frame: {Ratio(_frameMs, _replayMs)}; empty frame {_emptyFrameMs:0.00} ms: {Ratio(_frameMs, _emptyFrameMs)}"));
        Console.WriteLine($"    look: {_look}");
    }
}
