using System.Drawing;
using System.Numerics;
using Engine.Core;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>Clears the screen: a solid <see cref="DrawCommand.Color"/>, or a vertical gradient from Color (top) to Color2 (bottom).</summary>
    Clear,
    /// <summary>
    /// An image or a shape filling a rotated rectangle, tinted by <see cref="DrawCommand.Color"/>; with
    /// <see cref="DrawCommand.Gradient"/>, tinted by its corners' colours blended over the rectangle
    /// (<see cref="DrawCommand.ShadeAt"/>).
    /// </summary>
    Quad,
    /// <summary>
    /// One run of text whose top-left corner is <see cref="DrawCommand.Center"/>, <see cref="DrawCommand.Size"/>
    /// wide and a line high; with <see cref="DrawCommand.Gradient"/>, shaded by its corners' colours blended
    /// over that rectangle.
    /// </summary>
    Text,
    /// <summary>Restricts later commands to <see cref="DrawCommand.Clip"/> until the matching PopClip.</summary>
    PushClip,
    PopClip,
}

[Flags]
public enum FontStyle : byte { Regular = 0, Bold = 1, Italic = 2 }

/// <summary>Which typeface a text asks for.</summary>
public enum FontFace : byte { Sans = 0, Japanese = 1 }

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top-left and y pointing down (the
/// drawing convention of every backend we target). The engine fills these; renderers only draw them.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public ShapeKind Shape;
    /// <summary>
    /// Clear, Quad and Text: shaded rather than flat; from <see cref="Color"/> (top) to <see cref="Color2"/>
    /// (bottom), and with <see cref="ShadedAcross"/> also towards the right-hand corners' colours.
    /// </summary>
    public bool Gradient;
    /// <summary>
    /// Quad and Text with <see cref="Gradient"/>: the colours change from left to right as well, Color and
    /// Color2 being the left-hand corners and <see cref="ColorTopRight"/> and <see cref="ColorBottomRight"/> the right-hand ones.
    /// </summary>
    public bool ShadedAcross;
    public FontFace Face;
    public FontStyle Style;
    /// <summary>Centre of a quad, or the top-left corner of a text run.</summary>
    public Vector2 Center;
    /// <summary>Width and height before rotation, in pixels.</summary>
    public Vector2 Size;
    /// <summary>Clockwise rotation on screen, in degrees.</summary>
    public float Rotation;
    public Color Color;
    public Color Color2;
    public Color ColorTopRight;
    public Color ColorBottomRight;
    public ImageAsset? Image;
    /// <summary>The part of <see cref="Image"/> to draw, in image pixels.</summary>
    public RectangleF Source;
    /// <summary>Corner radius (rounded rectangle) or line width (outline) as a fraction of the width.</summary>
    public float Corner;
    public string? Text;
    public float FontSize;
    public RectangleF Clip;
    /// <summary>The component that asked for this command, so tests can tell what was drawn.</summary>
    public object? Source2;

    /// <summary>
    /// The colour at a point of the command's rectangle, <paramref name="across"/> from its left edge (0) to
    /// its right (1) and <paramref name="down"/> from its top (0) to its bottom (1): the corners blended.
    /// </summary>
    public readonly Color ShadeAt(float across, float down)
    {
        if (!Gradient) return Color;
        var left = Color.Lerp(Color, Color2, down);
        return ShadedAcross ? Color.Lerp(left, Color.Lerp(ColorTopRight, ColorBottomRight, down), across) : left;
    }
}

