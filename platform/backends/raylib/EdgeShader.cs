using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Draws the strips that <see cref="EdgeSmoothing"/> lays along the frame's edges. A strip runs along one edge on
/// the side away from its face and covers each pixel there by as much as the face, grown by half a pixel, would
/// cover it, in the face's own colour and light: every column (or row) of pixels the edge crosses steps evenly
/// from one side's colour to the other's, as many samples per pixel would give, for the cost of the few pixels
/// along the edges.
///
/// Each corner brings the edge's end in the world, its offset from there in pixels, both ends of the edge in
/// pixels, the face's normal and colour, and its material and axes packed into one number (see <see cref="Pack"/>).
/// A strip stands a share of its distance nearer the eye than its edge (so in the same place on screen, and lit
/// where the edge is): the surfaces beside an edge meet it at its own depth, and would hide half of it.
/// </summary>
internal sealed class EdgeShader : LitProgram
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 worldToClip;
        uniform vec2 viewport;
        uniform vec3 eye;
        uniform float lift;
        out vec3 fragPosition;
        flat out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec4 edgeLine;
        flat out float edgeFlags;
        void main()
        {
            vec4 clip = worldToClip * vec4(mix(vertexPosition, eye, lift), 1.0);
            clip.xy += vertexTexCoord / viewport * 2.0 * clip.w;
            gl_Position = clip;
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            edgeLine = vertexTangent;
            edgeFlags = vertexTexCoord2.x;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        flat in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in vec4 edgeLine;
        flat in float edgeFlags;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            int flags = int(edgeFlags + 0.5);
            bool xMajor = ((flags >> 18) & 1) != 0;
            float side = ((flags >> 19) & 1) != 0 ? 1.0 : -1.0;
            // In (along, across) coordinates of the edge's own axes.
            vec2 p = xMajor ? gl_FragCoord.xy : gl_FragCoord.yx;
            vec2 p0 = xMajor ? edgeLine.xy : edgeLine.yx;
            vec2 p1 = xMajor ? edgeLine.zw : edgeLine.wz;
            float t = (p.x - p0.x) / (p1.x - p0.x);
            float beyond = (p.y - mix(p0.y, p1.y, t)) * side;
            float inside = min(t, 1.0 - t) * abs(p1.x - p0.x);
            float cover = clamp(1.0 - beyond, 0.0, 1.0) * clamp(0.5 + inside, 0.0, 1.0);
            if (cover <= 0.0) discard;
            float gloss = float(flags & 255) / 255.0;
            float emission = float((flags >> 8) & 255) / 255.0;
            float unlit = float((flags >> 16) & 1);
            float floorFog = float((flags >> 17) & 1);
            vec3 color = Shade(fragColor.rgb, normalize(fragNormal), fragPosition, gloss, unlit, emission, floorFog);
            finalColor = vec4(Shaded(color), fragColor.a * cover);
        }
        """;

    /// <summary>The share of its distance by which a strip stands nearer the eye than its edge.</summary>
    private const float Lift = 0.002f;

    private readonly int worldToClip;
    private readonly int viewport;
    private readonly int eye;
    private readonly int lift;

    public EdgeShader()
        : base(VertexSource, FragmentSource)
    {
        worldToClip = Location("worldToClip");
        viewport = Location("viewport");
        eye = Location("eye");
        lift = Location("lift");
    }

    public override bool IsValid => base.IsValid && worldToClip >= 0 && viewport >= 0 && eye >= 0 && lift >= 0;

    /// <summary>
    /// The frame's view: from the world to clip space (row vectors, as System.Numerics has them), the eye, and the
    /// picture's size in pixels.
    /// </summary>
    public void SetView(in Matrix4x4 clip, Vector3 eyePosition, int width, int height)
    {
        RL.SetShaderValueMatrix(Shader, worldToClip, Matrix4x4.Transpose(clip));
        Set(viewport, new Vector2(width, height));
        Set(eye, eyePosition);
        Set(lift, Lift);
    }

    /// <summary>
    /// A strip's material and axes in one number, exact in a float: gloss and light of its own in 8 bits each
    /// (both from 0 to 1), then one bit each for unlit, fading into the floor's mist, running along x rather than
    /// y, and lying on the positive side of its edge.
    /// </summary>
    public static float Pack(float gloss, float emission, bool unlit, bool floorFog, bool xMajor, bool positive)
    {
        int g = (int)MathF.Round(Math.Clamp(gloss, 0, 1) * 255);
        int e = (int)MathF.Round(Math.Clamp(emission, 0, 1) * 255);
        return g | (e << 8) | (unlit ? 1 << 16 : 0) | (floorFog ? 1 << 17 : 0) | (xMajor ? 1 << 18 : 0) | (positive ? 1 << 19 : 0);
    }
}
