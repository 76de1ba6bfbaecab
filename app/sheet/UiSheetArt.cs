/*
 * Lays out a catalogue of the art as captioned cells under headings, then builds it as scene
 * objects. The constructor does all the arithmetic: it flows the two sections one under the other
 * and stores their places, so Height is known before Build is called. Build reads those stored
 * headings and cells and creates the objects from them. Places are kept in sprite units, while the
 * width taken in and the Height given out are sheet pixels, with one scale factor between them.
 * Buttons meant to look pressed are built like normal ones and returned, which leaves pressing
 * them to the caller.
 */
using System.Numerics;
using Rollway.Art;
using Rollway.Looks;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.SceneSetup;

/// <summary>
/// The lower part of the interface sheet: the controls in each of their looks, then every sprite of the art, each
/// with its name beneath, flowed in lines and drawn at the art's own pixels.
/// </summary>
internal sealed class UiSheetArt
{
    /// <summary>
    /// These sizes are in sprite units, so the scale set in Build multiplies them along with the
    /// sprites.
    /// </summary>
    private const float HeadingHeight = 56;
    private const float CaptionHeight = 30;
    private const float MinCellWidth = 150;
    private const float CellGap = 28;
    private const float SectionGap = 40;

    private readonly UiArt art;
    private readonly float scale;
    /// <summary>
    /// Filled by Section while the constructor runs and only read afterwards, so a second Build
    /// would create a second set of objects from the same places.
    /// </summary>
    private readonly List<Cell> cells = [];
    private readonly List<(string Title, float Y)> headings = [];

    /// <summary>Lays the cells out in <paramref name="width"/> sheet pixels.</summary>
    public UiSheetArt(UiArt art, float width)
    {
        this.art = art;
        // One sprite pixel to one pixel of the sheet.
        scale = art.Play.PixelsPerUnit;
        // Pixels become units here and turn back into pixels for Height below; the flow in between
        // works in units alone.
        float room = width / scale;
        float y = 0;
        y = Section("Controls: a button normal, pressed and disabled; switches on and off", Controls(), room, y);
        y = Section("Every sprite of the art, at its own pixels", Sprites(), room, y + SectionGap);
        Height = y * scale;
    }

    /// <summary>Height in sheet pixels.</summary>
    public float Height { get; }

    /// <summary>Builds the cells at a top-left corner of the sheet; returns the buttons to be shown pressed.</summary>
    public IReadOnlyList<Selectable> Build(Scene scene, SceneObject sheet, Vector2 topLeft)
    {
        var block = UiSheet.Place(scene, sheet, "art", topLeft.X, topLeft.Y, 0, 0);
        // The children are placed in units, and this one scale turns them all into sheet pixels:
        // at 2 pixels to a unit, a cell at x 178 stands 356 pixels from the block's left edge.
        block.Transform.LocalScale = new Vector3(scale, scale, 1);
        foreach (var (title, y) in headings)
        {
            var heading = UiSheet.Place(scene, block, "heading", 0, y, 1600, HeadingHeight - 12);
            UiSheet.AddText(heading, title, UiSheet.Style(UiStyle.Caption, FontWeight.Bold, TextAlign.Left), UiPalette.TextDark);
        }
        var pressed = new List<Selectable>();
        foreach (var cell in cells)
        {
            var sprite = cell.Sprite;
            // Centres a sprite narrower than its cell: 90 units wide in a cell of 150 at x 178, it
            // starts at 208.
            float x = cell.X + ((cell.Width - sprite.Size.X) / 2);
            var obj = UiSheet.Place(scene, block, cell.Caption, x, cell.Y, sprite.Size.X, sprite.Size.Y);
            var image = obj.AddComponent<Image>();
            image.Sprite = sprite;
            // Whatever is neither a plain sprite nor one of the button looks becomes a toggle, so
            // a new member of Look needs an arm of its own unless it is a switch.
            Selectable? control = cell.Look switch
            {
                Look.Sprite => null,
                Look.ButtonNormal or Look.ButtonPressed or Look.ButtonDisabled => Button(obj, cell),
                _ => Toggle(obj, cell),
            };
            if (control is not null)
            {
                control.DisabledTint = UiPalette.DisabledTint;
                control.Interactable = cell.Look != Look.ButtonDisabled;
                if (cell.Look == Look.ButtonPressed) pressed.Add(control);
            }
            // The caption starts 4 units under the sprite and is 24 high, which keeps it within
            // the 30 that Section reserved.
            var caption = UiSheet.Place(scene, block, "caption", cell.X, cell.Y + sprite.Size.Y + 4, cell.Width, CaptionHeight - 6);
            UiSheet.AddText(caption, cell.Caption, UiSheet.Style(16, FontWeight.Regular, TextAlign.Center) with { ShrinkToFit = true, MinSize = 9 },
                UiPalette.TextMuted);
        }
        return pressed;
    }

