/*
 * Tests how ResourceLoader turns names such as "Packs/Intro" into text or audio clips from a
 * content folder. The constructor writes a small content tree into a temporary folder, and since
 * xUnit builds a new instance for each test, a test may delete files without touching the others.
 * Several tests delete a file after a read, so that a later success can only come from memory.
 * Failed loads are expected to give null and leave a log entry, not to throw.
 */
using Vantric.Engine;
using Vantric.Engine.Audio;
using Vantric.Engine.Resources;

namespace Vantric.Tests.Engine.Resources;

public class ResourceLoaderTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly ResourceLoader _resources;

    public ResourceLoaderTests()
    {
        _dir.Write("content/Packs/Intro.txt", "level one\nlevel two\n");
        _dir.Write("content/Themes/Ocean.json", "{\"BackgroundColor\": \"#102030\"}");
        // 800 samples at 8000 a second last 0.1 seconds, the length the clip tests expect.
        _dir.Write("content/Audio/beep.wav", WavReader.Write(1, 8000, new short[800]));
        _dir.Write("content/Audio/broken.wav", "RIFF but not really");
        // Placed beside the content folder, where "Packs/../../secret" would land if it were
        // followed. The file exists, so a null there means the name was refused, not that nothing
        // was found.
        _dir.Write("secret.txt", "outside the content folder");
        _resources = new ResourceLoader(_dir.File("content"));
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void NamesMapToFilesByTheirFolder()
    {
        Assert.Equal("level one\nlevel two\n", _resources.LoadText("Packs/Intro"));
        Assert.Equal("{\"BackgroundColor\": \"#102030\"}", _resources.LoadText("Themes/Ocean"));
        var clip = _resources.LoadClip("Audio/beep");
        Assert.NotNull(clip);
        Assert.Equal(("beep", 0.1), (clip.Name, clip.Length));
        // Load has no type in its name: the result is a string or a clip depending on the folder
        // the name begins with.
        Assert.IsType<string>(_resources.Load("Packs/Intro"));
        Assert.IsType<AudioClip>(_resources.Load("Audio/beep"));
    }

    [Fact]
    public void ClipsAreLoadedOnceAndCached()
    {
        var first = _resources.LoadClip("Audio/beep");
        // With the file gone, only a kept clip can answer the second load.
        File.Delete(_dir.File("content/Audio/beep.wav"));
        Assert.Same(first, _resources.LoadClip("Audio/beep"));
    }

    [Fact]
    public void A_prefetched_clip_is_the_clip_a_load_gives_and_is_kept()
    {
        // The name is given twice on purpose: a repeat must neither fail nor lead to two different
        // clips.
        _resources.PrefetchClips(["Audio/beep", "Audio/beep"]);
        var clip = _resources.LoadClip("Audio/beep");
        Assert.NotNull(clip);
        Assert.Equal(("beep", 0.1), (clip.Name, clip.Length));
        Assert.Same(clip, _resources.LoadClip("Audio/beep"));
    }

    [Fact]
    public void A_clip_read_before_the_loader_existed_is_taken_over_once()
    {
        // The early read is static and runs before there is a loader to own it. It must finish
        // before the file is deleted below, and the name that leads outside the folder must not
        // stop the good one from being read.
        Bounded.Wait(ResourceLoader.PrefetchClipsEarly(_dir.File("content"), ["Audio/beep", "Audio/../../secret"]), TimeSpan.FromSeconds(30), "The early read did not finish.");
        File.Delete(_dir.File("content/Audio/beep.wav"));
        var loader = new ResourceLoader(_dir.File("content"));
        // This call hands the early read to the loader, so the load below works without the file.
        loader.PrefetchClips(["Audio/beep"]);
        Assert.Equal(("beep", 0.1), (loader.LoadClip("Audio/beep")?.Name, loader.LoadClip("Audio/beep")?.Length));
        // The read went to the first loader: a second one reads the (now missing) file itself.
        var second = new ResourceLoader(_dir.File("content"));
        second.PrefetchClips(["Audio/beep"]);
        using var log = new LogCapture();
        Assert.Null(second.LoadClip("Audio/beep"));
    }

    [Theory]
    [InlineData("Audio/missing")]
    [InlineData("Audio/broken")]
    [InlineData("Audio/../../secret")]
    public void A_prefetched_clip_that_cannot_be_read_is_reported_when_loaded(string name)
    {
        // The failure must stay quiet here and come out at the load. The log capture starts after
        // this call, so a report made only during it would not satisfy the test.
        _resources.PrefetchClips([name]);
        using var log = new LogCapture();
        Assert.Null(_resources.LoadClip(name));
        Assert.NotEmpty(log.Entries);
    }

    [Theory]
    [InlineData("Packs/Missing")]
    [InlineData("Themes/Missing")]
    [InlineData("Audio/missing")]
    [InlineData("Audio/broken")]
    [InlineData("Packs/../../secret")]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void MissingBrokenOrUnsafeResourcesGiveNull(string name)
    {
        using var log = new LogCapture();
        Assert.Null(_resources.Load(name));
        Assert.Null(_resources.LoadText(name));
        Assert.Null(_resources.LoadClip(name));
        // Checked once after the three loads: it proves that at least one of them reported, not
        // that each did.
        Assert.NotEmpty(log.Entries);
    }

    [Fact]
    public void WithoutAContentFolderEverythingIsMissing()
    {
        var loader = new ResourceLoader(_dir.File("no-such-folder"));
        Assert.Null(loader.LoadText("Packs/Intro"));
        Assert.Null(loader.LoadClip("Audio/beep"));
    }

    [Fact]
    public void ContentRootIsFoundByWalkingUp()
    {
        Directory.CreateDirectory(_dir.File("app/bin/Debug/net10.0"));
        Assert.Equal(_dir.File("content"), ResourceLoader.FindContentRoot(_dir.File("app/bin/Debug/net10.0")));
        // The walk from net10.0 passes app/bin before it reaches the outer folder, so this nearer
        // content folder now wins over the one found above.
        Directory.CreateDirectory(_dir.File("app/bin/content/Packs"));
        Assert.Equal(_dir.File("app/bin/content"), ResourceLoader.FindContentRoot(_dir.File("app/bin/Debug/net10.0")));
    }

    [Fact]
    public void EngineUsesTheContentRootOption()
    {
        var engine = new global::Vantric.Engine.Engine(new EngineOptions { ContentRoot = _dir.File("content") });
        Assert.Equal("level one\nlevel two\n", engine.Resources.LoadText("Packs/Intro"));
    }
}
