namespace Rollway.Platform.Input;

/// <summary>
/// Where the frame's pointer downs and ups go before they become touches for the game, and its keys before
/// they are the game's: the interface.
/// </summary>
internal interface IPointerRouter
{
    /// <summary>A modal layer is up: touches and the back key are not the game's.</summary>
    bool HoldsInput { get; }

    void PointerDown(in InputEvent e);

    void PointerUp(in InputEvent e);

    /// <summary>A key for the focus: true when it moved the focus or pressed the focused control, and so is taken.</summary>
    bool KeyDown(in InputEvent e);
}
