using RL = Raylib_cs.Raylib;

namespace Rollway.Bench;

/// <summary>Gives the bench's window another size, in the screen's top left corner so that all of it is drawn.</summary>
internal static class WindowSize
{
    public static void Set(int width, int height)
    {
        if (RL.GetScreenWidth() == width && RL.GetScreenHeight() == height) return;
        RL.SetWindowPosition(0, 0);
        RL.SetWindowSize(width, height);
        // The X server answers in its own time; a few frames let the new size arrive.
        for (int i = 0; i < 120 && (RL.GetScreenWidth() != width || RL.GetScreenHeight() != height); i++)
        {
            RL.BeginDrawing();
            RL.EndDrawing();
        }
        if (RL.GetScreenWidth() != width || RL.GetScreenHeight() != height)
        {
            throw new InvalidOperationException("the window could not be made " + width + " x " + height + " (the screen may be smaller)");
        }
    }
}
