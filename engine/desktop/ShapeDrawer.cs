using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The shapes the renderer draws without a picture. Each is drawn around the origin after the caller has
/// moved and turned the drawing to the quad's centre.
/// </summary>
internal static class ShapeDrawer
{
    private const int CornerSegments = 8;
    private const int BottomSegments = 24;

    public static void Draw(ShapeKind shape, Vector2 size, float corner, Raylib_cs.Color color)
    {
        float w = size.X, h = size.Y;
        var box = new Rectangle(-w * 0.5f, -h * 0.5f, w, h);
        switch (shape)
        {
            case ShapeKind.Rectangle:
                Raylib.DrawRectangleRec(box, color);
                break;
            case ShapeKind.RoundedRectangle:
                // Raylib's roundness is the corner's diameter over the shorter side.
                Raylib.DrawRectangleRounded(box, Math.Clamp(corner * 2f, 0f, 1f), CornerSegments, color);
                break;
            case ShapeKind.Circle:
                if (MathF.Abs(w - h) < 0.5f) Raylib.DrawCircleV(Vector2.Zero, w * 0.5f, color);
                else Raylib.DrawEllipse(0, 0, w * 0.5f, h * 0.5f, color);
                break;
            case ShapeKind.TubeOutline:
                DrawTubeOutline(w, h, Math.Max(1f, corner * w), color);
                break;
            case ShapeKind.TubeBody:
                DrawTubeBody(w, h, color);
                break;
        }
    }

    // The bottom is a half circle as wide as the tube (flatter when the tube is very short).
    private static float BottomRadius(float w, float h) => Math.Min(w * 0.5f, h);

    private static void DrawTubeBody(float w, float h, Raylib_cs.Color color)
    {
        float r = BottomRadius(w, h);
        float top = -h * 0.5f, arcCenterY = h * 0.5f - r;
        if (arcCenterY > top) Raylib.DrawRectangleRec(new Rectangle(-w * 0.5f, top, w, arcCenterY - top), color);
        // In drawing space 0° points right and 90° down, so 0..180 is the lower half.
        Raylib.DrawCircleSector(new Vector2(0, arcCenterY), r, 0, 180, BottomSegments, color);
    }

    private static void DrawTubeOutline(float w, float h, float line, Raylib_cs.Color color)
    {
        float r = BottomRadius(w, h);
        line = Math.Min(line, r);
        float top = -h * 0.5f, arcCenterY = h * 0.5f - r;
        if (arcCenterY > top)
        {
            Raylib.DrawRectangleRec(new Rectangle(-w * 0.5f, top, line, arcCenterY - top), color);
            Raylib.DrawRectangleRec(new Rectangle(w * 0.5f - line, top, line, arcCenterY - top), color);
        }
        Raylib.DrawRing(new Vector2(0, arcCenterY), r - line, r, 0, 180, BottomSegments, color);
    }
}
