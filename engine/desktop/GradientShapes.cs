using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The colours at the four corners of a rectangle, blended over it: each point takes its place between the
/// top and bottom colours of either side, then between the two sides.
/// </summary>
internal readonly record struct Shade(float Left, float Top, float Width, float Height,
    Raylib_cs.Color TopLeft, Raylib_cs.Color TopRight, Raylib_cs.Color BottomLeft, Raylib_cs.Color BottomRight)
{
    /// <summary>The corners of a shaded command, laid over the rectangle given (in the drawing's own frame).</summary>
    public static Shade Of(in DrawCommand c, float left, float top, float width, float height) => new(left, top, width, height,
        c.Color.ToRaylib(), (c.ShadedAcross ? c.ColorTopRight : c.Color).ToRaylib(),
        c.Color2.ToRaylib(), (c.ShadedAcross ? c.ColorBottomRight : c.Color2).ToRaylib());

    public static Shade Flat(Raylib_cs.Color color) => new(0, 0, 0, 0, color, color, color, color);

    public bool IsInvisible => TopLeft.A == 0 && TopRight.A == 0 && BottomLeft.A == 0 && BottomRight.A == 0;

    public Raylib_cs.Color At(float x, float y)
    {
        var left = GradientShapes.ColorAt(y, Top, Height, TopLeft, BottomLeft);
        if (TopLeft.Equals(TopRight) && BottomLeft.Equals(BottomRight)) return left;
        var right = GradientShapes.ColorAt(y, Top, Height, TopRight, BottomRight);
        return GradientShapes.ColorAt(x, Left, Width, left, right);
    }
}

/// <summary>
/// The shapes and pictures of <see cref="ShapeDrawer"/> shaded by their corners' colours (<see cref="Shade"/>),
/// top to bottom and left to right. Raylib's own shape calls take one colour, or at most one per corner of a
/// rectangle, so these build their triangles with a colour per vertex. Like <see cref="ShapeDrawer"/>,
/// everything is drawn around the origin.
/// </summary>
internal static class GradientShapes
{
    private const int CornerSegments = 8;
    private const int ArcSegments = 24;
    private const int EllipseSegments = 48;

    // Drawing happens on the window's thread only, so one outline buffer serves every shape.
    private static readonly List<Vector2> s_outline = new(64);

    /// <param name="shade">Laid over the shape's rectangle, centred on the origin.</param>
    public static void Draw(ShapeKind shape, Vector2 size, float corner, Shade shade)
    {
        float w = size.X, h = size.Y;
        if (w <= 0 || h <= 0) return;
        var outline = s_outline;
        outline.Clear();
        switch (shape)
        {
            case ShapeKind.Rectangle:
                AddRectangle(outline, w, h);
                break;
            case ShapeKind.RoundedRectangle:
                AddRoundedRectangle(outline, w, h, Math.Min(w, h) * Math.Clamp(corner, 0f, 0.5f));
                break;
            case ShapeKind.Circle:
                AddArc(outline, Vector2.Zero, w * 0.5f, h * 0.5f, 0f, MathF.Tau, EllipseSegments);
                break;
            case ShapeKind.TubeBody:
                AddTubeBody(outline, w, h);
                break;
            case ShapeKind.TubeOutline:
                DrawTubeOutline(w, h, Math.Max(1f, corner * w), shade);
                return;
            default:
                return;
        }
        FillConvex(outline, shade);
    }

