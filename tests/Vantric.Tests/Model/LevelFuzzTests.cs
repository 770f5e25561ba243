/*
 * Feeds 5000 randomly damaged level lines through the same steps a real line takes: Level splits
 * the line, BoardModel loads its two definitions and PieceModel reads the pieces. Each line may
 * succeed or raise one of the exceptions Documented accepts; others are collected and reported
 * together at the end.
 */
using Vantric.Model;

namespace Vantric.Tests.Model;

/// <summary>Mutated level lines either parse into a board or fail with one of the documented content errors.</summary>
public class LevelFuzzTests
{
    private static readonly string[] SEEDS =
    [
        "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8",
        "6601|Music Monday;;2019-01-28;9,12;7|*f*k*;label;*x*y*|*a*b*;cadbe;*f*b*|2,0;0,0;4,0;2,11;6,0;4,11",
        @"3|Day;;;5,7;;a\nb;Ann;WELL DONE!;Mint|c(A)t;a*e|aab;c*b|0,0;1,1",
    ];

    /// <summary>
    /// Rich in separators and markup, so that edits tend to change a line's structure and not just
    /// its text.
    /// </summary>
    private const string ALPHABET = "|;,*()0123456789-abcAB \\n";

    private static bool Documented(Exception e) =>
        e is FormatException or IndexOutOfRangeException or ContentException;

    [Fact]
    public void MutatedLinesParseOrFailWithDocumentedErrors()
    {
        // The fixed seed repeats the same mutations, so a failure can be reproduced.
        var random = new Random(20190127);
        var undocumented = new List<string>();
        for (var n = 0; n < 5000; n++)
        {
            var chars = SEEDS[n % SEEDS.Length].ToList();
            for (var k = random.Next(1, 5); k > 0; k--)
            {
                // The upper bound is Count + 1, so an insertion can also append; removal and
                // replacement at that end position change nothing.
                var at = random.Next(chars.Count + 1);
                switch (random.Next(3))
                {
                    case 0 when chars.Count > 0 && at < chars.Count: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, ALPHABET[random.Next(ALPHABET.Length)]); break;
                    default: if (at < chars.Count) chars[at] = ALPHABET[random.Next(ALPHABET.Length)]; break;
                }
            }
            var line = new string(chars.ToArray());
            try
            {
                var level = new Level(0, line, 0);
                var board = new BoardModel();
                board.Load(level.BoardDefinition, level.BlocksDefinition);
                PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition);
            }
            catch (Exception e) when (Documented(e))
            {
            }
            catch (Exception e)
            {
                undocumented.Add($"{line} -> {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(undocumented.Count == 0, string.Join("\n", undocumented.Take(10)));
    }
}
