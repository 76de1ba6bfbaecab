using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>Draws a primitive mesh with the object's transform and this renderer's own material.</summary>
public sealed class MeshRenderer : Component, IColorTarget
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>This renderer's own material: changing it never changes another renderer.</summary>
    public Material Material { get; private set; } = new();

    /// <summary>Drawn at all; a hidden renderer keeps its object active.</summary>
    public bool Visible { get; set; } = true;

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    protected override void OnActivated() => Scene.Rendering.renderers.Add(this);

    protected override void OnDeactivated() => Scene.Rendering.renderers.Remove(this);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (MeshRenderer)source;
        Mesh = s.Mesh;
        Visible = s.Visible;
        Material = s.Material.Copy();
    }
}
