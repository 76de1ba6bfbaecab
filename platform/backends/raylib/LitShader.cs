/*
 * Builds the vertex and fragment programs that light a surface, and feeds them the four values
 * that vary by surface. The constructor hands both sources to the base class, then looks up each
 * uniform's location. SetSurface writes through those locations, so it is called before the draw
 * it describes.
 */
using Raylib_cs;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The shader of the scene's surfaces, lit per pixel (see <see cref="LitProgram"/>). Soft discs have a program of
/// their own (<see cref="SoftDiscShader"/>).
/// </summary>
internal sealed class LitShader : LitProgram
{
    /// <summary>
    /// Normals go in with w = 0, so a translation in matNormal cannot shift them; positions take w
    /// = 1 and do move.
    /// </summary>
    internal const string VertexSource = """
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
    /// Lighting is spliced in ahead of main because GLSL needs Shade and Shaded declared before
    /// they are called. Interpolating between corners shortens a normal, hence the second
    /// normalize. Alpha skips the lighting and stays colDiffuse's.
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
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec4 base = colDiffuse;
            finalColor = vec4(Shaded(Shade(base.rgb, normalize(fragNormal), fragPosition, gloss, unlit, emission, floorFog)), base.a);
        }
        """;

    private readonly int gloss;
    private readonly int unlit;
    private readonly int emission;
    private readonly int floorFog;

    /// <param name="matte">Without highlights or rim, for surfaces without gloss.</param>
    public LitShader(bool matte = false)
        : base(VertexSource, matte ? FragmentSource.Replace("#version 330\n", "#version 330\n#define MATTE\n", StringComparison.Ordinal) : FragmentSource)
    {
        // These names must match the uniforms declared in FragmentSource letter for letter.
        gloss = Location("gloss");
        unlit = Location("unlit");
        emission = Location("emission");
        floorFog = Location("floorFog");
    }

    /// <summary>The surface of the next draw.</summary>
    public void SetSurface(float glossiness, bool isUnlit, float emissive, bool sinksIntoFog = false)
    {
        // A uniform keeps its value until it is written again, so all four are set together:
        // leaving out sinksIntoFog writes 0 instead of inheriting the previous surface's fog.
        Set(gloss, glossiness);
        Set(unlit, isUnlit ? 1f : 0f);
        Set(emission, emissive);
        Set(floorFog, sinksIntoFog ? 1f : 0f);
    }
}
