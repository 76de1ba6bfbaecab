namespace Rollway.Platform.Input;

/// <summary>Where the frame's pointer downs and ups go before they become touches for the game: the interface.</summary>
internal interface IPointerRouter
{
    /// <summary>A modal layer is up: touches and the back key are not the game's.</summary>
    bool HoldsInput { get; }

    void PointerDown(in InputEvent e);

    void PointerUp(in InputEvent e);
}
