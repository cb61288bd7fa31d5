namespace Orvandel.Tests.Actors;

public class ToolsTests
{
    [Theory]
    [InlineData(3f, 4f, 1f, 0f, 0f, 0.75f)]     // plain fraction
    [InlineData(2f, 10f, 0f, 0f, 100f, 80f)]    // a falling target range
    [InlineData(-5f, 10f, 1f, 0f, 0f, 0f)]      // below the range clamps to its start
    [InlineData(15f, 10f, 1f, 0f, 0f, 1f)]      // above the range clamps to its end
    [InlineData(5f, 10f, 30f, 0f, 10f, 20f)]    // offset target range
    [InlineData(0.5f, 1f, 0f, 0f, 1f, 0.5f)]    // falling range, midway
    public void Rule_of_five_maps_and_clamps(float x, float a, float b, float c, float d, float expected)
    {
        Assert.Equal(expected, Tools.GetRuleOfFive(x, a, b, c, d), 5);
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 0f)]   // a health ceiling of 0
    [InlineData(7f, 2f, 1f, 4f, 0f)]   // a source range given backwards is raised to an empty one
    public void An_empty_source_range_gives_not_a_number(float x, float a, float b, float c, float d)
    {
        Assert.True(float.IsNaN(Tools.GetRuleOfFive(x, a, b, c, d)));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(-1234, "-1.234")]
    public void Points_are_grouped_with_dots(int points, string expected)
    {
        Assert.Equal(expected, Tools.FormatWithPoints(points));
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1234567f, "1 234 567")]
    [InlineData(999.6f, "1 000")]
    public void Values_are_rounded_and_grouped_with_spaces(float value, string expected)
    {
        Assert.Equal(expected, Tools.FormatWithSpace(value));
    }

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("4x", 0)]
    [InlineData("", 0)]
    public void Text_to_integer_falls_back_to_zero(string text, int expected)
    {
        Assert.Equal(expected, Tools.StringToInt(text));
    }

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("abc", 0f)]
    public void Text_to_number_falls_back_to_zero(string text, float expected)
    {
        Assert.Equal(expected, Tools.StringToFloat(text));
    }
}
