using Engine.Core;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Whether a frame showed the closed curtain and nothing new: the curtain graphic drawn opaque over the
/// whole screen, unclipped and square to it, with at most what lay on it in the frame before (a title, an
/// indicator) drawn as it was. Nothing behind the curtain can be seen then, and nothing in front of it
/// moved or appeared (something on it may have gone, as the title goes when the curtain starts to open).
/// </summary>
internal sealed class CurtainView
{
    // A hair of slack for a rectangle laid out in floating point to the screen's edges.
    private const float EdgeSlack = 0.5f;

    private readonly DrawListMemory _onTop = new();
    private bool _drawnBefore;

    /// <summary>The last frame looked at showed only the closed curtain, and nothing the frame before did not.</summary>
    public bool Closed { get; private set; }

    /// <summary>Looks at a frame's commands; <paramref name="curtain"/> is the graphic that closes over the screen.</summary>
    public void Look(ReadOnlySpan<DrawCommand> frame, ScreenInfo screen, Graphic? curtain)
    {
        bool first = !_drawnBefore;
        _drawnBefore = true;
        int at = curtain is null ? -1 : CoverAt(frame, curtain, screen);
        if (at < 0)
        {
            Closed = false;
            _onTop.Forget();
            return;
        }
        // The window showed nothing before its first frame: a curtain there is nothing new.
        var onTop = frame[at..];
        Closed = first || _onTop.Holds(onTop, screen);
        _onTop.Remember(onTop, screen);
    }

    /// <summary>Where the curtain covers the whole screen opaquely, outside any clip; -1 when it does not.</summary>
    private static int CoverAt(ReadOnlySpan<DrawCommand> frame, Graphic curtain, ScreenInfo screen)
    {
        int depth = 0;
        int found = -1;
        for (int i = 0; i < frame.Length; i++)
        {
            ref readonly var c = ref frame[i];
            if (c.Kind == DrawKind.PushClip) depth++;
            else if (c.Kind == DrawKind.PopClip) depth--;
            else if (ReferenceEquals(c.Source2, curtain)) found = depth == 0 && Covers(in c, screen) ? i : -1;
        }
        return found;
    }

    private static bool Covers(in DrawCommand c, ScreenInfo screen)
    {
        if (c.Kind != DrawKind.Quad || c.Image is not null || c.Shape != ShapeKind.Rectangle || c.Rotation != 0f) return false;
        if (c.Color.A < 1f || (c.Gradient && c.Color2.A < 1f)) return false;
        var half = c.Size / 2f;
        return c.Center.X - half.X <= EdgeSlack && c.Center.Y - half.Y <= EdgeSlack
            && c.Center.X + half.X >= screen.Width - EdgeSlack && c.Center.Y + half.Y >= screen.Height - EdgeSlack;
    }
}
