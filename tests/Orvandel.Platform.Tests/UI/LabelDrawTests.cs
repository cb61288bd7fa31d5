/*
 * Checks how a Label's text becomes draw calls: one draw for each run of like style, with its
 * text, font size, position, colour and weight. AddLabel puts a label in a known rectangle, and
 * UiFixture.Draws returns the draws to compare with positions worked out by hand. Widths come from
 * the interface's text measurer, by default one with a fixed advance of 0.55 of the font size for
 * a character, or 0.6 in bold; CountingMeasurer replaces it where the number of measurements
 * matters.
 */
namespace Orvandel.Platform.Tests.UI;

public class LabelDrawTests
{
    /// <summary>A measurer that counts its calls; every character is 10 pixels wide whatever the size.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Goes up by one for each run measured, so a text of two runs costs two.
        /// </summary>
        public int Calls;

        public float MeasureWidth(string text, float fontSizePixels, bool bold)
        {
            Calls++;
            return 10f * text.Length;
        }
    }

    /// <summary>A label in a 400 × 100 rectangle centred on the screen: pixels (440, 310) to (840, 410) at 1280 × 720.</summary>
    private static Label AddLabel(UiFixture ui, string text, float fontSize = 40f)
    {
        var canvas = ui.AddCanvas();
        var label = ui.AddRect(canvas.SceneObject, "Label", 0, 0, 400, 100).AddComponent<Label>();
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// The size tag and the superscript multiply: 40 × 0.9 × 0.6 = 21.6 pixels at scale 1, and 32.4
    /// at 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void TheScoreSuffixIsSmallerAndRaisedAfterTheDigits(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        AddLabel(ui, "120<sup><size=90%>pts</size></sup>");

        var draws = ui.Draws();

        Assert.Equal(2, draws.Count);
        var (digits, suffix) = (draws[0], draws[1]);
        Assert.All(draws, d => Assert.Equal(UiDrawKind.Text, d.Kind));
        Assert.Equal("120", digits.Text);
        Assert.Equal("pts", suffix.Text);
        Assert.Equal(40f * scale, digits.FontSize, 3);
        Assert.Equal(40f * scale * 0.9f * 0.6f, suffix.FontSize, 3);
        Assert.Equal(digits.X + digits.Width, suffix.X, 3);
        Assert.Equal(digits.Y, suffix.Y, 3);                                   // both hang from the top of the line
        // Half the sum of the line's top and bottom. The digits alone give the line's height here,
        // as the suffix is smaller and starts at the same top.
        Assert.Equal(height / 2f, (digits.Y + digits.Y + digits.Height) / 2f, 3); // the line is centred vertically
        Assert.Equal(width / 2f, (digits.X + suffix.X + suffix.Width) / 2f, 3);   // and horizontally
    }

    [Theory]
    [InlineData(TextAlignment.Left, 440f)]
    [InlineData(TextAlignment.Center, 618f)]   // 440 + (400 − 44) / 2
    [InlineData(TextAlignment.Right, 796f)]    // 840 − 44
    public void AlignmentPlacesTheLine(TextAlignment alignment, float x)
    {
        using var ui = new UiFixture();
        var label = AddLabel(ui, "abcd", fontSize: 20f); // 4 × 0.55 × 20 = 44 pixels
        label.Alignment = alignment;

        var draw = Assert.Single(ui.Draws());

        Assert.Equal(x, draw.X, 3);
        Assert.Equal(44f, draw.Width, 3);
    }

    [Fact]
    public void LineBreaksStackLinesAndTheBlockIsCentred()
    {
        using var ui = new UiFixture();
        // The tag halves the label's 40 to 20 pixels, so the two lines differ in height and
        // centring has to use their real sizes.
        var label = AddLabel(ui, "one\n<size=50%>two</size>");
        label.Alignment = TextAlignment.Left;

        var draws = ui.Draws();

        Assert.Equal(2, draws.Count);
        var (one, two) = (draws[0], draws[1]);
        Assert.Equal(440f, one.X);
        Assert.Equal(440f, two.X);
        Assert.Equal(20f, two.FontSize, 3);
        Assert.True(two.Y >= one.Y + one.Height, "the second line starts below the first");
        // The gap above the first line equals the gap below the second, inside the rectangle's 310
        // to 410.
        Assert.Equal(one.Y - 310f, 410f - (two.Y + two.Height), 3);
    }

    [Fact]
    public void AnEmptyLineKeepsItsPlace()
    {
        using var ui = new UiFixture();
        var label = AddLabel(ui, "a\nb");
        // The results are compared only after further calls, so Draws has to return a list that
        // later calls leave alone.
        var twoLines = ui.Draws();
        label.Text = "a\n\nb";
        var threeLines = ui.Draws();
        label.Text = "a\r\nb";
        var windowsBreak = ui.Draws();

        float pitch = twoLines[1].Y - twoLines[0].Y;
        Assert.True(pitch > 0f);
        // The empty line gives no draw of its own but still takes up a line, which puts "b" two
        // pitches below "a" instead of one.
        Assert.Equal(2, threeLines.Count);
        Assert.Equal(2 * pitch, threeLines[1].Y - threeLines[0].Y, 3);
        // The carriage return must not end up in the text of the first run.
        Assert.Equal(["a", "b"], windowsBreak.Select(d => d.Text));
    }

    [Fact]
    public void ColoursAndBoldApplyPerRun()
    {
        using var ui = new UiFixture();
        var label = AddLabel(ui, "<color=#ff000080>red</color><b>bold</b>plain");
        label.Color = new Color(1, 1, 1, 0.5f);

        var draws = ui.Draws();

        Assert.Equal(["red", "bold", "plain"], draws.Select(d => d.Text));
        // The run's alpha is multiplied by the label's: hex 80 is 128 of 255, about 0.502, and
        // half of that is about 0.251.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f * 0.5f), draws[0].Color);
        Assert.Equal(label.Color, draws[1].Color);
        Assert.Equal([false, true, false], draws.Select(d => d.Bold));
        // Four characters at 0.6 × 40 make 96 pixels, where the regular weight would give 88.
        Assert.Equal(0.6f * 40f * 4, draws[1].Width, 3); // bold is measured wider

        // Bold on the label applies to the runs without a tag as well.
        label.Bold = true;
        Assert.All(ui.Draws(), d => Assert.True(d.Bold));
    }

    [Fact]
    public void TextIsMeasuredAgainOnlyWhenSomethingChanges()
    {
        using var ui = new UiFixture();
        var measurer = new CountingMeasurer();
        // Set before the first draw, so that the count covers each measurement made for this
        // label.
        ui.World.Ui.TextMeasurer = measurer;
        var label = AddLabel(ui, "120<sup><size=90%>pts</size></sup>");
        label.Alignment = TextAlignment.Left;

        var first = ui.Draws();
        Assert.Equal(2, measurer.Calls);
        Assert.Equal(440f + 30f, first[1].X); // the measurer's widths place the runs

        ui.Draws();
        // Assigning an equal text is not a change: the stored widths are kept and the count stays
        // at 2.
        label.Text = "120<sup><size=90%>pts</size></sup>";
        ui.Draws();
        Assert.Equal(2, measurer.Calls);

        label.Text = "7<sup><size=90%>pts</size></sup>";
        var changed = ui.Draws();
        // Both runs are measured again, though the suffix is the same as before.
        Assert.Equal(4, measurer.Calls);
        Assert.Equal("7", changed[0].Text);
        Assert.Equal(440f + 10f, changed[1].X);

        // The new size raises the scale to 1.5 and with it the font size in pixels, so the old
        // widths no longer hold.
        ui.World.Screen.Resize(1920, 1080);
        ui.Draws();
        Assert.Equal(6, measurer.Calls);

        // Null does not leave the interface without a measurer; it brings back the built-in one.
        ui.World.Ui.TextMeasurer = null!;
        Assert.IsType<FixedAdvanceTextMeasurer>(ui.World.Ui.TextMeasurer);
    }

    /// <summary>
    /// No text at all, a line break alone, and a tag around nothing: none of them may leave an
    /// empty draw behind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("<b></b>")]
    public void EmptyTextDrawsNothing(string text)
    {
        using var ui = new UiFixture();
        AddLabel(ui, text);
        Assert.Empty(ui.Draws());
    }
}
