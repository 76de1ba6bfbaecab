using Rollway.Platform.Resources;

namespace Rollway.Platform.Text;

/// <summary>
/// The faces that ship with the game, one file per role and weight in the fonts folder of its assets
/// (subsets of the Noto fonts cut to the game's texts by scripts/make-fonts): the same files on every system,
/// and nothing of the system's own fonts.
/// </summary>
internal sealed class ShippedFonts
{
    private const string FolderName = "fonts";

    private static ShippedFonts? shared;
    private readonly ResourceLoader resources;

    public ShippedFonts(ResourceLoader resources) => this.resources = resources;

    /// <summary>The fonts next to the executable, beside the string files.</summary>
    public static ShippedFonts Default => shared ??= new ShippedFonts(new ResourceLoader());

    /// <summary>Where the faces and the word lists beside them are read from.</summary>
    public ResourceLoader Resources => resources;

    /// <summary>The folder the faces are looked for in.</summary>
    public string Folder => Path.Combine(resources.Folder, FolderName);

    /// <summary>The face of the role in the weight, or null when its file is not there.</summary>
    public FontFile? Find(FontRole role, FontWeight weight)
    {
        var (stem, extension) = FileOf(role);
        return resources.PathOf(FolderName + "/" + stem + "-" + weight, extension) is { } path
            ? new FontFile(path, Family(role))
            : null;
    }

    /// <summary>The name of the file of the role in the weight, as it ships.</summary>
    public static string FileName(FontRole role, FontWeight weight)
    {
        var (stem, extension) = FileOf(role);
        return stem + "-" + weight + extension;
    }

    public static string Family(FontRole role) => role switch
    {
        FontRole.Thai => "Noto Sans Thai",
        FontRole.Japanese => "Noto Sans CJK JP",
        FontRole.Korean => "Noto Sans CJK KR",
        FontRole.SimplifiedChinese => "Noto Sans CJK SC",
        FontRole.TraditionalChinese => "Noto Sans CJK TC",
        _ => "Noto Sans",
    };

    // The CJK faces are PostScript-flavoured OpenType, one region's face each out of Noto's collections.
    private static (string Stem, string Extension) FileOf(FontRole role) => role switch
    {
        FontRole.Thai => ("NotoSansThai", ".ttf"),
        FontRole.Japanese => ("NotoSansCJKjp", ".otf"),
        FontRole.Korean => ("NotoSansCJKkr", ".otf"),
        FontRole.SimplifiedChinese => ("NotoSansCJKsc", ".otf"),
        FontRole.TraditionalChinese => ("NotoSansCJKtc", ".otf"),
        _ => ("NotoSans", ".ttf"),
    };
}
