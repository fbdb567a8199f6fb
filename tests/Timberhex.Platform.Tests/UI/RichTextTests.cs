/*
 * Checks RichText.Parse and the Text widget by comparing styled runs with a compact string. Parsed
 * runs pass through Describe, which turns each run's colour, bold and italic into marks, so a
 * single expected string shows both where the runs split and how each one is styled.
 */
using Timberhex.Platform.UI;

namespace Timberhex.Platform.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Runs written compactly: *bold*, /italic/, {RRGGBBAA}coloured, joined by |.</summary>
    private static string Describe(IEnumerable<TextRun> runs) => string.Join("|", runs.Select(r =>
    {
        var s = r.Text;
        if (r.Italic) s = $"/{s}/";
        if (r.Bold) s = $"*{s}*";
        if (r.Color is { } c) s = $"{{{c.ToHex()[1..]}}}{s}";
        return s;
    }));

    [Theory]
    [InlineData("Level 7", "Level 7")]
    [InlineData("Earn <b>10</b> <color=#FFD700>coins</color>!", "Earn |*10*| |{FFD700FF}coins|!")]
    [InlineData("<color=#ff000080>a<b>b</b></color>c", "{FF000080}a|{FF000080}*b*|c")]
    [InlineData("<b>bold <i>both</i></b>", "*bold *|*/both/*")]
    [InlineData("<b>left open", "*left open*")]
    [InlineData("a</b>b", "a</b>b")]                       // nothing open: shown as written
    [InlineData("x < y and <size=3>z", "x < y and <size=3>z")] // not our markup
    [InlineData("<color=red>r</color>", "<color=red>r</color>")] // named colours are not markup, so nothing is open to close
    [InlineData("<b></b>", "")]
    public void Markup_becomes_styled_runs(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Fact]
    public void A_text_widget_reparses_only_when_its_text_changes_and_can_show_markup_as_written()
    {
        var text = new Text { Value = "<b>5</b> logs" };
        var runs = text.Runs;
        Assert.Equal("5 logs", text.PlainText);
        // The same instance must come back after PlainText was read, which shows that reading does
        // not parse again.
        Assert.Same(runs, text.Runs);

        text.RichText = false;
        Assert.Equal("<b>5</b> logs", Describe(text.Runs));
    }
}
