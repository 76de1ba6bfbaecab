using System.Globalization;
using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// The shop of ball colours: the coins, and one button per colour with its price. A locked colour the player
/// can afford is bought and chosen with one press; an unlocked one is chosen for free. It slides in from the
/// left and out to the right.
/// </summary>
public sealed class ShopPanel : Component
{
    public Label powerupText = null!;
    public Button[] powerups = [];
    public int[] upgradeRequirement = [];
    public Sprite[] sprites = [];
    public Button closeButton = null!;

    private AudioSource? sound;
    private int ballSelect = 1;

    private static readonly Color Full = Color.FromBytes(255, 255, 255, 255);
    private static readonly Color Dimmed = Color.FromBytes(140, 140, 140, 255);

    private PanelTransition transition = null!;
    private Action hide = null!;

    internal bool IsTransition => transition.IsRunning;

    protected override void OnCreated()
    {
        transition = new PanelTransition(Scene.Tweens, [Motion.Across(SceneObject.GetComponent<UiRect>()!)], [closeButton]);
        hide = OnGameHome;
        sound = SceneObject.GetComponent<AudioSource>();
        closeButton.Clicked += Close;
        foreach (var button in powerups)
        {
            var colorLevel = button.SceneObject.GetComponentInChildren<ColorLevel>()!;
            button.Clicked += () => BallColorUpgrade(colorLevel);
        }
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameShop += OnGameShop;
    }

    protected override void OnDestroyed()
    {
        closeButton.RemoveAllClickHandlers();
        foreach (var button in powerups) button.RemoveAllClickHandlers();
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameShop -= OnGameShop;
    }

    protected override void OnFrame()
    {
        if (Scene.Input.BackKeyDown && !IsTransition) Close();
    }

    private void UpdateShop()
    {
        var data = GameData.Instance;
        int currency = data.GetPowerup();
        powerupText.SetText("x ", currency);
        ballSelect = data.GetBallColorSelect();
        for (int i = 0; i < powerups.Length; i++)
        {
            var button = powerups[i];
            var obj = button.SceneObject;
            var colorLevel = obj.GetComponentInChildren<ColorLevel>()!;
            var image = obj.GetComponentInChildren<Image>()!;
            var label = obj.GetComponentInChildren<Label>()!;
            int level = colorLevel.level;
            image.Sprite = level == ballSelect ? sprites[1] : sprites[0];
            colorLevel.upgraded = data.GetBallColorUpgrade(level);
            button.Interactable = true;
            Color tint;
            if (colorLevel.upgraded == 1)
            {
                label.SetText("x ", 0);
                tint = Full;
            }
            else
            {
                int price = upgradeRequirement[i];
                label.SetText("x ", price);
                if (currency < price)
                {
                    button.Interactable = false;
                    tint = Dimmed;
                }
                else
                {
                    tint = Full;
                }
            }
            image.Color = tint;
        }
    }

    private void BallColorUpgrade(ColorLevel colorLevel)
    {
        int level = colorLevel.level;
        int price = upgradeRequirement[level - 1];
        var log = Scene.Log;
        log.Info("Ball level: " + level.ToString(CultureInfo.InvariantCulture));
        log.Info("Ball upgraded: " + colorLevel.upgraded.ToString(CultureInfo.InvariantCulture));
        log.Info("Ball powerup: " + price.ToString(CultureInfo.InvariantCulture));
        if (colorLevel.upgraded == 0)
        {
            GameController.PowerupScore(-price);
            GameController.BallColorUpgrade(level);
            if (sound is not null && GameData.Instance.GetSoundOn()) sound.Play();
        }
        GameController.BallColorSelect(level);
        UpdateShop();
    }

    private void OnGameShop()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateShop();
        // A shop opened again while it still slides away: the way in stops the old slide, which must not
        // finish over the new one.
        transition.In();
    }

    private void OnGameHome()
    {
        if (SceneObject.ActiveSelf && !IsTransition) SceneObject.SetActive(false);
    }

    private void Close()
    {
        transition.Out(hide);
        GameController.GameHome();
    }
}
