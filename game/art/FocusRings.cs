using Rollway.Platform.UI;

namespace Rollway.Art;

/// <summary>
/// Which ring each control shows the keys' focus with, by the picture it wears: round buttons get a circle
/// round their face (not their lip and shadow), wide buttons a rounded ring, the shop's frames one of their
/// shape, and anything else a ring round its whole rectangle. Whatever a card is built of, its controls ring.
/// </summary>
public sealed class FocusRings
{
    private const float SmallRadius = 12;

    private readonly Dictionary<Sprite, FocusRing> bySprite = [];
    private readonly List<Sprite> sprites = [];
    private readonly FocusRing plain;

    internal FocusRings()
    {
        plain = Outside(Add(FocusRingPainter.Ring("focus_plain", 4 * SmallRadius, 4 * SmallRadius, SmallRadius)), new ArtMargins(0, 0, 0, 0));
    }

    /// <summary>The ring sprites, for the interface sheet and the backends' upload.</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>The ring for <paramref name="control"/>: the one of its picture, else one round its rectangle.</summary>
    public FocusRing? For(Selectable control)
        => control.TargetImage?.Sprite is { } sprite && bySprite.TryGetValue(sprite, out var ring) ? ring : plain;

    /// <summary>Round buttons of one face diameter, each picture they may wear.</summary>
    internal void Round(float diameter, ArtMargins margins, params Sprite[] pictures)
    {
        var ring = Outside(Add(FocusRingPainter.Ring("focus_round_" + diameter.ToString(System.Globalization.CultureInfo.InvariantCulture), diameter, diameter, diameter / 2)), margins);
        foreach (var p in pictures) bySprite[p] = ring;
    }

    /// <summary>Pictures that stretch round a face of rounded corners, the face <paramref name="margins"/> inside the picture.</summary>
    internal void Rounded(string name, float radius, ArtMargins margins, params Sprite[] pictures)
    {
        var first = pictures[0].Size;
        var ring = Outside(Add(FocusRingPainter.Ring("focus_" + name, first.X - margins.Left - margins.Right, first.Y - margins.Top - margins.Bottom, radius)), margins);
        foreach (var p in pictures) bySprite[p] = ring;
    }

    private Sprite Add(Sprite sprite)
    {
        sprites.Add(sprite);
        return sprite;
    }

    /// <summary>A ring reaching past the face, which lies <paramref name="face"/> inside the control's picture.</summary>
    private static FocusRing Outside(Sprite sprite, ArtMargins face)
    {
        const float reach = FocusRingPainter.Reach;
        return new FocusRing(sprite, reach - face.Left, reach - face.Top, reach - face.Right, reach - face.Bottom);
    }
}
