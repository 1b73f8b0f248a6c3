using SkiJump.Desktop;

namespace SkiJump.Tests.Window;

public class TextWrapTests
{
    private readonly struct TenEach : CanvasRenderer.IAdvance
    {
        public float Of(char c) => 10f;
    }

    private static string[] Wrap(string s, float width)
    {
        var lines = new List<(int Start, int Length, float Width)>();
        CanvasRenderer.Wrap(new TenEach(), s, width, lines); // every glyph 10 units wide
        foreach (var l in lines) Assert.Equal(l.Length * 10f, l.Width);
        return lines.Select(l => s.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("one two three", 1000, "one two three")]
    [InlineData("one two three", 75, "one two|three")]          // "one two" is 70 wide, " three" would pass 75
    [InlineData("one two three", 40, "one|two|three")]
    [InlineData("first\nsecond", 1000, "first|second")]
    [InlineData("first\r\nsecond", 1000, "first|second")]
    [InlineData("a\n\nb", 1000, "a||b")]                        // an empty line keeps its place
    [InlineData("unbreakable word", 50, "unbreakable|word")]    // a word longer than the box stays whole
    [InlineData("", 100, "")]
    public void LinesBreakAtNewlinesAndWrapAtSpaces(string text, float width, string expected)
    {
        Assert.Equal(expected.Split('|'), Wrap(text, width));
    }
}
