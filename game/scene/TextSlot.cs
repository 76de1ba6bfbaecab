using System.Numerics;

namespace Rollway.SceneSetup;

/// <summary>
/// Where the text of one string key sits on screen: its box in canvas units, its style, and what the screen
/// appends to it (the longest such text), so that every translation can be checked against the room it gets.
/// </summary>
public readonly record struct TextSlot(string Key, Vector2 Box, TextSlotStyle Style, string Suffix = "");
