namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Soft discs: a quad drawn as a round blob that fades out towards its rim (a shadow, a glow, a flash), or as a soft
/// ring. They take no light, so their pixels pay only for the fade, the fog and the veil: the lit program's every
/// pixel would run its lighting too on a software renderer, and a flash covers most of the window.
/// </summary>
internal sealed class SoftDiscShader : LitProgram
{
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform float ring;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            // A dark core that fades out over the outer half of the radius; or a band near the rim.
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            float a = ring > 0.5
                ? smoothstep(0.5, 0.8, r) * (1.0 - smoothstep(0.82, 1.0, r))
                : 1.0 - smoothstep(0.4, 1.0, r);
            float fog = Fog(fragPosition);
            finalColor = vec4(Shaded(colDiffuse.rgb), colDiffuse.a * a * (1.0 - fog * fog));
        }
        """;

    private readonly int ring;

    public SoftDiscShader()
        : base(LitShader.VertexSource, FragmentSource)
    {
        ring = Location("ring");
    }

    /// <summary>The next disc is a ring.</summary>
    public void SetRing(bool isRing) => Set(ring, isRing ? 1f : 0f);
}
