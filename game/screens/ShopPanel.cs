/*
 * Fills the ball colour shop from the saved game data and handles the presses on its buttons.
 * OnCreated wires each button to its own ColorLevel and hands the sliding to a SlidingCard; the
 * game's shop event then opens the card, which runs UpdateShop once the panel is active.
 * UpdateShop also stores each colour's ownership in its ColorLevel, and BallColorUpgrade reads it
 * there on a press, so a refresh has to come before the first press. Every press ends in another
 * refresh.
 */
using System.Globalization;
using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// The shop of ball colours: the coins, and one button per colour with its price, or the word that it is owned.
/// A locked colour the player
/// can afford is bought and chosen with one press; an unlocked one is chosen for free. It slides in from the
/// left and out to the right.
/// </summary>
public sealed class ShopPanel : Component
{
    public Label powerupText = null!;
    public Button[] powerups = [];
    /// <summary>
    /// Needs an entry for each button: UpdateShop reads it by button position, BallColorUpgrade by
    /// level minus one. Shown and charged prices agree only while button i carries level i + 1, so
    /// the third button must have level 3.
    /// </summary>
    public int[] upgradeRequirement = [];
    /// <summary>
    /// Index 0 is the picture of a colour not chosen, index 1 that of the chosen one.
    /// </summary>
    public Sprite[] sprites = [];
    public Button closeButton = null!;

    private AudioSource? sound;
    private int ballSelect = 1;

    private static readonly Color Full = Color.FromBytes(255, 255, 255, 255);
    private static readonly Color Dimmed = Color.FromBytes(140, 140, 140, 255);

    private SlidingCard card = null!;
    private CountPill? coinPill;
    private Label[] prices = [];
    private string ownedWord = "";
    private Action refresh = null!;

    internal bool IsTransition => card.IsTransition;

    protected override void OnCreated()
    {
        refresh = UpdateShop;
        coinPill = powerupText.SceneObject.Parent?.GetComponent<CountPill>();
        sound = SceneObject.GetComponent<AudioSource>();
        // Taken while every price shows: a bought colour's price is hidden, and its word would be found instead.
        prices = new Label[powerups.Length];
        for (int i = 0; i < powerups.Length; i++) prices[i] = powerups[i].SceneObject.GetComponentInChildren<Label>()!;
        foreach (var button in powerups)
        {
            var colorLevel = button.SceneObject.GetComponentInChildren<ColorLevel>()!;
            // The handler keeps the ColorLevel object, not its values, so a press sees the
            // ownership written by the latest refresh.
            button.Clicked += () => BallColorUpgrade(colorLevel);
        }
        card = new SlidingCard(this, closeButton);
        GameController.OnGameShop += OnGameShop;
    }

    protected override void OnDestroyed()
    {
        card.Detach();
        foreach (var button in powerups) button.RemoveAllClickHandlers();
        // The event is static and would otherwise keep calling a destroyed panel.
        GameController.OnGameShop -= OnGameShop;
    }

    protected override void OnFrame() => card.Frame();

    private void UpdateShop()
    {
        var data = GameData.Instance;
        ownedWord = Services.Localization.Instance.GetText("owned");
        int currency = data.GetPowerup();
        powerupText.SetText("x ", currency);
        coinPill?.Fit();
        ballSelect = data.GetBallColorSelect();
        for (int i = 0; i < powerups.Length; i++)
        {
            var button = powerups[i];
            var obj = button.SceneObject;
            var colorLevel = obj.GetComponentInChildren<ColorLevel>()!;
            var image = obj.GetComponentInChildren<Image>()!;
            var label = prices[i];
            int level = colorLevel.level;
            image.Sprite = level == ballSelect ? sprites[1] : sprites[0];
            colorLevel.upgraded = data.GetBallColorUpgrade(level);
            // Undoes an earlier refresh that disabled the button, since the coins may have grown
            // since.
            button.Interactable = true;
            Color tint;
            bool owned = colorLevel.upgraded == 1;
            colorLevel.priceTag?.SetActive(!owned);
            if (colorLevel.ownedText is { } word)
            {
                if (owned) word.Text = ownedWord;
                word.SceneObject.SetActive(owned);
            }
            if (owned)
            {
                label.SetText("x ", 0);
                tint = Full;
            }
            else
            {
                int price = upgradeRequirement[i];
                label.SetText("x ", price);
                // A price equal to the coins can still be paid: 50 coins buy a colour at 50, while
                // 49 leave it dimmed. BallColorUpgrade does not compare again and relies on the
                // button being disabled here.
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
        // An owned colour skips payment and sound and is only selected below.
        if (colorLevel.upgraded == 0)
        {
            GameController.PowerupScore(-price);
            GameController.BallColorUpgrade(level);
            if (sound is not null && GameData.Instance.GetSoundOn()) sound.Play();
        }
        GameController.BallColorSelect(level);
        // Redraws every button, because the earlier choice loses its mark and the coins spent can
        // put other colours out of reach.
        UpdateShop();
    }

    private void OnGameShop() => card.Open(refresh);
}
