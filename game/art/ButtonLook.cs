using Rollway.Looks;
using Rollway.Platform.Core;

namespace Rollway.Art;

/// <summary>The two colours of a button: its face and the lip it stands on (also its pressed face).</summary>
internal readonly record struct ButtonLook(Color Face, Color Lip)
{
    public static readonly ButtonLook Primary = new(UiPalette.Accent, UiPalette.AccentDark);
    public static readonly ButtonLook Secondary = new(UiPalette.Secondary, UiPalette.SecondaryDark);
    public static readonly ButtonLook Off = new(UiPalette.Off, UiPalette.OffDark);
}
