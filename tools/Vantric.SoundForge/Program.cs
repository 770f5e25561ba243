/*
 * Runs one of two jobs, chosen by the first argument. The render path compares the recipes with
 * the game's clip list, resolves the names, renders every clip into memory in parallel, and only
 * then writes files and table rows one by one. The spectrogram path returns before that
 * comparison, so it works even while the lists disagree. Exit code 2 means bad arguments, 1 a
 * mismatch of the lists, 0 success; exceptions from the helpers are not caught here.
 */
using System.Globalization;
using Vantric.SoundForge;

// Writes every clip the game plays as a WAV file into the given folder and prints its figures.
//   dotnet run --project tools/Vantric.SoundForge -- content/Audio [clip names...]
//   dotnet run --project tools/Vantric.SoundForge -- --spectrogram clip.wav out.png [--loop-point SECONDS]
// The second form draws a clip's spectrogram; with --loop-point it draws the last and first
// SECONDS of a loop side by side, the loop point marked in the middle.
if (args.Length < 1 || (args[0] == "--spectrogram" && args.Length is not (3 or 5)))
{
    Console.Error.WriteLine("usage: Vantric.SoundForge <output folder> [clip name ...]");
    Console.Error.WriteLine("       Vantric.SoundForge --spectrogram <clip.wav> <out.png> [--loop-point SECONDS]");
    return 2;
}
if (args[0] == "--spectrogram")
{
    double? loopPoint = null;
    if (args.Length == 5)
    {
        if (args[3] != "--loop-point" || !double.TryParse(args[4], CultureInfo.InvariantCulture, out double around) || around <= 0)
        {
            Console.Error.WriteLine("--loop-point wants a positive number of seconds");
            return 2;
        }
        loopPoint = around;
    }
    return DrawSpectrogram(args[1], args[2], loopPoint);
}

// A mismatch stops the run before the folder is created, even if the clips asked for are not the
// ones at odds.
var (missing, unused) = Forge.CheckAgainstGame();
if (missing.Count > 0 || unused.Count > 0)
{
    foreach (string name in missing) Console.Error.WriteLine($"no recipe for the game's clip {name}");
    foreach (string name in unused) Console.Error.WriteLine($"recipe {name} is not a clip the game plays");
    return 1;
}

string folder = args[0];
Directory.CreateDirectory(folder);
var wanted = args.Length > 1 ? args[1..] : Forge.ClipNames.ToArray();
// ToArray resolves every name now, so an unknown one throws before any rendering starts.
var recipes = wanted.Select(Forge.Recipe).ToArray();

var watch = System.Diagnostics.Stopwatch.StartNew();
var clips = new RenderedClip[recipes.Length];
// Each pass writes only its own slot, so no lock is needed and the output keeps the order of the
// names.
Parallel.For(0, recipes.Length, i => clips[i] = Forge.Render(recipes[i]));

var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"{"clip",-30} {"Hz",6} {"seconds",8} {"peak dB",8} {"rms dB",8} {"loud dB",8} {"bytes",9}");
long total = 0;
foreach (var clip in clips)
{
    byte[] wav = Forge.ToWav(clip);
    File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), wav);
    total += wav.Length;
    Console.WriteLine(string.Format(inv, "{0,-30} {1,6} {2,8:0.000} {3,8:0.0} {4,8:0.0} {5,8:0.0} {6,9}{7}",
        clip.Name, clip.Rate, clip.Seconds, Levels.ToDb(clip.Levels.Peak), Levels.ToDb(clip.Levels.Rms),
        Levels.ToDb(clip.Levels.Loudness), wav.Length, clip.PeakLimited ? "  (peak-limited)" : ""));
}
Console.WriteLine(string.Format(inv, "{0} clips, {1:0.00} MB, rendered in {2:0.0} s",
    clips.Length, total / 1048576.0, watch.Elapsed.TotalSeconds));
return 0;

static int DrawSpectrogram(string wavPath, string pngPath, double? loopPoint)
{
    var (rate, samples) = Forge.ReadWav(File.ReadAllBytes(wavPath));
    IReadOnlyList<double> view = samples;
    double[] markers = [];
    if (loopPoint is double around)
    {
        view = Spectrogram.AroundLoopPoint(samples, rate, around);
        // The view holds this many seconds on either side of the join, so the same number is its
        // middle: 1.5 gives a 3 s view marked at 1.5.
        markers = [around];
    }
    double seconds = (double)view.Count / rate;
    // A hundred columns a second within limits: 8 s gives 800, a 48 s loop would give 4800 and is
    // held to 1600.
    int width = Math.Clamp((int)Math.Round(seconds * 100), 400, 1600);
    File.WriteAllBytes(pngPath, Spectrogram.Render(view, rate, width, 400, markers));
    // Length and energy share come from the whole clip, even when only the loop point is drawn.
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.00} s at {2} Hz, {3:0.0} % of the energy above 300 Hz -> {4}",
        Path.GetFileName(wavPath), (double)samples.Length / rate, rate, 100 * Spectrum.ShareAbove(samples, rate, 300), pngPath));
    return 0;
}
