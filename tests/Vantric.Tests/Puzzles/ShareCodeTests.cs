/*
 * Checks ShareCode in both directions. Encode and Decode are run as a pair on a made level, then
 * Decode alone is given altered, foreign, newer and oversized codes. A refusal returns null and
 * sets an error, and the tests tell its kinds apart. Where Encode could not produce the code
 * needed, Deflate packs the text and ShareCode.Frame wraps it with a chosen version.
 */
using System.IO.Compression;
using System.Text;
using Vantric.Puzzles;

namespace Vantric.Tests.Puzzles;

/// <summary>Puzzle codes: a made level goes out and comes back whole; damaged, foreign and newer codes are refused with a message.</summary>
public class ShareCodeTests
{
    private const string LINE = "12|Pets;3;;7,9;2,5;A fact|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    [Fact]
    public void MadeLevelRoundTrips()
    {
        // The accented note checks that text outside ASCII survives the trip.
        var made = PuzzleMaker.Make("Round", PuzzleMaker.ParseWords(PuzzleMakerTests.TEN), "Über café");
        var code = ShareCode.Encode(made.Line!);
        Assert.StartsWith(ShareCode.PREFIX, code);
        Assert.DoesNotContain(code, c => char.IsWhiteSpace(c) || c is '+' or '/' or '=');
        // Pasted with a line break and spaces, as chat programs wrap it.
        var pasted = "  " + code[..20] + "\n " + code[20..] + " ";
        Assert.Equal(made.Line, ShareCode.Decode(pasted, out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void ChangedLetterIsDamaged(int position)
    {
        var code = ShareCode.Encode(LINE);
        var i = ShareCode.PREFIX.Length + position;
        // Puts B where an A stood and A anywhere else, so the code really changes while its length
        // stays the same.
        var changed = code[..i] + (code[i] == 'A' ? 'B' : 'A') + code[(i + 1)..];
        Assert.Null(ShareCode.Decode(changed, out var error));
        Assert.Equal(ShareCode.DAMAGED, error);
    }

    /// <summary>
    /// A plain level line is not a code either, even though it holds a whole puzzle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello there")]
    [InlineData("12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8")]
    public void NotACode(string text)
    {
        Assert.Null(ShareCode.Decode(text, out var error));
        Assert.Equal(ShareCode.NOT_A_CODE, error);
    }

    /// <summary>
    /// These carry the prefix, so they are reported as damaged codes and not as something other
    /// than a code.
    /// </summary>
    [Theory]
    [InlineData("VANTRIC-")]
    [InlineData("VANTRIC-@@@@")]
    [InlineData("VANTRIC-AAAA")]
    public void TruncatedOrGarbledIsDamaged(string code)
    {
        Assert.Null(ShareCode.Decode(code, out var error));
        Assert.Equal(ShareCode.DAMAGED, error);
    }

    [Fact]
    public void NewerVersionIsRefusedAsNewer()
    {
        // The packed line is sound and the version is one too high, so only the version can cause
        // the refusal.
        Assert.Null(ShareCode.Decode(ShareCode.Frame(ShareCode.VERSION + 1, Deflate(LINE)), out var error));
        Assert.Equal(ShareCode.NEWER, error);
    }

    [Fact]
    public void CodeThatUnpacksPastALevelIsRefused()
    {
        // A few hundred characters that would unpack to megabytes.
        var bomb = ShareCode.Frame(ShareCode.VERSION, Deflate(new string('a', 4_000_000)));
        // Shows the code is within the length limit, so the refusal must come from the unpacked
        // size.
        Assert.True(bomb.Length < ShareCode.MAX_CODE_LENGTH);
        Assert.Null(ShareCode.Decode(bomb, out var error));
        Assert.Contains("more than a puzzle", error);
    }

    private static byte[] Deflate(string text)
    {
        using var packed = new MemoryStream();
        // The inner using must end before ToArray, because disposing the DeflateStream writes its
        // last block; leaveOpen keeps the buffer open past that.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }
}
