/*
 * Feeds thousands of damaged copies of a real theme file and of the game configuration to their
 * loaders. Mutants derives the copies from a fixed seed, so a failure repeats on every run, and
 * the failure message carries the whole input. A mutant that still loads also passes; only an
 * unexpected exception type or message fails.
 */
using System.Text;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Tests.Themes;

/// <summary>
/// Damaged theme and configuration files must fail with the loaders' own errors, never with
/// whatever the JSON reader happens to throw.
/// </summary>
public class ThemeParserFuzzTests
{
    private const int MUTATIONS = 3000;
    private const string ALPHABET = "{}[]\":,.-+#0123456789abcdefABCDEFxyz trunel/\\\n";

    /// <summary>Deterministic mutants of a text: characters replaced, inserted, deleted, or the text cut short.</summary>
    private static IEnumerable<string> Mutants(string text, ulong seed)
    {
        ulong state = seed;
        int Next(int bound)
        {
            // The multiplication is meant to wrap around. The result uses the upper 31 bits,
            // because the low bits of such a generator repeat in short cycles.
            state = state * 6364136223846793005UL + 1442695040888963407UL;
            return (int)((state >> 33) % (ulong)bound);
        }
        for (int n = 0; n < MUTATIONS; n++)
        {
            var b = new StringBuilder(text);
            int edits = 1 + Next(3);
            // An earlier edit may have emptied the text, and Next(0) would divide by zero.
            for (int e = 0; e < edits && b.Length > 0; e++)
            {
                int at = Next(b.Length);
                switch (Next(4))
                {
                    case 0: b[at] = ALPHABET[Next(ALPHABET.Length)]; break;
                    case 1: b.Insert(at, ALPHABET[Next(ALPHABET.Length)]); break;
                    // Removes one to eight characters, capped by what remains after at, so the
                    // range never runs past the end.
                    case 2: b.Remove(at, 1 + Next(Math.Min(8, b.Length - at))); break;
                    default: b.Length = at; break;
                }
            }
            yield return b.ToString();
        }
    }

    [Fact]
    public void DamagedThemeFilesFailWithAFormatError()
    {
        string text = File.ReadAllText(ContentFolder.ThemePath("BaseColors"));
        foreach (string mutant in Mutants(text, 7))
        {
            try
            {
                ColorTheme.Parse(mutant, "Mutant");
            }
            catch (FormatException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"{e.GetType().Name}: {e.Message}\n--- input ---\n{mutant}");
            }
        }
    }

    [Fact]
    public void DamagedConfigurationFailsWithTheConfigurationErrors()
    {
        string text = File.ReadAllText(ContentFolder.GameConfigPath);
        foreach (string mutant in Mutants(text, 11))
        {
            try
            {
                // Unlike a theme's FormatException, only two exact messages are accepted here; any
                // other InvalidOperationException falls through to the failure below.
                GameConfig.Load(mutant, ContentFolder.LoadTheme);
            }
            catch (InvalidOperationException e) when (e.Message is GameConfig.MISSING_CONFIG_MESSAGE or GameConfig.MISSING_UI_COLORS_MESSAGE)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"{e.GetType().Name}: {e.Message}\n--- input ---\n{mutant}");
            }
        }
    }
}
