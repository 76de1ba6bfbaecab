namespace Rollway.Art;

/// <summary>The white pictures on the round buttons.</summary>
internal enum Glyph
{
    Play,
    Music,
    Sound,
    Help,
    Shop,
    Share,
    Home,
    Retry,
    Close,
    More,
    Tick,

    /// <summary>A bare face: a switch that is off, beside its caption.</summary>
    None,
}
