using System.Globalization;
using Vantric.SoundForge;

// Writes every clip the game plays as a WAV file into the given folder and prints its figures.
//   dotnet run --project tools/Vantric.SoundForge -- content/Audio [clip names...]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Vantric.SoundForge <output folder> [clip name ...]");
    return 2;
}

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
var recipes = wanted.Select(Forge.Recipe).ToArray();

var watch = System.Diagnostics.Stopwatch.StartNew();
var clips = new RenderedClip[recipes.Length];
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
