using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// A shader program that lights what it draws the way the scene's surfaces are lit: both the surfaces and the
/// smoothing strips along their edges use <see cref="Lighting"/>, so an edge takes exactly its surface's colour.
/// The material comes in as arguments: a uniform for each surface drawn, a vertex's own for each strip.
/// </summary>
internal abstract class LitProgram : IDisposable
{
    /// <summary>
    /// A soft key light, a point light and an ambient base, with Blinn-Phong highlights for glossy materials, a
    /// rim light, light of a material's own, and a fade into the sky colour far away (and, for ground, below a
    /// height). Compiled with MATTE defined, it leaves out the highlights and the rim: a matte surface has none,
    /// and on a software renderer they are a good share of the cost of every pixel of the track.
    /// </summary>
    protected const string Lighting = """
        uniform vec3 viewPos;
        uniform vec3 keyDir;
        uniform vec3 keyColor;
        uniform vec3 ambient;
        uniform vec3 pointPos;
        uniform vec3 pointColor;
        uniform float pointRange;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float floorFogTop;
        uniform float floorFogBottom;

        // A black veil of the interface over part of the window: window pixels from the bottom left.
        uniform vec4 shadeArea;
        uniform float shadeFactor;

        vec3 Shaded(vec3 color)
        {
            vec2 p = gl_FragCoord.xy;
            bool inside = p.x >= shadeArea.x && p.x < shadeArea.z && p.y >= shadeArea.y && p.y < shadeArea.w;
            // As the picture holds it, no brighter than white: a highlight under the veil is darkened from there.
            return inside ? clamp(color, 0.0, 1.0) * shadeFactor : color;
        }

        float Fog(vec3 position)
        {
            return clamp((length(viewPos - position) - fogStart) / max(fogEnd - fogStart, 1e-3), 0.0, 1.0);
        }

        vec3 Shade(vec3 base, vec3 n, vec3 position, float gloss, float unlit, float emission, float floorFog)
        {
            vec3 color = base;
            if (unlit < 0.5)
            {
                vec3 v = normalize(viewPos - position);
                vec3 l = normalize(-keyDir);
                float diffuse = max(dot(n, l), 0.0);
                vec3 toPoint = pointPos - position;
                float distance = length(toPoint);
                vec3 pl = toPoint / max(distance, 1e-4);
                float fall = clamp(1.0 - distance / pointRange, 0.0, 1.0);
                fall *= fall;
                float pointDiffuse = max(dot(n, pl), 0.0) * fall;
                vec3 lit = ambient + keyColor * diffuse + pointColor * pointDiffuse;
                color = base * lit;
        #ifndef MATTE
                float shininess = mix(8.0, 96.0, gloss);
                // One clear highlight from the light above the ball, a faint one from the key light.
                float spec = 0.3 * pow(max(dot(n, normalize(l + v)), 0.0), shininess)
                           + pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * fall;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.25;
                color += vec3(spec * gloss * 0.9) + vec3(rim * gloss);
        #endif
                color += base * emission;
            }
            float fog = Fog(position);
            float sink = clamp((floorFogTop - position.y) / max(floorFogTop - floorFogBottom, 1e-3), 0.0, 1.0) * floorFog;
            sink = sink * sink * (3.0 - 2.0 * sink);
            return mix(color, fogColor, max(fog * fog, sink));
        }
        """;

    private readonly int viewPos;
    private readonly int keyDir;
    private readonly int keyColor;
    private readonly int ambient;
    private readonly int pointPos;
    private readonly int pointColor;
    private readonly int pointRange;
    private readonly int floorFogTop;
    private readonly int floorFogBottom;
    private readonly int fogColor;
    private readonly int fogStart;
    private readonly int fogEnd;
    private readonly int shadeArea;
    private readonly int shadeFactor;

    protected LitProgram(string vertexSource, string fragmentSource)
    {
        Shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        viewPos = Location("viewPos");
        keyDir = Location("keyDir");
        keyColor = Location("keyColor");
        ambient = Location("ambient");
        pointPos = Location("pointPos");
        pointColor = Location("pointColor");
        pointRange = Location("pointRange");
        floorFogTop = Location("floorFogTop");
        floorFogBottom = Location("floorFogBottom");
        fogColor = Location("fogColor");
        fogStart = Location("fogStart");
        fogEnd = Location("fogEnd");
        shadeArea = Location("shadeArea");
        shadeFactor = Location("shadeFactor");
    }

    public Shader Shader { get; }

    /// <summary>Compiled and linked: a program that failed is raylib's default one, without these uniforms.</summary>
    public virtual bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && viewPos >= 0;

    protected int Location(string name) => RL.GetShaderLocation(Shader, name);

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

    /// <summary>The veil of this frame over a picture <paramref name="height"/> pixels high.</summary>
    public void SetShade(in SceneShade shade, int height)
    {
        var a = shade.Area;
        RL.SetShaderValue(Shader, shadeArea, new Vector4(a.X, height - (a.Y + a.Height), a.X + a.Width, height - a.Y), ShaderUniformDataType.Vec4);
        Set(shadeFactor, shade.Factor);
    }

    protected void Set(int location, Vector3 value)
        => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    protected void Set(int location, Vector2 value)
        => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);

    protected void Set(int location, float value)
        => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    protected void Set(int location, int value)
        => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);

    public void Dispose() => RL.UnloadShader(Shader);
}
