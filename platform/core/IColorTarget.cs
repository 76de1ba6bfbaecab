namespace Rollway.Platform.Core;

/// <summary>Something with a colour that tweens can change: a renderer's material, a text, an image.</summary>
public interface IColorTarget
{
    SceneObject SceneObject { get; }
    Color Color { get; set; }
}
