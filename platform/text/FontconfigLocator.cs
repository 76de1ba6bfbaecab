/*
 * Asks the native fontconfig library for the face that best fits a family or a language and
 * returns its file, index, family and weight. Both lookups take the gate, load the configuration
 * on first use through Initialise, build a pattern, and run it through Match and Finish. Null
 * means that nothing suitable was found or that fontconfig is unusable, in which case Problem says
 * why. The strings read from a match belong to it and have to be copied before it is destroyed.
 */
using System.Runtime.InteropServices;

namespace Rollway.Platform.Text;

/// <summary>Finds faces through the system's fontconfig, the way desktop applications on Linux do.</summary>
internal sealed unsafe partial class FontconfigLocator : IFontLocator
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;
    private const int WeightRegular = 80;
    private const int WeightBold = 200;
    // fontconfig's weights: medium is 100, demibold 180; anything from semibold up counts as bold.
    private const int WeightBoldEnough = 150;

    private static readonly Lock SharedLock = new();
    private static FontconfigLocator? shared;
    private readonly Lock gate = new();
    private nint config;
    private bool initialised;

    public static FontconfigLocator Shared
    {
        get
        {
            lock (SharedLock) return shared ??= new FontconfigLocator();
        }
    }

    /// <summary>
    /// Null until a lookup has run Initialise, so it tells something only after the first search.
    /// </summary>
    public string? Problem { get; private set; }

    // Engines of tests running side by side share this one configuration.
    public FontFile? Find(string family, FontWeight weight)
    {
        lock (gate) return FindLocked(family, weight);
    }

    public FontFile? FindForLanguage(string language, FontWeight weight)
    {
        lock (gate) return FindForLanguageLocked(language, weight);
    }

    private FontFile? FindLocked(string family, FontWeight weight)
    {
        if (!Initialise()) return null;
        nint pattern = FcPatternCreate();
        FcPatternAddString(pattern, "family", family);
        FcPatternAddInteger(pattern, "weight", weight == FontWeight.Bold ? WeightBold : WeightRegular);
        // Match consumes the pattern, so it must not be used after this call.
        var found = Match(pattern);
        // fontconfig always answers with its best guess: only a face of the family asked for counts.
        if (found is { } f && !HasFamily(f.Match, family)) found = null;
        return Finish(found);
    }

    private FontFile? FindForLanguageLocked(string language, FontWeight weight)
    {
        if (!Initialise()) return null;
        // For "ja" in bold this is "sans-serif:lang=ja:weight=200". The family of the answer is
        // not checked here, since any that covers the language will do; FontCatalog tests the face
        // for a sample glyph.
        nint pattern = FcNameParse($"sans-serif:lang={language}:weight={(weight == FontWeight.Bold ? WeightBold : WeightRegular)}");
        if (pattern == 0) return null;
        return Finish(Match(pattern));
    }

    private bool Initialise()
    {
        if (initialised) return config != 0;
        // Set before the attempt, so a failure is remembered and not tried again at each lookup.
        initialised = true;
        try
        {
            config = FcInitLoadConfigAndFonts();
            if (config == 0) Problem = "fontconfig found no configuration";
        }
        catch (DllNotFoundException e)
        {
            Problem = "fontconfig could not be loaded (" + e.Message + ")";
        }
        catch (EntryPointNotFoundException e)
        {
            Problem = "fontconfig could not be loaded (" + e.Message + ")";
        }
        return config != 0;
    }

    private (nint Match, FontFile File)? Match(nint pattern)
    {
        // fontconfig expects both substitutions before FcFontMatch: the first applies the
        // configuration's rules, the second fills in what is still unset.
        FcConfigSubstitute(config, pattern, MatchPattern);
        FcDefaultSubstitute(pattern);
        nint match = FcFontMatch(config, pattern, out int result);
        FcPatternDestroy(pattern);
        if (match == 0) return null;
        // A face without a file or a family name is of no use, while a missing index or weight
        // gets a default below.
        if (result != ResultMatch
            || FcPatternGetString(match, "file", 0, out byte* file) != ResultMatch
            || FcPatternGetString(match, "family", 0, out byte* family) != ResultMatch)
        {
            FcPatternDestroy(match);
            return null;
        }
        if (FcPatternGetInteger(match, "index", 0, out int index) != ResultMatch) index = 0;
        if (FcPatternGetInteger(match, "weight", 0, out int weight) != ResultMatch) weight = WeightRegular;
        // PtrToStringUTF8 copies, so the FontFile outlives the match; the match is returned as
        // well because HasFamily still reads it.
        var fontFile = new FontFile(
            Marshal.PtrToStringUTF8((nint)file) ?? "",
            index,
            Marshal.PtrToStringUTF8((nint)family) ?? "",
            weight >= WeightBoldEnough ? FontWeight.Bold : FontWeight.Regular);
        return (match, fontFile);
    }

    private static bool HasFamily(nint match, string family)
    {
        // A font can carry several family names, for example in different languages, so they are
        // tried in turn until fontconfig has no further one.
        for (int i = 0; FcPatternGetString(match, "family", i, out byte* name) == ResultMatch; i++)
        {
            if (string.Equals(Marshal.PtrToStringUTF8((nint)name), family, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>
    /// Destroys the match it is given and keeps the copied FontFile; an empty path counts as not
    /// found.
    /// </summary>
    private static FontFile? Finish((nint Match, FontFile File)? found)
    {
        if (found is not { } f) return null;
        FcPatternDestroy(f.Match);
        return f.File.Path.Length == 0 ? null : f.File;
    }

    [LibraryImport(Library)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial nint FcPatternCreate();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddString(nint pattern, string obj, string value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddInteger(nint pattern, string obj, int value);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    /// <summary>
    /// The returned pointer belongs to the pattern: the caller must not free it, nor read it after
    /// FcPatternDestroy.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string obj, int n, out byte* value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetInteger(nint pattern, string obj, int n, out int value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);
}
