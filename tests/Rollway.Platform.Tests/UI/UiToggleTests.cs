/*
 * Checks a toggle's state, its change event and the graphic shown while it is on. The constructor
 * builds a toggle that starts off, with a child image as its on graphic and a handler that records
 * each new value, then runs a frame so that clicks can find it.
 */
using System.Numerics;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

[Collection(SceneCollection.Name)]
public sealed class UiToggleTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<bool> changes = [];
    private readonly Toggle toggle;
    private readonly Image check;

    public UiToggleTests()
    {
        var obj = ui.Image("sound", ui.Safe, Vector2.Zero, new Vector2(120, 120)).SceneObject;
        toggle = obj.AddComponent<Toggle>();
        check = ui.Image("check", toggle.Rect, Vector2.Zero, new Vector2(60, 60));
        toggle.OnGraphic = check;
        toggle.ValueChanged += changes.Add;
        ui.Frames(1);
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Each_change_of_state_raises_the_handler_once_and_setting_the_same_state_raises_nothing()
    {
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.IsOn = false;
        // The silent setter turns it on unrecorded, so the assignment after it is no change and
        // raises nothing either.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        Assert.Equal([true, false], changes);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_click_flips_it_once_and_its_on_look_follows_the_state()
    {
        Assert.False(check.SceneObject.ActiveSelf);
        ui.Click(toggle.Rect);
        Assert.Equal([true], changes);
        Assert.True(check.SceneObject.ActiveSelf);
        ui.Click(toggle.Rect);
        Assert.Equal([true, false], changes);
        Assert.False(check.SceneObject.ActiveSelf);
        toggle.SetIsOnWithoutNotify(true);
        // Setting the state silently skips the handlers but not the graphic, which follows without
        // a frame being run.
        Assert.True(check.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_disabled_toggle_ignores_clicks_and_handlers_can_all_be_removed()
    {
        toggle.Interactable = false;
        ui.Click(toggle.Rect);
        Assert.Empty(changes);
        Assert.False(toggle.IsOn);

        toggle.Interactable = true;
        // This removes the recorder added in the constructor; the click still flips the state, so
        // that does not depend on any handler.
        toggle.RemoveAllValueChangedHandlers();
        ui.Click(toggle.Rect);
        Assert.Empty(changes);
        Assert.True(toggle.IsOn);
    }
}
