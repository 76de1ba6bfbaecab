using Rollway.Platform.UI;

namespace Rollway.SceneSetup;

/// <summary>One string of the interface sheet: its language, the slot it sits in, its label and the shade of the slot's room.</summary>
public sealed record SheetText(string Language, TextSlot Slot, Label Label, Image Shade);
