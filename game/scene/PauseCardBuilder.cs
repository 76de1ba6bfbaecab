/*
 * Builds the pause canvas once, with the scene, and leaves it inactive. The veil covers the
 * canvas; the card and the count-in number are siblings in its safe area, so either can show
 * without the other. A PausePanel on an object of its own receives these pieces, the game panel,
 * the onShow hook and the tick source through its fields, and the canvas also goes back to the
 * caller.
 */
using System.Numerics;
using Rollway.Art;
using Rollway.Audio;
using Rollway.Looks;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.SceneSetup;

/// <summary>
/// The pause card over a veil: "Paused" at the top, home and a wide resume button under it; and the count-in's
/// big number in the middle of the screen once the card has gone. Over the run and the game-over card, under the
/// quit question and the ad.
/// </summary>
internal static class PauseCardBuilder
{
    /// <summary>
    /// 28 lies between MenuOrder (25) and ExitOrder (30), so a change must stay inside that gap.
    /// </summary>
    public const int PauseOrder = 28;

    public static PausePanel Build(Scene scene, UiArt art, SoundBank sounds, GamePanel game, ScreenOnShow onShow, out Canvas canvas)
    {
        canvas = Canvas.Create(scene, "Pause", PauseOrder);
        var veil = canvas.SceneObject.AddComponent<Image>();
        veil.Color = UiPalette.Scrim;
        // Unlike the quit question's veil, this one takes the presses that miss the buttons, so
        // they don't reach the canvases below.
        veil.RaycastTarget = true;

        var body = new Vector2(600, 340);
        var card = ScreenBuilder.Card(scene, "card", canvas.SafeArea, art, body, new Vector2(0, 40));
        float top = body.Y / 2;
        // With top at 170, the title's box starts 30 units below the card's upper edge, whatever
        // its height.
        var title = ScreenBuilder.Text(scene, "title", card, new Vector2(0, top - 30 - (UiStyle.Paused.Box.Y / 2)), UiStyle.Paused, UiPalette.TextDark);

        var home = ScreenBuilder.RoundButton(scene, "home", card, new Vector2(-200, -70), art.Home, art.HomePressed);
        // The picture shifts by FaceOffset and the caption below shifts back by the same amount,
        // which keeps the caption centred on (70, -70).
        var resumeRect = ScreenBuilder.Rect(scene, "resume", card, new Vector2(70, -70) + ScreenBuilder.FaceOffset(), art.ButtonPrimary.Size);
        resumeRect.SceneObject.AddComponent<Image>().Sprite = art.ButtonPrimary;
        var resume = resumeRect.SceneObject.AddComponent<Button>();
        resume.PressedSprite = art.ButtonPrimaryPressed;
        ScreenBuilder.Steady(resume);
        resume.FocusFirst = true;
        var resumeText = ScreenBuilder.Text(scene, "caption", resumeRect, -ScreenBuilder.FaceOffset(), UiStyle.Resume, UiPalette.TextLight);

        var count = ScreenBuilder.Text(scene, "count-in", canvas.SafeArea, new Vector2(0, 120), new Vector2(300, 260),
            ScreenBuilder.Style(UiStyle.Display * 2, bold: true, minSize: UiStyle.Display), UiPalette.TextLight);
        ScreenBuilder.Reserve(scene, count, "3");

        // Kept outside the canvas, so switching the canvas off leaves the panel and its tick
        // source active.
        var obj = scene.CreateObject("Pause");
        var tick = obj.AddComponent<AudioSource>();
        tick.Clip = sounds.Tick;
        tick.Volume = 0.7f;
        var panel = obj.AddComponent<PausePanel>();
        panel.canvas = canvas;
        panel.card = card.SceneObject;
        panel.title = title;
        panel.resumeText = resumeText;
        panel.resumeButton = resume;
        panel.homeButton = home;
        panel.countText = count;
        panel.game = game;
        panel.onShow = onShow;
        panel.tick = tick;
        // Switched off separately, so activating the canvas alone brings up the card without the
        // number.
        count.SceneObject.SetActive(false);
        canvas.SceneObject.SetActive(false);
        return panel;
    }
}
