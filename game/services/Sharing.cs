using Rollway.Flow;
using Rollway.Platform.App;
using Rollway.Platform.Core;
using Rollway.Platform.Share;

namespace Rollway.Services;

/// <summary>
/// The share and more buttons' actions, the same from every screen: share a message with the game's store
/// link, or open the maker's store page. The link is the one of the platform the game runs on.
/// </summary>
public static class Sharing
{
    /// <summary>Opens the share sheet with the subject and message in the running game's language and the game's store link.</summary>
    public static void Share()
    {
        var scene = GameScope.Scene;
        var strings = Localization.Instance;
        var link = scene.App.Platform switch
        {
            RuntimePlatform.Android => GameData.ANDROID_URL,
            RuntimePlatform.IOS => GameData.IOS_URL,
            _ => "",
        };
        var request = new ShareRequest
        {
            Subject = strings.GetText("share"),
            Text = strings.GetText("share2") + " " + link,
        };
        ShareSheet.For(scene).Open(request);
    }

    /// <summary>Opens the maker's page in the platform's store; elsewhere there is no store, and nothing happens.</summary>
    public static void More()
    {
        var app = GameScope.Scene.App;
        switch (app.Platform)
        {
            case RuntimePlatform.Android:
                app.OpenUrl(GameData.ANDROID_DEV_URL);
                break;
            case RuntimePlatform.IOS:
                app.OpenUrl(GameData.IOS_DEV_URL);
                break;
        }
    }
}
