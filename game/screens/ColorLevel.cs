using Rollway.Platform.Core;

namespace Rollway.Screens;

/// <summary>Says which ball colour a shop button sells and chooses, and whether the player has unlocked it.</summary>
public sealed class ColorLevel : Component
{
    /// <summary>The 1-based number of the ball colour.</summary>
    public int level;

    /// <summary>1 when the colour is unlocked, 0 when it is locked; the shop writes it at every refresh.</summary>
    public int upgraded;

    /// <summary>The coin and the price, shown while the colour is locked.</summary>
    public SceneObject? priceTag;

    /// <summary>Where the price stood, once the colour is the player's.</summary>
    public Platform.UI.Label? ownedText;
}
