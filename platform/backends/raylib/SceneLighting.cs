using System.Numerics;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>What the lit shaders need to know of the scene once per frame.</summary>
internal struct SceneLighting
{
    public Vector3 ViewPosition;
    public Vector3 KeyDirection;
    public Vector3 KeyColor;
    public Vector3 Ambient;
    public Vector3 PointPosition;
    public Vector3 PointColor;
    public float PointRange;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    public float FloorFogTop;
    public float FloorFogBottom;
}
