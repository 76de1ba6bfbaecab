using System.Numerics;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests.UI;

/// <summary>A bare scene on the headless backend with one canvas, and quick ways to put controls on it.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly TestScene t = new();

    public UiFixture(int width = 540, int height = 960)
    {
        Backend.Width = width;
        Backend.Height = height;
        Canvas = Canvas.Create(Scene, "canvas");
    }

    public Scene Scene => t.Scene;
    public HeadlessBackend Backend => t.Backend;
    public Canvas Canvas { get; }
    public UiRect Safe => Canvas.SafeArea;
    public IReadOnlyList<DrawRecord> Drawn => Backend.Screen.Records;

    public void Frames(int count) => t.Frames(count);

    public UiRect Rect(string name, UiRect parent, Vector2 position, Vector2 size)
    {
        var rect = Scene.CreateObject(name, parent.SceneObject).AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        return rect;
    }

    public Image Image(string name, UiRect parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Rect(name, parent, position, size).SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A button with its image, counting its clicks into <paramref name="clicks"/>.</summary>
    public Button Button(string name, UiRect parent, Vector2 position, Vector2 size, List<string> clicks)
    {
        var obj = Image(name, parent, position, size).SceneObject;
        var button = obj.AddComponent<Button>();
        button.Clicked += () => clicks.Add(name);
        return button;
    }

    /// <summary>A click at the centre of the rectangle as the last layout placed it, and the two frames it takes.</summary>
    public void Click(UiRect rect) => ClickAt(rect.Bounds.Center);

    public void ClickAt(Vector2 canvasPoint)
    {
        Backend.ClickCanvas(canvasPoint);
        Frames(2);
    }

    public Vector2 ToWindow(Vector2 canvasPoint) => Backend.Fit.ToWindow(canvasPoint);

    public void Dispose() => t.Dispose();
}
