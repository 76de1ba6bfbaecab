namespace Rollway.Platform.Render;

/// <summary>The shapes a renderer can draw, each of size 1 at scale 1, centred on the object.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,

    /// <summary>A round blob in the local X-Y plane, dark in the middle and fading to nothing at the rim.</summary>
    SoftDisc,

    /// <summary>A low cylinder along the local Y axis, for coins and tokens.</summary>
    Cylinder,

    /// <summary>A five-pointed star lying in the local X-Z plane, its points on a circle of diameter 1, 1 thick along Y.</summary>
    Star,

    /// <summary>A ring around the local Y axis, 1 across its outer edge, its round tube a tenth of that thick.</summary>
    Ring,
}
