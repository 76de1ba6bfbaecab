/*
 * Names the font family that FontCatalog asks its locator for, role by role. An object initializer
 * can replace single names while the others keep the values given here.
 */
namespace Rollway.Platform.Text;

/// <summary>The family asked of fontconfig for each role.</summary>
internal sealed class FontFamilies
{
    public static FontFamilies Default { get; } = new();

    public string Latin { get; init; } = "Noto Sans";
    public string Thai { get; init; } = "Noto Sans Thai";
    public string Japanese { get; init; } = "Noto Sans CJK JP";
    public string Korean { get; init; } = "Noto Sans CJK KR";
    public string SimplifiedChinese { get; init; } = "Noto Sans CJK SC";
    public string TraditionalChinese { get; init; } = "Noto Sans CJK TC";
    public string LastResort { get; init; } = "DejaVu Sans";

    /// <summary>
    /// A role without an arm of its own gets the LastResort family, as LastResort itself does.
    /// </summary>
    public string Of(FontRole role) => role switch
    {
        FontRole.Latin => Latin,
        FontRole.Thai => Thai,
        FontRole.Japanese => Japanese,
        FontRole.Korean => Korean,
        FontRole.SimplifiedChinese => SimplifiedChinese,
        FontRole.TraditionalChinese => TraditionalChinese,
        _ => LastResort,
    };
}
