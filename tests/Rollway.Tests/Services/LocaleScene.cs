using Rollway.Flow;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Resources;
using Rollway.Services;

namespace Rollway.Tests.Services;

/// <summary>A bare scene with a device language and text resources of the test's choosing, from a fresh process's state.</summary>
internal sealed class LocaleScene : IDisposable
{
    public LocaleScene(IResourceLoader resources, SystemLanguage language = SystemLanguage.English)
    {
        Scene = new Scene(new HeadlessBackend(), new SceneSettings { Language = language, Resources = resources });
        GameScope.Bind(Scene);
    }

    public Scene Scene { get; }

    public IReadOnlyList<string> Log => Scene.Log.Lines;

    public Localization Strings => Localization.Instance;

    /// <summary>A string file with the given entries, written as the shipped ones are.</summary>
    public static string File(params (string Key, string Text)[] entries)
    {
        var body = string.Concat(entries.Select(e => "  <string name=\"" + e.Key + "\">" + e.Text + "</string>\n"));
        return "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<resources>\n" + body + "</resources>\n";
    }

    public void Dispose()
    {
        Scene.Dispose();
    }
}
