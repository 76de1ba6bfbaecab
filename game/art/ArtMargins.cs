namespace Rollway.Art;

/// <summary>
/// The room a sprite keeps around its main shape (a button's face, a card's body) for a rim, a lip or a
/// shadow, in canvas units: a rectangle laid out this much larger than the shape shows the shape where it
/// was meant.
/// </summary>
public readonly record struct ArtMargins(float Left, float Top, float Right, float Bottom);
