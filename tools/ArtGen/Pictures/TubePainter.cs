using ArtGen.Imaging;

namespace ArtGen.Pictures;

/// <summary>The three slices a tube picture is cut into, bottom to top.</summary>
internal enum TubePiece
{
    /// <summary>The round bottom, drawn at its own size.</summary>
    Bottom,

    /// <summary>A few identical rows of the straight walls, stretched to whatever height the tube needs.</summary>
    Wall,

    /// <summary>The mouth, drawn at its own size.</summary>
    Top,
}

/// <summary>
/// Paints the glass of a test tube as three slices for the front (walls, edges and highlights, drawn over
/// the balls) and three for the back (the tinted inside, drawn behind them). The wall slice has no
/// feature that changes with height, so it stretches to any length without showing it.
/// </summary>
internal static class TubePainter
{
    /// <summary>Pixels per world unit the slices are drawn for.</summary>
    public const int PixelsPerUnit = 160;

    public const int Width = 120;
    public const int BottomHeight = 60;
    public const int WallHeight = 8;
    public const int TopHeight = 24;

    private const float Cx = Width * 0.5f;
    private const float Outer = 59f;
    private const float Inner = 52f;
    private const float MouthY = 9f;
    private const float MouthRy = 6f;

    private static readonly Paint s_edge = Paint.FromBytes(16, 28, 52);
    private static readonly Paint s_tint = Paint.FromBytes(214, 234, 255);

    public static Canvas Front(TubePiece piece)
    {
        var canvas = new Canvas(Width, Height(piece));
        Field glass = Sdf.Subtract(U(Outer, piece), U(Inner, piece));
        canvas.Fill(Clip(glass, piece), Paint.White.WithAlpha(0.26f));
        canvas.Fill(Clip(Sdf.Outline(U(Outer - 0.8f, piece), 1.6f), piece), s_edge.WithAlpha(0.5f));
        canvas.Fill(Clip(Sdf.Outline(U(Inner, piece), 1.2f), piece), Paint.White.WithAlpha(0.5f));

        // A broad streak down the left of the glass and a thin one down the right, following the bottom a little way.
        var left = Sdf.Intersect(Sdf.Outline(U(43.5f, piece), 5f), (x, _) => x - (Cx - 8f));
        canvas.Fill(Clip(left, piece), (x, y) => Paint.White.WithAlpha(0.45f * Fade(piece, x, y, leftSide: true)), 2.5f);
        var right = Sdf.Intersect(Sdf.Outline(U(46.5f, piece), 2f), (x, _) => (Cx + 8f) - x);
        canvas.Fill(Clip(right, piece), (x, y) => Paint.White.WithAlpha(0.32f * Fade(piece, x, y, leftSide: false)), 1.5f);

        if (piece == TubePiece.Top)
        {
            // The near half of the rim.
            var nearHalf = (Field)((_, y) => MouthY - y);
            canvas.Fill(Sdf.Intersect(Sdf.Outline(Sdf.Ellipse(Cx, MouthY, Outer - 1.5f, MouthRy), 3f), nearHalf), Paint.White.WithAlpha(0.6f));
            canvas.Fill(Sdf.Intersect(Sdf.Outline(Sdf.Ellipse(Cx, MouthY, Outer - 0.2f, MouthRy + 1.3f), 1.4f), nearHalf), s_edge.WithAlpha(0.45f));
        }
        return canvas;
    }

    public static Canvas Back(TubePiece piece)
    {
        var canvas = new Canvas(Width, Height(piece));
        canvas.Fill(Clip(Sdf.Subtract(U(Outer, piece), U(Inner, piece)), piece), s_tint.WithAlpha(0.14f));
        // The inside: clearer in the middle, denser towards the walls where the light crosses more glass.
        canvas.Fill(Clip(U(Inner + 0.5f, piece), piece), (x, _) =>
        {
            float across = MathF.Abs(x - Cx) / Inner;
            return s_tint.WithAlpha(0.12f + (0.18f * across * across));
        });

        if (piece == TubePiece.Top)
        {
            var farHalf = (Field)((_, y) => y - MouthY);
            canvas.Fill(Sdf.Ellipse(Cx, MouthY, Inner, MouthRy - 1f), Paint.FromBytes(170, 196, 228).WithAlpha(0.3f));
            canvas.Fill(Sdf.Intersect(Sdf.Outline(Sdf.Ellipse(Cx, MouthY, Outer - 1.5f, MouthRy), 3f), farHalf), Paint.White.WithAlpha(0.42f));
            canvas.Fill(Sdf.Intersect(Sdf.Outline(Sdf.Ellipse(Cx, MouthY, Outer - 0.2f, MouthRy + 1.3f), 1.4f), farHalf), s_edge.WithAlpha(0.4f));
        }
        return canvas;
    }

    public static int Height(TubePiece piece) => piece switch
    {
        TubePiece.Bottom => BottomHeight,
        TubePiece.Wall => WallHeight,
        _ => TopHeight,
    };

    // A tube of radius r with a round bottom whose centre is the top edge of the bottom slice; above that
    // edge (every row of the wall and top slices) only the straight walls remain.
    private static Field U(float r, TubePiece piece) => piece == TubePiece.Bottom
        ? (x, y) => Sdf.Length(x - Cx, Math.Max(y, 0f)) - r
        : (x, _) => MathF.Abs(x - Cx) - r;

    // The walls of the top slice stop at the rim's middle line.
    private static Field Clip(Field f, TubePiece piece) => piece == TubePiece.Top ? Sdf.Intersect(f, (_, y) => MouthY - y) : f;

    // The streaks run the whole wall, die out before the mouth and along the bottom's curve.
    private static float Fade(TubePiece piece, float x, float y, bool leftSide)
    {
        switch (piece)
        {
            case TubePiece.Top:
                return Sdf.SmoothStep(MouthY + 3f, MouthY + 14f, y);
            case TubePiece.Bottom:
                float side = leftSide ? Cx - x : x - Cx;
                float angle = MathF.Atan2(y, side) * 180f / MathF.PI;
                return 1f - Sdf.SmoothStep(leftSide ? 18f : 8f, leftSide ? 62f : 34f, angle);
            default:
                return 1f;
        }
    }
}
