/*
 * Puts edge-case numbers into level lines and checks that the Level constructor reads them or
 * throws FormatException.
 */
using Vantric.Model;

namespace Vantric.Tests.Model;

/// <summary>Every number of a level line is a 32-bit decimal or the number-format error; nothing else gets through or escapes.</summary>
public class LevelNumberTests
{
    /// <summary>
    /// Only the id varies; the remaining fields are valid, so a failure can come only from the id.
    /// </summary>
    private static Level WithId(string id) => new(0, id + "|Pets;3;;7,9|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", 0);

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" +12 ", 12)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    public void Decimal_integers_with_sign_and_spaces_are_read(string id, int expected) => Assert.Equal(expected, WithId(id).Id);

    /// <summary>
    /// Assert.Throws wants the exact type, so an OverflowException for 2147483648 would fail.
    /// int.Parse on its own tolerates trailing NUL characters, which is why "3\0" is listed.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999999")]
    [InlineData("3\0")]
    [InlineData("\03")]
    [InlineData("1e3")]
    [InlineData("")]
    public void Anything_else_is_the_number_format_error(string id) => Assert.Throws<FormatException>(() => WithId(id));

    /// <summary>
    /// The bad number is, in turn, a core height, a spawn y, the level colour and a block colour.
    /// </summary>
    [Theory]
    [InlineData("12|Pets;3;;7,99999999999|cat|aab|1,0")]
    [InlineData("12|Pets;3;;7,9|cat|aab|1,0;5,4294967296")]
    [InlineData("12|Pets;99999999999|cat|aab|1,0")]
    [InlineData("12|Pets;3;;7,9;1,99999999999|cat|aab|1,0")]
    public void Every_field_refuses_numbers_past_32_bits_the_same_way(string line) =>
        Assert.Throws<FormatException>(() => new Level(0, line, 0));
}
