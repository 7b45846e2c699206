/*
 * Checks how ShortText.Of shortens text for display: the limit counts UTF-16 units, so a cut at 10
 * that would halve a surrogate pair keeps only 9.
 */
namespace OrbitPop.Engine.Tests.Platform;

public class ShortTextTests
{
    [Theory]
    [InlineData("map.tmx", 10, "map.tmx")]
    [InlineData("abcdefghijkl", 10, "abcdefghij... (12 characters)")]
    [InlineData("a\u001b[31mred\n", 64, "a?[31mred?")]          // no terminal escapes, no line breaks
    [InlineData("abcdefghi\U0001F600x", 10, "abcdefghi... (12 characters)")] // a pair is not split
    [InlineData(null, 10, "")]
    public void Long_values_are_cut_and_control_characters_shown_as_question_marks(string? value, int max, string expected)
    {
        Assert.Equal(expected, ShortText.Of(value, max));
    }
}
