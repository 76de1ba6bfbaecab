using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The game's peer in ./bench: a plain raylib program drawing, with raylib's own calls, a picture like the game's
// game-over screen. A zig-zag track of 40 boxes with a ball rolling along it, lit per pixel by a small shader of
// its own; over it a dim layer, a rounded card with two labels and a few buttons; a tune looping as the game's
// music does. It runs as fast as it can for a while, then at 60 frames a second until its window is closed. It
// prints a line as each stretch begins and ends, so that ./bench can measure the process around them, and writes
// its frame times to the result file.

int width = 540, height = 960;
double uncappedSeconds = 3;
string? fontPath = null, resultPath = null, picturePath = null;
for (int i = 0; i < args.Length; i += 2)
{
    string value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--window" when value.Split('x') is [var w, var h] && int.TryParse(w, CultureInfo.InvariantCulture, out width)
            && int.TryParse(h, CultureInfo.InvariantCulture, out height):
            break;
        case "--uncapped" when double.TryParse(value, CultureInfo.InvariantCulture, out uncappedSeconds):
            break;
        case "--font":
            fontPath = value;
            break;
        case "--result":
            resultPath = value;
            break;
        case "--picture":
            picturePath = value;
            break;
        default:
            Console.Error.WriteLine("usage: Rollway.Peer --window WxH --uncapped SECONDS --font TTF --result FILE [--picture PNG]");
            return 2;
    }
}

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(width, height, "Rollway peer");
if (!RL.IsWindowReady()) return 1;
RL.SetExitKey(KeyboardKey.Null);
RL.InitAudioDevice();
bool soundOn = RL.IsAudioDeviceReady();

var scene = new PeerScene(width, height, fontPath);
var tune = soundOn ? new Tune() : null;

var watch = Stopwatch.StartNew();
var uncapped = new List<double>(8192);
var capped = new List<double>(8192);

RL.SetTargetFPS(0);
Run(0.5, null);
if (picturePath is not null) scene.Frame(watch.Elapsed.TotalSeconds, picturePath);
Mark("begin uncapped");
Run(uncappedSeconds, uncapped);
Mark("end uncapped");
RL.SetTargetFPS(60);
Run(0.2, null);
Mark("begin capped");
Run(double.PositiveInfinity, capped);

if (resultPath is not null)
{
    var report = new Dictionary<string, object>
    {
        ["width"] = RL.GetScreenWidth(),
        ["height"] = RL.GetScreenHeight(),
        ["soundOn"] = soundOn,
        ["uncapped"] = Stats(uncapped),
        ["capped"] = Stats(capped),
    };
    File.WriteAllText(resultPath, JsonSerializer.Serialize(report));
}
// As a game would leave: its sound and window closed before the process ends.
tune?.Dispose();
scene.Dispose();
if (soundOn) RL.CloseAudioDevice();
RL.CloseWindow();
return 0;

// Frames until the time is up or the window is asked to close, their times kept when asked.
void Run(double seconds, List<double>? into)
{
    double end = watch.Elapsed.TotalSeconds + seconds;
    long last = Stopwatch.GetTimestamp();
    while (watch.Elapsed.TotalSeconds < end && !RL.WindowShouldClose())
    {
        tune?.Update();
        scene.Frame(watch.Elapsed.TotalSeconds);
        long now = Stopwatch.GetTimestamp();
        into?.Add((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
    }
}

static void Mark(string what) => Console.WriteLine("bench: " + what);

static Dictionary<string, object> Stats(List<double> frames)
{
    var sorted = frames.ToArray();
    Array.Sort(sorted);
    double At(double share) => sorted.Length == 0 ? 0 : Math.Round(sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)], 3);
    double total = sorted.Sum();
    return new Dictionary<string, object>
    {
        ["frames"] = sorted.Length,
        ["medianFrameMs"] = At(0.5),
        ["p99FrameMs"] = At(0.99),
        ["maxFrameMs"] = At(1),
        ["fps"] = total <= 0 ? 0 : Math.Round(sorted.Length * 1000 / total, 2),
    };
}

/// <summary>The track, the ball and the card over them; the track runs on under the ball for ever.</summary>
internal sealed unsafe class PeerScene : IDisposable
{
    private const int Tiles = 40;
    private const float TileSize = 3;
    private const float TileDepth = 6;
    private const float BallRadius = 0.675f;
    private const float Speed = 5;

