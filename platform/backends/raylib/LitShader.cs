using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The one shader of the 3D scene: per-pixel light from a soft key light, a point light and an ambient base,
/// with Blinn-Phong highlights for glossy materials, a rim light, light of a material's own, and a fade into
/// the sky colour far away (and, for ground, below a height). The soft-disc mode turns a quad into a round
/// blob that fades out towards its rim, or into a soft ring.
/// </summary>
internal sealed class LitShader : IDisposable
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

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 keyDir;
        uniform vec3 keyColor;
        uniform vec3 ambient;
        uniform vec3 pointPos;
        uniform vec3 pointColor;
        uniform float pointRange;
        uniform float gloss;
        uniform float unlit;
        uniform float emission;
        uniform float softDisc;
        uniform float floorFog;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float floorFogTop;
        uniform float floorFogBottom;
        out vec4 finalColor;

        void main()
        {
            vec4 base = colDiffuse;
            float fog = clamp((length(viewPos - fragPosition) - fogStart) / max(fogEnd - fogStart, 1e-3), 0.0, 1.0);
            if (softDisc > 0.5)
            {
                // A dark core that fades out over the outer half of the radius; or a band near the rim.
                float r = length(fragTexCoord - vec2(0.5)) * 2.0;
                float a = softDisc > 1.5
                    ? smoothstep(0.5, 0.8, r) * (1.0 - smoothstep(0.82, 1.0, r))
                    : 1.0 - smoothstep(0.4, 1.0, r);
                finalColor = vec4(base.rgb, base.a * a * (1.0 - fog * fog));
                return;
            }
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 l = normalize(-keyDir);
                float diffuse = max(dot(n, l), 0.0);
                vec3 toPoint = pointPos - fragPosition;
                float distance = length(toPoint);
                vec3 pl = toPoint / max(distance, 1e-4);
                float fall = clamp(1.0 - distance / pointRange, 0.0, 1.0);
                fall *= fall;
                float pointDiffuse = max(dot(n, pl), 0.0) * fall;
                vec3 lit = ambient + keyColor * diffuse + pointColor * pointDiffuse;
                float shininess = mix(8.0, 96.0, gloss);
                // One clear highlight from the light above the ball, a faint one from the key light.
                float spec = 0.3 * pow(max(dot(n, normalize(l + v)), 0.0), shininess)
                           + pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * fall;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.25;
                color = base.rgb * lit + vec3(spec * gloss * 0.9) + vec3(rim * gloss);
                color += base.rgb * emission;
            }
            float sink = clamp((floorFogTop - fragPosition.y) / max(floorFogTop - floorFogBottom, 1e-3), 0.0, 1.0) * floorFog;
            sink = sink * sink * (3.0 - 2.0 * sink);
            finalColor = vec4(mix(color, fogColor, max(fog * fog, sink)), base.a);
        }
        """;

    private readonly int viewPos;
    private readonly int keyDir;
    private readonly int keyColor;
    private readonly int ambient;
    private readonly int pointPos;
    private readonly int pointColor;
    private readonly int pointRange;
    private readonly int gloss;
    private readonly int unlit;
    private readonly int emission;
    private readonly int softDisc;
    private readonly int floorFog;
    private readonly int floorFogTop;
    private readonly int floorFogBottom;
    private readonly int fogColor;
    private readonly int fogStart;
    private readonly int fogEnd;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        viewPos = Location("viewPos");
        keyDir = Location("keyDir");
        keyColor = Location("keyColor");
        ambient = Location("ambient");
        pointPos = Location("pointPos");
        pointColor = Location("pointColor");
        pointRange = Location("pointRange");
        gloss = Location("gloss");
        unlit = Location("unlit");
        emission = Location("emission");
        softDisc = Location("softDisc");
        floorFog = Location("floorFog");
        floorFogTop = Location("floorFogTop");
        floorFogBottom = Location("floorFogBottom");
        fogColor = Location("fogColor");
        fogStart = Location("fogStart");
        fogEnd = Location("fogEnd");
    }

    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0 && viewPos >= 0;

    private int Location(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>The lights, the eye and the fog of this frame.</summary>
    public void SetScene(in SceneLighting lighting)
    {
        Set(viewPos, lighting.ViewPosition);
        Set(keyDir, lighting.KeyDirection);
        Set(keyColor, lighting.KeyColor);
        Set(ambient, lighting.Ambient);
        Set(pointPos, lighting.PointPosition);
        Set(pointColor, lighting.PointColor);
        Set(pointRange, lighting.PointRange);
        Set(fogColor, lighting.FogColor);
        Set(fogStart, lighting.FogStart);
        Set(fogEnd, lighting.FogEnd);
        Set(floorFogTop, lighting.FloorFogTop);
        Set(floorFogBottom, lighting.FloorFogBottom);
    }

    /// <summary>The surface of the next draw; a soft disc may be drawn as a ring.</summary>
    public void SetSurface(float glossiness, bool isUnlit, float emissive, bool isSoftDisc, bool sinksIntoFog = false, bool ring = false)
    {
        Set(gloss, glossiness);
        Set(unlit, isUnlit ? 1f : 0f);
        Set(emission, emissive);
        Set(softDisc, !isSoftDisc ? 0f : ring ? 2f : 1f);
        Set(floorFog, sinksIntoFog ? 1f : 0f);
    }

    private void Set(int location, Vector3 value)
        => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private void Set(int location, float value)
        => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    public void Dispose() => RL.UnloadShader(Shader);
}

/// <summary>What the shader needs to know of the scene once per frame.</summary>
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
