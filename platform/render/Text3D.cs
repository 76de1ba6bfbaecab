using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>A line of text standing in the world at its object's position, always facing the camera.</summary>
public sealed class Text3D : Component, IColorTarget
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a capital letter in world units.</summary>
    public float Height { get; set; } = 0.8f;

    /// <summary>A border round every letter, so the text reads on light and dark alike; fully transparent for none.</summary>
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>How thick the border is, as a share of the letters' height.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    protected override void OnActivated() => Scene.Rendering.texts.Add(this);

    protected override void OnDeactivated() => Scene.Rendering.texts.Remove(this);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Text3D)source;
        Text = s.Text;
        Color = s.Color;
        Height = s.Height;
        OutlineColor = s.OutlineColor;
        OutlineWidth = s.OutlineWidth;
    }
}
