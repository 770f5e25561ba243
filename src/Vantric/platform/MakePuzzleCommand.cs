using System.Text;
using Vantric.Puzzles;

namespace Vantric.Platform;

/// <summary>
/// <c>--make-puzzle WORDS.txt [--title T] [-o FILE]</c>: makes a level from a word file without a
/// window, so a set of puzzles can be made in a script. The word file is outside input: only a small
/// regular file is read, and the words go through the same checks as the maker page's.
/// </summary>
public static class MakePuzzleCommand
{
    /// <summary>Largest word file read; twenty words take a few hundred bytes.</summary>
    public const long MAX_WORDS_FILE_BYTES = 64 * 1024;

    /// <summary>Makes the level; prints its line (or writes FILE) and returns 0, or says why not and returns 2.</summary>
    public static int Run(string wordsPath, string? title, string? outputPath, TextWriter output, TextWriter errors)
    {
        string text;
        try
        {
            using var stream = Vantric.Engine.Storage.UnixFiles.OpenRegularForRead(Path.GetFullPath(wordsPath));
            if (stream.Length > MAX_WORDS_FILE_BYTES)
            {
                errors.WriteLine($"The word file \"{wordsPath}\" is larger than {MAX_WORDS_FILE_BYTES} bytes; a puzzle holds at most {PuzzleMaker.MAX_WORDS} words.");
                return 2;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            text = new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(e is FileNotFoundException or DirectoryNotFoundException ? $"No word file \"{wordsPath}\"." : $"The word file \"{wordsPath}\" cannot be read: {e.Message}");
            return 2;
        }

        var made = PuzzleMaker.Make(title ?? Path.GetFileNameWithoutExtension(wordsPath), PuzzleMaker.ParseWords(text));
        foreach (var unfit in made.Unfit)
            errors.WriteLine($"left out {unfit.Word}: it {unfit.Reason}");
        if (!made.Made)
        {
            errors.WriteLine($"No puzzle was made: {made.Failure}");
            return 2;
        }
        if (outputPath == null)
        {
            output.WriteLine(made.Line);
            return 0;
        }
        try
        {
            var full = Path.GetFullPath(outputPath);
            new Vantric.Engine.Storage.DataFolder(Path.GetDirectoryName(full)!).WriteAtomically(Path.GetFileName(full), Encoding.UTF8.GetBytes(made.Line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The level file \"{outputPath}\" cannot be written: {e.Message}");
            return 2;
        }
        output.WriteLine($"Made \"{new Vantric.Model.Level(0, made.Line!, 0).Name}\" with {made.Used.Count} words: {outputPath}");
        return 0;
    }
}
