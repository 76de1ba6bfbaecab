using Rollway.Autoplay;

namespace Rollway.Bench;

/// <summary>
/// The screens a screen run can bring the game to: those the tour goes through, named after its pictures
/// ("3-gameover.png" is "gameover"), all but the share notice, which fades by itself. A screen the tour comes to
/// show (a pause) is measured from then on.
/// </summary>
internal static class TourScreens
{
    public static IReadOnlyList<string> Names { get; } = [.. TourGuide.Pictures.Where(p => p != TourGuide.Share).Select(Name)];

    public static string Name(string picture)
    {
        var name = Path.GetFileNameWithoutExtension(picture);
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash >= 0 ? name[(dash + 1)..] : name;
    }

    public static string? Picture(string name) => TourGuide.Pictures.FirstOrDefault(p => Name(p) == name);
}