    private static Button Button(SceneObject obj, Cell cell)
    {
        var button = obj.AddComponent<Button>();
        button.PressedSprite = cell.Pressed;
        return button;
    }

    private static Toggle Toggle(SceneObject obj, Cell cell)
    {
        var toggle = obj.AddComponent<Toggle>();
        toggle.OnSprite = cell.On;
        toggle.OffSprite = cell.Off;
        toggle.OnPressedSprite = cell.Pressed;
        toggle.OffPressedSprite = cell.OffPressed;
        // Both switch looks come through here, and ToggleOff gives false.
        toggle.SetIsOnWithoutNotify(cell.Look == Look.ToggleOn);
        return toggle;
    }

    private IEnumerable<Cell> Controls()
    {
        foreach (var (normal, pressed, name) in new[] { (art.Play, art.PlayPressed, "start"), (art.ButtonPrimary, art.ButtonPrimaryPressed, "wide") })
        {
            yield return new Cell(normal, name + " button", Look.ButtonNormal) { Pressed = pressed };
            yield return new Cell(normal, name + " button pressed", Look.ButtonPressed) { Pressed = pressed };
            yield return new Cell(normal, name + " button disabled", Look.ButtonDisabled) { Pressed = pressed };
        }
        foreach (var (on, onPressed, off, offPressed, name) in new[]
        {
            (art.MusicOn, art.MusicOnPressed, art.MusicOff, art.MusicOffPressed, "music"),
            (art.SoundOn, art.SoundOnPressed, art.SoundOff, art.SoundOffPressed, "sound"),
            (art.MotionOn, art.MotionOnPressed, art.MotionOff, art.MotionOffPressed, "reduced motion"),
        })
        {
            // A switch shows the sprite of its state itself.
            yield return new Cell(on, name + " switch on", Look.ToggleOn) { On = on, Pressed = onPressed, Off = off, OffPressed = offPressed };
            // Both cells of a switch carry the same four sprites. Pressed is the pressed look of
            // the on state even in this cell, because Toggle assigns it to OnPressedSprite.
            yield return new Cell(off, name + " switch off", Look.ToggleOff) { On = on, Pressed = onPressed, Off = off, OffPressed = offPressed };
        }
    }

    private IEnumerable<Cell> Sprites()
    {
        foreach (var sprite in art.All) yield return new Cell(sprite, sprite.Name, Look.Sprite);
    }

    /// <summary>A heading and its cells flowed in lines across <paramref name="room"/> units; returns the y under them.</summary>
    private float Section(string title, IEnumerable<Cell> section, float room, float top)
    {
        headings.Add((title, top));
        float x = 0, y = top + HeadingHeight, line = 0;
        foreach (var c in section)
        {
            float width = MathF.Max(c.Sprite.Size.X, MinCellWidth);
            float height = c.Sprite.Size.Y + CaptionHeight;
            // The test on x keeps a cell wider than the room on a line of its own instead of
            // leaving an empty line above it. With a room of 1000 and cells of 150, each step is
            // 178, so five fit (the fifth ends at 862) and the sixth, which would end at 1040,
            // wraps.
            if (x > 0 && x + width > room)
            {
                x = 0;
                y += line + CellGap;
                line = 0;
            }
            cells.Add(c with { X = x, Y = y, Width = width });
            x += width + CellGap;
            line = MathF.Max(line, height);
        }
        // The last line's height is added without a gap; a section with no cells ends right under
        // its heading.
        return y + line;
    }

    private enum Look
    {
        Sprite,
        ButtonNormal,
        ButtonPressed,
        ButtonDisabled,
        ToggleOn,
        ToggleOff,
    }

    /// <summary>
    /// X, Y and Width stay zero until Section stores a copy with its place. A plain sprite leaves
    /// the four optional sprites null, and a button sets Pressed alone.
    /// </summary>
    private sealed record Cell(Sprite Sprite, string Caption, Look Look)
    {
        public Sprite? On { get; init; }
        public Sprite? Pressed { get; init; }
        public Sprite? Off { get; init; }
        public Sprite? OffPressed { get; init; }
        public float X { get; init; }
        public float Y { get; init; }
        public float Width { get; init; }
    }
}
