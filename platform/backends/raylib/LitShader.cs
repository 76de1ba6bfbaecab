/*
 * Compiles one vertex and fragment program through the base constructor, then looks up the five
 * uniforms that describe a surface. SetSurface writes those before a draw, while the inherited
 * SetScene and SetShade supply the light, fog and veil. The values stay in the program until they
 * are written again, so a draw without its own SetSurface call takes the previous surface.
 */
using Raylib_cs;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The shader of the scene's surfaces, lit per pixel (see <see cref="LitProgram"/>). The soft-disc mode turns a
/// quad into a round blob that fades out towards its rim, or into a soft ring.
/// </summary>
internal sealed class LitShader : LitProgram
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The constructor finds the version line by its exact text, line feed included, to put the
    /// MATTE define right after it, since GLSL wants the version first. In the soft-disc branch r
    /// is 0 at the quad's centre and 1 at the middle of an edge, so the corners are transparent. At
    /// r = 0.7 a disc has half its alpha; a ring is full from 0.8 to 0.82. Fog lowers the alpha
    /// here instead of mixing in the fog colour.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform float gloss;
        uniform float unlit;
        uniform float emission;
        uniform float floorFog;
        uniform float softDisc;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec4 base = colDiffuse;
            if (softDisc > 0.5)
            {
                // A dark core that fades out over the outer half of the radius; or a band near the rim.
                float r = length(fragTexCoord - vec2(0.5)) * 2.0;
                float a = softDisc > 1.5
                    ? smoothstep(0.5, 0.8, r) * (1.0 - smoothstep(0.82, 1.0, r))
                    : 1.0 - smoothstep(0.4, 1.0, r);
                float fog = Fog(fragPosition);
                finalColor = vec4(Shaded(base.rgb), base.a * a * (1.0 - fog * fog));
                return;
            }
            finalColor = vec4(Shaded(Shade(base.rgb, normalize(fragNormal), fragPosition, gloss, unlit, emission, floorFog)), base.a);
        }
        """;

    private readonly int gloss;
    private readonly int unlit;
    private readonly int emission;
    private readonly int floorFog;
    private readonly int softDisc;

    /// <param name="matte">Without highlights or rim, for surfaces without gloss.</param>
    public LitShader(bool matte = false)
        : base(VertexSource, matte ? FragmentSource.Replace("#version 330\n", "#version 330\n#define MATTE\n", StringComparison.Ordinal) : FragmentSource)
    {
        // With MATTE defined nothing reads gloss, so the location may be -1, which OpenGL ignores
        // when a value is set.
        gloss = Location("gloss");
        unlit = Location("unlit");
        emission = Location("emission");
        floorFog = Location("floorFog");
        softDisc = Location("softDisc");
    }

    /// <summary>The surface of the next draw; a soft disc may be drawn as a ring.</summary>
    public void SetSurface(float glossiness, bool isUnlit, float emissive, bool isSoftDisc, bool sinksIntoFog = false, bool ring = false)
    {
        Set(gloss, glossiness);
        Set(unlit, isUnlit ? 1f : 0f);
        Set(emission, emissive);
        Set(floorFog, sinksIntoFog ? 1f : 0f);
        // The shader tests against 0.5 and 1.5, so 0 is a lit surface, 1 a disc and 2 a ring; ring
        // has no effect without isSoftDisc.
        Set(softDisc, !isSoftDisc ? 0f : ring ? 2f : 1f);
    }
}
