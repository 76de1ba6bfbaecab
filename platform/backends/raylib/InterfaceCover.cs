namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// What a frame's interface does to the scene under it: its draws from <see cref="FirstShown"/> on are seen (an
/// opaque layer over the whole window hides the rest, and the scene when <see cref="HidesScene"/>), and its draw
/// number <see cref="Veil"/> (or none, -1) is the black veil that <see cref="Shade"/> darkens the scene and the
/// earlier draws by.
/// </summary>
internal readonly record struct InterfaceCover(int FirstShown, int Veil, SceneShade Shade, bool HidesScene);
