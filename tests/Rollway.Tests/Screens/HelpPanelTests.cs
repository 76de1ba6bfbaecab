using Rollway.Services;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>The help card's texts: the rules looked up anew each time it opens, and its second label left as the scene made it.</summary>
[Collection(SceneCollection.Name)]
public sealed class HelpPanelTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_opening_shows_the_current_text_of_help1_and_leaves_the_second_label_as_it_is()
    {
        var help = game.Help();
        game.OpenHelp();
        Assert.Equal(Text("help1"), help.help1Text.Text);
        Assert.Equal("", help.help2Text.Text);

        game.Press(help.closeButton);
        game.UntilHomeIdle();
        string english = help.help1Text.Text;
        Localization.Instance.SetLanguage("fr");
        help.help1Text.Text = "stale";
        help.help2Text.Text = "given by the scene";

        game.OpenHelp();
        Assert.Equal(Text("help1"), help.help1Text.Text);
        Assert.NotEqual(english, help.help1Text.Text);
        Assert.Equal("given by the scene", help.help2Text.Text);
    }
}
