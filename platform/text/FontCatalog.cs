namespace Rollway.Platform.Text;

/// <summary>
/// The shipped faces of every role and weight, opened once, and the chain of faces each language tries in order.
/// A face whose file is missing costs one log line: a missing weight is drawn in the other one, a missing role
/// is left out of the chains.
/// </summary>
internal sealed class FontCatalog : IDisposable
{
    private const int RoleCount = (int)FontRole.TraditionalChinese + 1;

    private readonly List<FontFace> faces = [];
    private readonly List<MappedFontFile> files = [];
    private readonly int[] roleFaces = new int[RoleCount * 2];

    public FontCatalog(ShippedFonts fonts, Action<string> log)
    {
        var lines = new List<string>();
        for (int role = 0; role < RoleCount; role++) Resolve(fonts, (FontRole)role, lines);
        if (faces.Count == 0)
        {
            // One line for the whole story: every role would otherwise say the same thing.
            log("Text: no font found in " + fonts.Folder + "; text will not show");
            return;
        }
        foreach (var line in lines) log(line);
    }

    public IReadOnlyList<FontFace> Faces => faces;

    public bool HasAnyFace => faces.Count > 0;

    /// <summary>The faces a language tries in order, for one weight: its script's own face, then the Latin one; missing faces left out.</summary>
    public int[] Chain(LanguageKind kind, FontWeight weight)
    {
        var own = kind switch
        {
            LanguageKind.Thai => FontRole.Thai,
            LanguageKind.Japanese => FontRole.Japanese,
            LanguageKind.Korean => FontRole.Korean,
            LanguageKind.SimplifiedChinese => FontRole.SimplifiedChinese,
            LanguageKind.TraditionalChinese => FontRole.TraditionalChinese,
            _ => FontRole.Latin,
        };
        var chain = new List<int>(2);
        foreach (var role in new[] { own, FontRole.Latin })
        {
            int id = FaceOf(role, weight);
            if (id >= 0 && !chain.Contains(id)) chain.Add(id);
        }
        return [.. chain];
    }

    public int FaceOf(FontRole role, FontWeight weight) => roleFaces[(int)role * 2 + (int)weight];

    private void Resolve(ShippedFonts fonts, FontRole role, List<string> lines)
    {
        int regular = Open(fonts, role, FontWeight.Regular, out string? regularProblem, out bool regularAbsent);
        int bold = Open(fonts, role, FontWeight.Bold, out string? boldProblem, out bool boldAbsent);
        roleFaces[(int)role * 2] = regular >= 0 ? regular : bold;
        roleFaces[(int)role * 2 + 1] = bold >= 0 ? bold : regular;
        string family = ShippedFonts.Family(role);
        if (regular < 0 && bold < 0)
        {
            // Two files not there are one story; files that are there but broken are each their own.
            if (regularAbsent && boldAbsent)
            {
                lines.Add($"Text: font \"{family}\" not found in {fonts.Folder}");
                return;
            }
            lines.Add("Text: " + regularProblem);
            lines.Add("Text: " + boldProblem);
            return;
        }
        if (regularProblem != null) lines.Add($"Text: {regularProblem}; \"{family}\" is drawn in its bold face");
        if (boldProblem != null) lines.Add($"Text: {boldProblem}; \"{family}\" is drawn in its regular face");
    }

    private int Open(ShippedFonts fonts, FontRole role, FontWeight weight, out string? problem, out bool absent)
    {
        problem = null;
        absent = false;
        if (fonts.Find(role, weight) is not { } file)
        {
            absent = true;
            problem = ShippedFonts.FileName(role, weight) + " not found in " + fonts.Folder;
            return -1;
        }
        MappedFontFile? mapped = null;
        try
        {
            mapped = MappedFontFile.Open(file.Path);
            var face = FontFace.Load(faces.Count, file, mapped.Blob);
            if (face != null)
            {
                files.Add(mapped);
                faces.Add(face);
                return face.Id;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        mapped?.Dispose();
        problem = "font file " + file.Path + " could not be read";
        return -1;
    }

    public void Dispose()
    {
        foreach (var face in faces) face.Dispose();
        foreach (var mapped in files) mapped.Dispose();
        faces.Clear();
        files.Clear();
    }
}
