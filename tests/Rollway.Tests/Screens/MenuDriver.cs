using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.Tests.Screens;

/// <summary>The screens reached from home, as the screen tests open and look at them.</summary>
internal static class MenuDriver
{
    public static ShopPanel Shop(this GameFixture game) => game.World.Screens.Shop;

    public static HelpPanel Help(this GameFixture game) => game.World.Screens.Help;

    public static ExitPanel Exit(this GameFixture game) => game.World.Screens.Exit;

    /// <summary>From the idle home screen through its shop button, until the shop has slid in.</summary>
    public static void OpenShop(this GameFixture game)
    {
        game.UntilHomeIdle();
        game.Press(game.Home().shopButton);
        Assert.True(game.RunUntil(() => game.Shop().SceneObject.ActiveSelf && !game.Shop().IsTransition, 1), "the shop came in");
    }

    public static void OpenHelp(this GameFixture game)
    {
        game.UntilHomeIdle();
        game.Press(game.Home().helpButton);
        Assert.True(game.RunUntil(() => game.Help().SceneObject.ActiveSelf && !game.Help().IsTransition, 1), "the help came in");
    }

    /// <summary>A quick tap at the control's place as it stands now: down and up in the same frame, which runs.</summary>
    public static void QuickTap(this GameFixture game, Selectable control)
    {
        var at = game.Backend.Fit.ToWindow(control.Rect.Bounds.Center);
        game.Backend.PointerDown(at);
        game.Backend.PointerUp(at);
        game.Frames(1);
    }

    /// <summary>What a colour button shows: its price, its frame, its tint, and whether it answers.</summary>
    public static (string Price, string Frame, Platform.Core.Color Tint, bool Live) Look(this Button button)
    {
        var image = button.SceneObject.GetComponent<Image>()!;
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        return (label.Text, image.Sprite!.Name, image.Color, button.Interactable);
    }
}