    private static readonly Color Sky = new(220, 220, 220, 255);
    private static readonly Color TrackColor = new(50, 50, 50, 255);
    private static readonly Color BallColor = new(170, 20, 20, 255);

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A sun, a sky-coloured fill from below, a highlight for glossy things and a fade into the sky far away.
    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 eye;
        uniform vec3 sky;
        uniform vec2 fog;
        uniform float shine;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 toSun = -normalize(sunDirection);
            vec3 toEye = normalize(eye - worldPosition);
            float sun = max(dot(n, toSun), 0.0);
            float fill = 0.5 + 0.5 * n.y;
            float highlight = shine > 0.0 ? pow(max(dot(n, normalize(toSun + toEye)), 0.0), shine) : 0.0;
            vec3 lit = colDiffuse.rgb * (0.35 + 0.25 * fill + 0.55 * sun) + vec3(0.7 * highlight);
            float far = clamp((length(eye - worldPosition) - fog.x) / (fog.y - fog.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, sky, far), colDiffuse.a);
        }
        """;

    private readonly int width;
    private readonly int height;
    private readonly Shader shader;
    private readonly Material material;
    private readonly Mesh box;
    private readonly Mesh sphere;
    private readonly int eyeAt;
    private readonly int shineAt;
    private readonly Font title;
    private readonly Font small;
    private readonly bool fontsLoaded;
    private readonly Vector3[] track = new Vector3[Tiles];
    private int first;
    private long recycled;
    private uint seed = 12345;
    private int run;
    private bool alongX;

    public PeerScene(int width, int height, string? fontPath)
    {
        this.width = width;
        this.height = height;
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        box = RL.GenMeshCube(TileSize, TileDepth, TileSize);
        sphere = RL.GenMeshSphere(BallRadius, 24, 32);
        eyeAt = RL.GetShaderLocation(shader, "eye");
        shineAt = RL.GetShaderLocation(shader, "shine");
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunDirection"), Vector3.Normalize(new Vector3(-0.4f, -1, 0.6f)), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sky"), new Vector3(Sky.R, Sky.G, Sky.B) / 255f, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "fog"), new Vector2(40, 70), ShaderUniformDataType.Vec2);

        // The labels in the size they are drawn at, as a game sharp at every window size would load them.
        float scale = height / 960f;
        if (fontPath is not null && File.Exists(fontPath))
        {
            title = RL.LoadFontEx(fontPath, (int)(56 * scale), null, 0);
            small = RL.LoadFontEx(fontPath, (int)(38 * scale), null, 0);
            RL.SetTextureFilter(title.Texture, TextureFilter.Bilinear);
            RL.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
            fontsLoaded = true;
        }
        else
        {
            title = small = RL.GetFontDefault();
        }

        track[0] = Vector3.Zero;
        for (int i = 1; i < Tiles; i++) track[i] = NextTile(track[i - 1]);
    }

    /// <summary>One tile on from the last, along X or Z, turning after a run of one to four tiles.</summary>
    private Vector3 NextTile(Vector3 last)
    {
        if (run == 0)
        {
            seed = (seed * 1664525) + 1013904223;
            run = 1 + (int)(seed >> 30);
            alongX = !alongX;
        }
        run--;
        return last + (alongX ? new Vector3(TileSize, 0, 0) : new Vector3(0, 0, TileSize));
    }

    private Vector3 Tile(int i) => track[(first + i) % Tiles];

    /// <summary>One frame; with <paramref name="picture"/>, saved there as a PNG too.</summary>
    public void Frame(double time, string? picture = null)
    {
        // The ball rolls from tile centre to tile centre; tiles it has left behind go to the far end.
        double along = time * Speed / TileSize;
        while (along - recycled > 3)
        {
            var last = Tile(Tiles - 1);
            track[first] = NextTile(last);
            first = (first + 1) % Tiles;
            recycled++;
        }
        int at = (int)(along - recycled);
        float t = (float)(along - recycled - at);
        var ball = Vector3.Lerp(Tile(at), Tile(at + 1), t) + new Vector3(0, BallRadius, 0);

        var camera = new Camera3D
        {
            Position = ball + new Vector3(-4, 9, -6),
            Target = ball + new Vector3(3, -1, 5),
            Up = Vector3.UnitY,
            FovY = 62,
        };

        RL.BeginDrawing();
        RL.ClearBackground(Sky);
        RL.BeginMode3D(camera);
        RL.SetShaderValue(shader, eyeAt, camera.Position, ShaderUniformDataType.Vec3);
        SetShine(0);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = TrackColor;
        for (int i = 0; i < Tiles; i++) RL.DrawMesh(box, material, Raymath.MatrixTranslate(Tile(i).X, -TileDepth / 2, Tile(i).Z));
        SetShine(40);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = BallColor;
        RL.DrawMesh(sphere, material, Raymath.MatrixTranslate(ball.X, ball.Y, ball.Z));
        RL.EndMode3D();
        DrawCard();
        if (picture is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, picture);
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
    }

    private void SetShine(float value) => RL.SetShaderValue(shader, shineAt, value, ShaderUniformDataType.Float);

    /// <summary>The dim layer, the card with its score and best, three round buttons, a wide one and a close button.</summary>
    private void DrawCard()
    {
        float s = height / 960f;
        float x0 = (width - (540 * s)) / 2;
        RL.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 60));
        var card = new Rectangle(x0 + (30 * s), 245 * s, 480 * s, 420 * s);
        RL.DrawRectangleRounded(card with { Y = card.Y + (6 * s) }, 0.08f, 16, new Color(0, 0, 0, 40));
        RL.DrawRectangleRounded(card, 0.08f, 16, Color.White);
        Label(title, "Score: 13", 290 * s, new Color(40, 40, 44, 255));
        Label(small, "Best: 48", 355 * s, new Color(120, 120, 126, 255));
        var dark = new Color(55, 57, 64, 255);
        var red = new Color(232, 64, 64, 255);
        for (int i = 0; i < 3; i++)
        {
            var centre = new Vector2(x0 + ((157 + (113 * i)) * s), 470 * s);
            RL.DrawCircleV(centre + new Vector2(0, 6 * s), 46 * s, new Color(0, 0, 0, 70));
            RL.DrawCircleV(centre, 45 * s, i == 1 ? red : dark);
            RL.DrawRing(centre, 14 * s, 19 * s, 40, 330, 24, Color.White);
        }
        var wide = new Rectangle(x0 + (135 * s), 540 * s, 270 * s, 85 * s);
        RL.DrawRectangleRounded(wide with { Y = wide.Y + (6 * s) }, 0.3f, 12, new Color(0, 0, 0, 70));
        RL.DrawRectangleRounded(wide, 0.3f, 12, dark);
        var close = new Vector2(x0 + (492 * s), 265 * s);
        RL.DrawCircleV(close, 37 * s, Color.White);
        RL.DrawCircleV(close, 32 * s, dark);
        RL.DrawLineEx(close - new Vector2(12 * s), close + new Vector2(12 * s), 6 * s, Color.White);
        RL.DrawLineEx(close + new Vector2(-12 * s, 12 * s), close + new Vector2(12 * s, -12 * s), 6 * s, Color.White);
    }

    private void Label(Font font, string text, float y, Color color)
    {
        float size = fontsLoaded ? font.BaseSize : 40 * height / 960f;
        var extent = RL.MeasureTextEx(font, text, size, 0);
        RL.DrawTextEx(font, text, new Vector2((width - extent.X) / 2, y), size, 0, color);
    }

    public void Dispose()
    {
        if (fontsLoaded)
        {
            RL.UnloadFont(title);
            RL.UnloadFont(small);
        }
        RL.UnloadMesh(box);
        RL.UnloadMesh(sphere);
        RL.UnloadShader(shader);
    }
}

/// <summary>A two-second chord streamed and looped as music is, from memory of its own that outlives the stream.</summary>
internal sealed unsafe class Tune : IDisposable
{
    private const int Rate = 44100;
    private readonly byte* data;
    private readonly Music music;

    public Tune()
    {
        var wav = Wav(Rate * 2);
        data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        fixed (byte* type = ".wav"u8)
        {
            music = RL.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        }
        RL.PlayMusicStream(music);
    }

    public void Update() => RL.UpdateMusicStream(music);

    private static byte[] Wav(int frames)
    {
        using var bytes = new MemoryStream();
        using var w = new BinaryWriter(bytes, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + (frames * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            double v = (Math.Sin(2 * Math.PI * 262 * t) + Math.Sin(2 * Math.PI * 330 * t) + Math.Sin(2 * Math.PI * 392 * t)) / 3;
            w.Write((short)(v * 0.3 * short.MaxValue));
        }
        w.Flush();
        return bytes.ToArray();
    }

    public void Dispose()
    {
        RL.UnloadMusicStream(music);
        NativeMemory.Free(data);
    }
}
