/*
 * Checks RichText by tables of marked-up text and expected outcome. Describe flattens the parsed
 * runs into one string, so a single comparison covers their text, order, split and style. A tag
 * that was understood disappears from the text and shows up as a mark after the bracket, while a
 * rejected one stays readable inside the brackets. StripTags is compared directly, since it
 * returns plain text.
 */
using System.Globalization;

namespace Orvandel.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as [text] with marks: b bold, ^ raised, @N size percent, #rrggbbaa colour.</summary>
    private static string Describe(List<TextRun> runs)
    {
        var parts = new List<string>();
        foreach (var run in runs)
        {
            var s = "[" + run.Text + "]";
            if (run.Bold) s += "b";
            if (run.Superscript) s += "^";
            // 100 is the unmarked size; the invariant culture keeps 12.5 from printing as "12,5"
            // on some machines.
            if (run.SizePercent != 100f) s += "@" + run.SizePercent.ToString(CultureInfo.InvariantCulture);
            // Alpha is written even when the tag left it out, so #ff0000 is expected back as
            // #ff0000ff.
            if (run.Color is Color c) s += $"#{c.R8:x2}{c.G8:x2}{c.B8:x2}{c.A8:x2}";
            parts.Add(s);
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// An inner size replaces the outer one instead of scaling it: 80% inside 50% gives 80, not 40,
    /// and closing it brings back 50. Colours nest the same way.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "[plain]")]
    [InlineData("120<sup><size=90%>pts</size></sup>", "[120] [pts]^@90")]
    [InlineData("<b>Best</b> score", "[Best]b [ score]")]
    [InlineData("<B>x</B>", "[x]b")]
    [InlineData("<size=50%>a<b>b<sup>c</sup></b>d</size>e", "[a]@50 [b]b@50 [c]b^@50 [d]@50 [e]")]
    [InlineData("<size=50%><size=80%>a</size>b</size>", "[a]@80 [b]@50")]
    [InlineData("<size=12.5%>x", "[x]@12.5")]
    [InlineData("<b><size=50%>x</b>y</size>z", "[x]b@50 [y]@50 [z]")]                    // closed per kind
    [InlineData("<color=#ff0000>red</color><color=#00ff0080>half</color>", "[red]#ff0000ff [half]#00ff0080")]
    [InlineData("<color=#ff0000>a<color=#0000ff>b</color>c</color>", "[a]#ff0000ff [b]#0000ffff [c]#ff0000ff")]
    [InlineData("<b>open", "[open]b")]                                                  // unclosed runs to the end
    [InlineData("<sup><size=90%>pts", "[pts]^@90")]
    [InlineData("a<b></b>c", "[ac]")]                                                   // an empty run is left out
    public void ParsesTagsIntoRuns(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    /// <summary>
    /// The whole input must come back as one unstyled run, so a rejected opening tag leaves its
    /// closing tag as text too, and the literal pieces are not split into several runs.
    /// </summary>
    [Theory]
    [InlineData("<i>x</i>")]
    [InlineData("<u>under</u>")]
    [InlineData("<size=90>x")]          // only percentages
    [InlineData("<size=abc%>x")]
    [InlineData("<size=-5%>x")]
    [InlineData("<size=%>x")]
    [InlineData("<color=red>x")]        // only #rrggbb and #rrggbbaa
    [InlineData("<color=#ff00>x")]
    [InlineData("<color=#gg0000>x")]
    [InlineData("<color=ff0000>x")]
    [InlineData("<b=1>x")]
    [InlineData("</b=1>x")]
    [InlineData("<>x")]
    [InlineData("<b")]
    [InlineData("x</b>")]               // nothing to close
    [InlineData("x</size></color></sup>")]
    [InlineData("a < b > c")]
    public void MalformedOrUnknownTagsStayAsText(string text)
    {
        Assert.Equal("[" + text + "]", Describe(RichText.Parse(text)));
    }

    /// <summary>
    /// In "&lt;&lt;b&gt;x" the first bracket is text and the tag is still found right after it. In
    /// the last case one &lt;b&gt; was opened, so the second closing tag has nothing to close and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("<<b>x", "[<] [x]b")]
    [InlineData("<i><b>x</b></i>", "[<i>] [x]b [</i>]")]
    [InlineData("<b>x</b></b>", "[x]b [</b>]")]
    public void KnownTagsNextToStrayText(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Theory]
    [InlineData("120<sup><size=90%>pts</size></sup>", "120pts")]
    [InlineData("<color=#ffffff><b>Top</b></color> <i>10</i>", "Top <i>10</i>")]
    [InlineData("a\nb", "a\nb")]
    [InlineData("", "")]
    public void StripTagsKeepsWhatIsDrawn(string text, string expected)
    {
        Assert.Equal(expected, RichText.StripTags(text));
    }

    [Fact]
    public void ParseAppendsAfterRunsAlreadyInTheList()
    {
        // The kept run has the same plain style as the new text, so this also checks that the two
        // are not merged.
        var runs = new List<TextRun> { new("kept", 100f, false, false, null) };
        RichText.Parse("more", runs);
        Assert.Equal("[kept] [more]", Describe(runs));
    }
}