/// <summary>The frame's draw commands, reused from frame to frame so drawing allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    // Commands past Count that still hold a longer earlier frame's images, texts and sources.
    private int _stale;

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>
    /// Empties the list. The commands are not wiped one by one here: every <see cref="Add"/> overwrites
    /// its slot whole, and <see cref="ReleaseStale"/> lets go of whatever a shorter frame leaves behind.
    /// </summary>
    public void Clear()
    {
        if (Count > _stale) _stale = Count;
        Count = 0;
    }

    /// <summary>Drops the references held past the end, so a shorter frame keeps nothing of a longer one alive.</summary>
    public void ReleaseStale()
    {
        if (_stale > Count) Array.Clear(_items, Count, _stale - Count);
        _stale = Count;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>Appends commands kept from an earlier frame in one block copy.</summary>
    internal void AddRange(ReadOnlySpan<DrawCommand> commands)
    {
        int needed = Count + commands.Length;
        if (_items.Length < needed) Array.Resize(ref _items, Math.Max(needed, _items.Length * 2));
        commands.CopyTo(_items.AsSpan(Count));
        Count = needed;
    }

    public void CopyTo(DrawList other)
    {
        other.Clear();
        if (other._items.Length < Count) other._items = new DrawCommand[_items.Length];
        Array.Copy(_items, other._items, Count);
        other.Count = Count;
        other.ReleaseStale();
    }
}

/// <summary>Measures text for layout; each renderer answers for the fonts it really uses.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> pixels.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, FontFace face, FontStyle style);
}

/// <summary>Draws a frame's commands. The engine calls <see cref="Render"/> once per frame, in the draw phase.</summary>
public interface IRenderer
{
    ITextMeasurer Measurer { get; }
    void Render(DrawList commands, ScreenInfo screen);
}

/// <summary>
/// The commands of the frame drawn last, with the versions of the images they drew, to tell whether a
/// frame draws the same picture again.
/// </summary>
internal sealed class DrawListMemory
{
    private readonly DrawList _commands = new();
    private int[] _imageVersions = new int[256];
    private (int Width, int Height) _screen;

    /// <summary>Keeps <paramref name="frame"/>; true when it differs from the frame kept before.</summary>
    public bool Remember(ReadOnlySpan<DrawCommand> frame, ScreenInfo screen)
    {
        var (width, height) = (screen.Width, screen.Height);
        bool changed = _screen != (width, height) || !Same(frame);
        if (!changed) return false;
        _screen = (width, height);
        _commands.Clear();
        _commands.AddRange(frame);
        _commands.ReleaseStale();
        if (_imageVersions.Length < frame.Length) _imageVersions = new int[Math.Max(frame.Length, _imageVersions.Length * 2)];
        for (int i = 0; i < frame.Length; i++) _imageVersions[i] = frame[i].Image?.Version ?? 0;
        return true;
    }

    /// <summary>Lets go of the frame kept: the next one counts as changed.</summary>
    public void Forget()
    {
        _commands.Clear();
        _commands.ReleaseStale();
        _screen = default;
    }

    /// <summary>
    /// Whether <paramref name="frame"/> draws nothing the kept frame did not: its commands are kept ones, in
    /// their order, with some perhaps left out.
    /// </summary>
    public bool Holds(ReadOnlySpan<DrawCommand> frame, ScreenInfo screen)
    {
        if (_screen != (screen.Width, screen.Height)) return false;
        int kept = 0;
        for (int i = 0; i < frame.Length; i++)
        {
            while (kept < _commands.Count && !Matches(in frame[i], kept)) kept++;
            if (kept == _commands.Count) return false;
            kept++;
        }
        return true;
    }

    private bool Same(ReadOnlySpan<DrawCommand> now)
    {
        if (now.Length != _commands.Count) return false;
        for (int i = 0; i < now.Length; i++)
            if (!Matches(in now[i], i)) return false;
        return true;
    }

    private bool Matches(in DrawCommand a, int kept)
    {
        ref readonly var b = ref _commands.Items[kept];
        if (a.Kind != b.Kind || a.Shape != b.Shape || a.Gradient != b.Gradient || a.Face != b.Face || a.Style != b.Style
            || a.Center != b.Center || a.Size != b.Size || a.Rotation != b.Rotation || a.Color != b.Color || a.Color2 != b.Color2
            || !ReferenceEquals(a.Image, b.Image) || a.Source != b.Source || a.Corner != b.Corner || a.FontSize != b.FontSize
            || a.Clip != b.Clip || !string.Equals(a.Text, b.Text, StringComparison.Ordinal))
            return false;
        return a.Image is not { } image || image.Version == _imageVersions[kept];
    }
}
