using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// A word over the run for a moment: it pops in, stands for <see cref="hold"/> game seconds (or until hidden,
/// with 0), and shrinks away. Its word is read in the player's language as it shows.
/// </summary>
public sealed class Banner : Component
{
    public float hold;
    public Label? word;
    public string key = "";

    private const float PopFrom = 0.5f;
    private const float InTime = 0.5f;
    private const float OutTime = 0.2f;

    private float shownFor;
    private bool leaving;
    private Action hideAction = null!;

    public bool Showing => SceneObject.ActiveSelf;

    /// <summary>Game seconds since it last popped in.</summary>
    public float ShownFor => shownFor;

    protected override void OnCreated() => hideAction = Hide;

    public void Show()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (word is not null) word.Text = Localization.Instance.GetText(key);
        Scene.Tweens.StopAll(SceneObject);
        // With reduced motion it simply stands, and simply goes.
        bool still = GameData.Instance.GetReducedMotion();
        Transform.LocalScale = still ? Vector3.One : new Vector3(PopFrom, PopFrom, 1);
        if (!still) Scene.Tweens.Scale(SceneObject, Vector3.One, InTime).SetEase(Ease.OutElastic);
        shownFor = 0;
        leaving = false;
    }

    public void Hide()
    {
        Scene.Tweens.StopAll(SceneObject);
        Transform.LocalScale = Vector3.One;
        leaving = false;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        shownFor += Scene.Clock.FrameDelta;
        if (hold <= 0 || leaving || shownFor < hold) return;
        leaving = true;
        if (GameData.Instance.GetReducedMotion())
        {
            Hide();
            return;
        }
        Scene.Tweens.Scale(SceneObject, new Vector3(0, 0, 1), OutTime).SetEase(Ease.OutQuad).OnComplete(hideAction);
    }
}
