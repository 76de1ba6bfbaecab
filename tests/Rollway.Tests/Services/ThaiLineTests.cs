using Rollway.Looks;
using Rollway.Platform.Resources;
using Rollway.Platform.Text;

namespace Rollway.Tests.Services;

/// <summary>The Thai help text as its screen sets it: lines broken between words, each but the last filled.</summary>
[Collection(SceneCollection.Name)]
public sealed class ThaiLineTests
{
    [Fact]
    public void The_help_text_breaks_between_words_into_even_lines()
    {
        using var scene = new LocaleScene(new ResourceLoader());
        scene.Strings.SetLanguage("th");
        var slot = UiStyle.Help;
        string text = scene.Strings.GetText(slot.Key);
        var engine = TextEngine.Shared;
        var layout = new TextLayout();
        engine.Layout(text, slot.ToTextStyle("th"), slot.Box, layout);

        var clusters = engine.Shaper.Clusters.ToArray();
        var lines = engine.Breaker.Lines.ToArray();
        string Line(TextLine l) => text[clusters[l.Start].Start..(clusters[l.End - 1].Start + clusters[l.End - 1].Length)];
        string how = string.Join(" | ", lines.Select(l => $"{l.Width * layout.AppliedSize:F0} \"{Line(l)}\""));

        Assert.False(layout.Overflows, how);
        Assert.True(lines.Length >= 3, how);
        foreach (var line in lines.Skip(1))
        {
            // Each line starts after a space or where the dictionary found a word.
            var first = clusters[line.Start];
            Assert.True(clusters[line.Start - 1].Class == BreakClass.Space || first.Edge == WordEdge.Word, "a line starts inside a word: " + how);
        }
        // Every line but the last is filled: no line ends early, and no fragment stands alone on one.
        foreach (var line in lines[..^1]) Assert.True(line.Width * layout.AppliedSize >= 0.85f * slot.Box.X, "a short line: " + how);
        Assert.True(lines[^1].Width * layout.AppliedSize >= 0.25f * slot.Box.X, "a fragment on the last line: " + how);
    }
}
