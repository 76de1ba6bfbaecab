namespace Rollway.Services;

/// <summary>
/// The store pages the game points to, one per platform and purpose. The identifiers are placeholders of the
/// stores' own forms until the game is listed; change them here and nowhere else.
/// </summary>
public static class StoreLinks
{
    /// <summary>The game's page on Google Play: the details page of its Android package.</summary>
    public const string AndroidGame = "https://play.google.com/store/apps/details?id=com.example.rollway";

    /// <summary>The game's page on the App Store, by its numeric identifier.</summary>
    public const string IosGame = "https://apps.apple.com/app/id6740218953";

    /// <summary>The maker's page on Google Play, by the developer's numeric identifier.</summary>
    public const string AndroidDeveloper = "https://play.google.com/store/apps/dev?id=7315904826153094712";

    /// <summary>The maker's page on the App Store: the name in lower case with hyphens, then the numeric identifier.</summary>
    public const string IosDeveloper = "https://apps.apple.com/developer/rollway-games/id1739560284";
}
