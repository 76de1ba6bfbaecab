/*
 * Turns each draw call between one Begin and the next into a DrawRecord, reusing the previous
 * frame's objects so that a steady interface needs no new ones.
 */
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Platform.Backends.Headless;

/// <summary>The headless 2D layer: it draws nothing and keeps what the interface drew in the last frame.</summary>
public sealed class RecordingScreen2D : IScreen2D
{
    private readonly List<DrawRecord> records = new(64);
    private readonly List<DrawRecord> spare = new(64);

    /// <summary>What the last frame drew, in drawing order (later on top).</summary>
    public IReadOnlyList<DrawRecord> Records => records;

    public long Frames { get; private set; }

    public void Begin()
    {
        // Must come before the clear, or the old records would be lost to reuse; a record held
        // past this point may be overwritten.
        spare.AddRange(records);
        records.Clear();
        Frames++;
    }

    public void FillRect(Rect2D rect, Color color) => Add(DrawKind.Rect, rect, color, null, default);

    public void DrawSprite(Sprite sprite, Rect2D rect, Color tint, float borderScale) => Add(DrawKind.Sprite, rect, tint, sprite.Name, default);

    /// <summary>
    /// Layout and scale are not recorded.
    /// </summary>
    public void DrawText(TextLayout layout, ReadOnlySpan<char> text, Rect2D box, float scale, Color color)
        => Add(DrawKind.Text, box, color, null, text);

    public void End() { }

    private void Add(DrawKind kind, Rect2D rect, Color color, string? sprite, ReadOnlySpan<char> text)
    {
        DrawRecord record;
        if (spare.Count > 0)
        {
            record = spare[^1];
            // Taken off the list so that no two draws share one record; after 10 draws, a frame of
            // 12 creates at most two.
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            record = new DrawRecord();
        }
        record.Set(kind, rect, color, sprite, text);
        records.Add(record);
    }
}
