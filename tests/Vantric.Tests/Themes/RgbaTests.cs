/*
 * Checks hex text for Rgba in both directions: Parse and TryParse reading it, ToHex writing it.
 * Reading takes # followed by six or eight hex digits in either case, with alpha 1 when the last
 * pair is absent, and writing rounds and clamps each channel into a byte.
 */
using Vantric.View;

namespace Vantric.Tests.Themes;

public class RgbaTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#ff800040", 1f, 128 / 255f, 0f, 64 / 255f)]
    [InlineData("#000000", 0f, 0f, 0f, 1f)]
    [InlineData("#FFFFFF00", 1f, 1f, 1f, 0f)]
    public void ParsesBothHexForms(string text, float r, float g, float b, float a)
    {
        Assert.Equal(new Rgba(r, g, b, a), Rgba.Parse(text));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#FF80001")]
    [InlineData("#FF8000FF0")]
    [InlineData("#GG8000")]
    [InlineData("# F8000")]
    [InlineData("#+F8000")]
    [InlineData("#FF 000")]
    public void RejectsAnythingElse(string? text)
    {
        Assert.False(Rgba.TryParse(text, out _));
        // Parse and TryParse must agree: text that one refuses with false makes the other throw a
        // FormatException that shows the expected form.
        var error = Assert.Throws<FormatException>(() => Rgba.Parse(text));
        Assert.Contains("#RRGGBB", error.Message);
    }

    [Theory]
    [InlineData("#1A2B3C", "#1A2B3CFF", "#1A2B3C")]
    [InlineData("#1a2b3c80", "#1A2B3C80", "#1A2B3C")]
    public void WritesUpperCaseHexThatParsesBack(string text, string withAlpha, string withoutAlpha)
    {
        Rgba colour = Rgba.Parse(text);
        Assert.Equal(withAlpha, colour.ToHex());
        Assert.Equal(withoutAlpha, colour.ToHex(includeAlpha: false));
        Assert.Equal(colour, Rgba.Parse(colour.ToHex()));
    }

    [Fact]
    public void HexClampsChannelsOutsideTheRange()
    {
        // 1.5 and 2 clamp to FF and -0.2 to 00; 0.5 gives 127.5, which rounds to 128, hex 80.
        Assert.Equal("#FF0080FF", new Rgba(1.5f, -0.2f, 0.5f, 2f).ToHex());
    }
}