    /// <summary>A picture (its <paramref name="source"/> part, in texels) stretched over the size, shaded by the corners' colours.</summary>
    public static void DrawTexture(Texture2D texture, Rectangle source, Vector2 size, Shade shade)
    {
        float x0 = -size.X * 0.5f, y0 = -size.Y * 0.5f, x1 = size.X * 0.5f, y1 = size.Y * 0.5f;
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float u1 = (source.X + source.Width) / texture.Width, v1 = (source.Y + source.Height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise on screen, as Raylib draws its own quads.
        TexturedVertex(shade.TopLeft, u0, v0, x0, y0);
        TexturedVertex(shade.BottomLeft, u0, v1, x0, y1);
        TexturedVertex(shade.BottomRight, u1, v1, x1, y1);
        TexturedVertex(shade.TopRight, u1, v0, x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One corner of a textured quad, in its colour.</summary>
    public static void TexturedVertex(Raylib_cs.Color color, float u, float v, float x, float y)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>The colour at height <paramref name="y"/> of a shape from <paramref name="topY"/> down <paramref name="height"/> pixels (or across, the same way).</summary>
    internal static Raylib_cs.Color ColorAt(float y, float topY, float height, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        float t = height > 0 ? Math.Clamp((y - topY) / height, 0f, 1f) : 0f;
        return new Raylib_cs.Color(
            (byte)MathF.Round(top.R + (bottom.R - top.R) * t),
            (byte)MathF.Round(top.G + (bottom.G - top.G) * t),
            (byte)MathF.Round(top.B + (bottom.B - top.B) * t),
            (byte)MathF.Round(top.A + (bottom.A - top.A) * t));
    }

    private static void AddRectangle(List<Vector2> outline, float w, float h)
    {
        outline.Add(new(-w * 0.5f, -h * 0.5f));
        outline.Add(new(w * 0.5f, -h * 0.5f));
        outline.Add(new(w * 0.5f, h * 0.5f));
        outline.Add(new(-w * 0.5f, h * 0.5f));
    }

    // Corners clockwise on screen from the top-left; in drawing space 0 rad points right and π/2 down.
    private static void AddRoundedRectangle(List<Vector2> outline, float w, float h, float r)
    {
        if (r <= 0.5f)
        {
            AddRectangle(outline, w, h);
            return;
        }
        float ix = w * 0.5f - r, iy = h * 0.5f - r;
        AddArc(outline, new(-ix, -iy), r, r, MathF.PI, MathF.PI * 1.5f, CornerSegments);
        AddArc(outline, new(ix, -iy), r, r, MathF.PI * 1.5f, MathF.Tau, CornerSegments);
        AddArc(outline, new(ix, iy), r, r, 0f, MathF.PI * 0.5f, CornerSegments);
        AddArc(outline, new(-ix, iy), r, r, MathF.PI * 0.5f, MathF.PI, CornerSegments);
    }

    // As ShapeDrawer draws it: straight sides above a half ellipse as wide as the tube.
    private static void AddTubeBody(List<Vector2> outline, float w, float h)
    {
        float r = Math.Min(w * 0.5f, h);
        float top = -h * 0.5f, arcCenterY = h * 0.5f - r;
        outline.Add(new(-w * 0.5f, top));
        outline.Add(new(w * 0.5f, top));
        AddArc(outline, new(0, arcCenterY), r, r, 0f, MathF.PI, ArcSegments);
    }

    private static void AddArc(List<Vector2> outline, Vector2 center, float rx, float ry, float from, float to, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            outline.Add(center + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
    }

    private static void DrawTubeOutline(float w, float h, float line, Shade shade)
    {
        float r = Math.Min(w * 0.5f, h);
        line = Math.Min(line, r);
        float top = -h * 0.5f, arcCenterY = h * 0.5f - r;
        Rlgl.Begin(DrawMode.Triangles);
        if (arcCenterY > top)
        {
            Quad(new(-w * 0.5f, top), new(-w * 0.5f + line, top), new(-w * 0.5f + line, arcCenterY), new(-w * 0.5f, arcCenterY), shade);
            Quad(new(w * 0.5f - line, top), new(w * 0.5f, top), new(w * 0.5f, arcCenterY), new(w * 0.5f - line, arcCenterY), shade);
        }
        var center = new Vector2(0, arcCenterY);
        for (int i = 0; i < ArcSegments; i++)
        {
            float a0 = MathF.PI * i / ArcSegments, a1 = MathF.PI * (i + 1) / ArcSegments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Quad(center + d0 * (r - line), center + d0 * r, center + d1 * r, center + d1 * (r - line), shade);
        }
        Rlgl.End();
    }

    private static void FillConvex(List<Vector2> outline, Shade shade)
    {
        if (outline.Count < 3) return;
        var center = Vector2.Zero;
        foreach (var p in outline) center += p;
        center /= outline.Count;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < outline.Count; i++) Triangle(center, outline[i], outline[(i + 1) % outline.Count], shade);
        Rlgl.End();
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Shade shade)
    {
        Triangle(a, b, c, shade);
        Triangle(a, c, d, shade);
    }

    // Back faces are culled, so every triangle goes out counter-clockwise on screen (y down), whichever way it came.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Shade shade)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-6f) return;
        if (cross > 0) (b, c) = (c, b);
        Vertex(a, shade);
        Vertex(b, shade);
        Vertex(c, shade);
    }

    private static void Vertex(Vector2 p, Shade shade)
    {
        var color = shade.At(p.X, p.Y);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
