/*
 * Checks how LogText.Printable cleans text from outside: each UTF-16 unit that is not printable
 * ASCII becomes one "?", so an emoji gives two, and long text is shortened.
 */
namespace TressRun.Platform.Tests;

public class LogTextTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Service Unavailable", "Service Unavailable")]
    [InlineData("a\0b\u00ffc\r\n\t", "a?b?c???")]
    [InlineData("caf\u00e9 \ud83d\ude00", "caf? ??")]
    public void Outside_text_becomes_printable_ascii(string? text, string expected) => Assert.Equal(expected, LogText.Printable(text));

    [Theory]
    [InlineData(200, 200)]
    [InlineData(201, 200)]
    [InlineData(100_000, 200)]
    public void Outside_text_is_cut_to_200_characters_with_a_mark(int length, int expected)
    {
        string cut = LogText.Printable(new string('x', length));
        Assert.Equal(expected, cut.Length);
        // The mark counts towards the 200: 201 characters become 197 and "...", while exactly 200
        // stay unmarked.
        Assert.Equal(length > 200, cut.EndsWith("...", StringComparison.Ordinal));
    }
}
