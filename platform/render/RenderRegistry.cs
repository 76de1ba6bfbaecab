namespace Rollway.Platform.Render;

/// <summary>What there is to draw: the active renderers, cameras, lights, particle bursts and 3D texts.</summary>
public sealed class RenderRegistry
{
    internal readonly List<MeshRenderer> renderers = new(128);
    internal readonly List<Camera> cameras = new(2);
    internal readonly List<Light> lights = new(2);
    internal readonly List<ParticleBurst> bursts = new(16);
    internal readonly List<Text3D> texts = new(4);

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleBurst> Bursts => bursts;
    public IReadOnlyList<Text3D> Texts => texts;

    /// <summary>The first active camera: the one that draws the scene.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    /// <summary>The first active light.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;
}
