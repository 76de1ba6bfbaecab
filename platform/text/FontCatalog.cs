/*
 * Resolves each FontRole in both weights to a loaded face when constructed, and afterwards only
 * answers lookups. The constructor runs Resolve per role, which asks the locator, passes the file
 * to Load and stores the face's id in roleFaces; Chain and FaceOf read that table. An id is the
 * face's position in Faces, and -1 means that the role has no face in that weight. The catalog
 * owns the faces and the mapped files they are loaded from until Dispose.
 */
namespace Rollway.Platform.Text;

/// <summary>
/// The faces of every role and weight, found once, and the chain of faces each language tries in order.
/// A family that is missing costs one log line and is replaced by the best face the system has for its language.
/// </summary>
internal sealed class FontCatalog : IDisposable
{
    /// <summary>
    /// LastResort has to stay the last member of FontRole: a role declared after it would be
    /// neither resolved nor given slots.
    /// </summary>
    private const int RoleCount = (int)FontRole.LastResort + 1;

    private readonly List<FontFace> faces = [];
    private readonly Dictionary<string, MappedFontFile> files = new(StringComparer.Ordinal);
    /// <summary>
    /// Two slots per role, regular then bold: Japanese is role 2, so its bold face is at 2 * 2 + 1
    /// = 5.
    /// </summary>
    private readonly int[] roleFaces = new int[RoleCount * 2];
    private readonly IFontLocator locator;
    private readonly Action<string> log;

    public FontCatalog(FontFamilies families, IFontLocator locator, Action<string> log)
    {
        this.locator = locator;
        this.log = log;
        // Held back until the roles are done, because a catalog without faces logs one line
        // instead of these.
        var lines = new List<string>();
        for (int role = 0; role < RoleCount; role++) Resolve((FontRole)role, families.Of((FontRole)role), lines);
        if (faces.Count == 0)
        {
            // One line for the whole story: every role would otherwise say the same thing.
            log("Text: no font found" + (locator.Problem is { } p ? " (" + p + ")" : "") + "; text will not show");
            return;
        }
        foreach (var line in lines) log(line);
    }

    public IReadOnlyList<FontFace> Faces => faces;

    public bool HasAnyFace => faces.Count > 0;

    /// <summary>The faces a language tries in order, for one weight; missing faces left out, none twice.</summary>
    public int[] Chain(LanguageKind kind, FontWeight weight)
    {
        var roles = kind switch
        {
            LanguageKind.Thai => new[] { FontRole.Thai, FontRole.Latin, FontRole.LastResort },
            LanguageKind.Japanese => new[] { FontRole.Japanese, FontRole.Latin, FontRole.LastResort },
            LanguageKind.Korean => new[] { FontRole.Korean, FontRole.Latin, FontRole.LastResort },
            LanguageKind.SimplifiedChinese => new[] { FontRole.SimplifiedChinese, FontRole.Latin, FontRole.LastResort },
            LanguageKind.TraditionalChinese => new[] { FontRole.TraditionalChinese, FontRole.Latin, FontRole.LastResort },
            _ => new[] { FontRole.Latin, FontRole.LastResort },
        };
        var chain = new List<int>(roles.Length);
        foreach (var role in roles)
        {
            // Roles can share a face: when Latin was replaced by the LastResort font, both give
            // the same id and it is tried once, at Latin's place.
            int id = FaceOf(role, weight);
            if (id >= 0 && !chain.Contains(id)) chain.Add(id);
        }
        return [.. chain];
    }

    public int FaceOf(FontRole role, FontWeight weight) => roleFaces[(int)role * 2 + (int)weight];

    private void Resolve(FontRole role, string family, List<string> lines)
    {
        string? language = LanguageOf(role);
        bool missing = false;
        bool noBold = false;
        string? fallbackFamily = null;
        for (int w = 0; w < 2; w++)
        {
            var weight = (FontWeight)w;
            int id = -1;
            if (locator.Find(family, weight) is { } file)
            {
                id = Load(file, lines);
                // The family exists but answered a bold request with a lighter face; when that is
                // the face of the regular slot, Load returns the same id for both.
                if (weight == FontWeight.Bold && file.Weight != FontWeight.Bold) noBold = true;
            }
            else
            {
                missing = true;
                if (language != null && locator.FindForLanguage(language, weight) is { } other)
                {
                    id = Load(other, lines);
                    // fontconfig answers even when nothing covers the language: keep only a face that does.
                    if (id >= 0 && !faces[id].HasGlyph(SampleOf(role))) id = -1;
                    if (id >= 0) fallbackFamily ??= other.Family;
                }
            }
            roleFaces[(int)role * 2 + w] = id;
        }
        if (missing)
        {
            lines.Add(fallbackFamily != null
                ? $"Text: font \"{family}\" not found; using \"{fallbackFamily}\" instead"
                : language != null
                    ? $"Text: font \"{family}\" not found and no other font covers {language}"
                    : $"Text: font \"{family}\" not found");
        }
        else if (noBold)
        {
            lines.Add($"Text: font \"{family}\" has no bold face; using its regular one");
        }
    }

    private int Load(FontFile file, List<string> lines)
    {
        // The same file and index give the face already loaded, whatever role or weight asked for
        // it.
        for (int i = 0; i < faces.Count; i++)
        {
            if (faces[i].File.Path == file.Path && faces[i].File.Index == file.Index) return i;
        }
        try
        {
            // Faces of one collection differ in index but share a single mapping.
            if (!files.TryGetValue(file.Path, out var mapped))
            {
                mapped = MappedFontFile.Open(file.Path);
                files.Add(file.Path, mapped);
            }
            // The id is the position the face is about to take; a null face is not added, so it
            // uses up no id.
            var face = FontFace.Load(faces.Count, file, mapped.Blob);
            if (face != null)
            {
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
        // Reached when the file could not be opened and also when Load found no font in it.
        lines.Add($"Text: font file {file.Path} could not be read");
        return -1;
    }

    /// <summary>
    /// Null for LastResort, which thereby gets no replacement when its family is missing.
    /// </summary>
    private static string? LanguageOf(FontRole role) => role switch
    {
        FontRole.Latin => "en",
        FontRole.Thai => "th",
        FontRole.Japanese => "ja",
        FontRole.Korean => "ko",
        FontRole.SimplifiedChinese => "zh-cn",
        FontRole.TraditionalChinese => "zh-tw",
        _ => null,
    };

    private static int SampleOf(FontRole role) => role switch
    {
        FontRole.Thai => 'ก',
        FontRole.Japanese => 'あ',
        FontRole.Korean => '한',
        FontRole.SimplifiedChinese or FontRole.TraditionalChinese => '中',
        _ => 'A',
    };

    public void Dispose()
    {
        // Faces go first, as they were built on the blobs of the mappings released next.
        foreach (var face in faces) face.Dispose();
        foreach (var mapped in files.Values) mapped.Dispose();
        faces.Clear();
        files.Clear();
    }
}
