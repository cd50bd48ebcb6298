using ArtGen.Imaging;
using ArtGen.Pictures;

namespace ArtGen;

/// <summary>
/// A review sheet: every picture side by side, enlarged, on a dark and on a light background, the two
/// extremes the stage colours run between.
/// </summary>
internal static class Sheet
{
    private const int Gap = 8;

    public static Canvas Draw(IReadOnlyList<Picture> pictures, int zoom, int width)
    {
        var drawn = pictures.Select(p => p.Draw()).ToList();
        drawn.Add(AssembledTube(capacity: 1, balls: 1));
        drawn.Add(AssembledTube(capacity: 4, balls: 3));
        drawn.Add(AssembledTube(capacity: 6, balls: 6));

        // Left to right, a new row when the next picture would not fit.
        var places = new List<(int Left, int Top)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var c in drawn)
        {
            if (x + (c.Width * zoom) > width - Gap && x > Gap)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            places.Add((x, y));
            x += (c.Width * zoom) + Gap;
            rowHeight = Math.Max(rowHeight, c.Height * zoom);
        }
        int halfHeight = y + rowHeight + Gap;
        var sheet = new Canvas(width, halfHeight * 2);
        sheet.Fill((_, py) => py < halfHeight ? -1f : 1f, Paint.FromBytes(48, 80, 122));
        sheet.Fill((_, py) => py >= halfHeight ? -1f : 1f, Paint.FromBytes(245, 245, 245));
        for (int half = 0; half < 2; half++)
            for (int i = 0; i < drawn.Count; i++) sheet.Draw(drawn[i], places[i].Left, places[i].Top + (half * halfHeight), zoom);
        return sheet;
    }

    // A tube put together the way the game does, at ball-picture scale: bottom and top slices at their
    // size, the wall slice stretched between them, balls at their slots (0.6 apart, the first 0.072
    // above the origin, the glass's bottom 0.295 below it).
    private static Canvas AssembledTube(int capacity, int balls)
    {
        const float ppu = BallPainter.Size / 0.6f;
        float scale = ppu / TubePainter.PixelsPerUnit;
        float h = (capacity + 0.5f) * 0.635f * ppu;
        float width = TubePainter.Width * scale, bottom = TubePainter.BottomHeight * scale, top = TubePainter.TopHeight * scale;
        float origin = h - (0.295f * ppu) + 2f;
        var canvas = new Canvas((int)MathF.Ceiling(width) + 4, (int)MathF.Ceiling(h) + 4);
        void Layer(Func<TubePiece, Canvas> paint)
        {
            float glassBottom = origin + (0.295f * ppu);
            canvas.Draw(paint(TubePiece.Bottom), 2f, glassBottom - bottom, width, bottom);
            canvas.Draw(paint(TubePiece.Wall), 2f, glassBottom - h + top, width, h - bottom - top);
            canvas.Draw(paint(TubePiece.Top), 2f, glassBottom - h, width, top);
        }
        Layer(TubePainter.Back);
        float ball = 0.6f * ppu;
        for (int i = 0; i < balls; i++)
        {
            float cy = origin - ((0.072f + (0.6f * i)) * ppu);
            canvas.Draw(BallPainter.Draw(BallLook.Of((i * 3) + 1)), 2f + (width * 0.5f) - (ball * 0.5f), cy - (ball * 0.5f), ball, ball);
        }
        Layer(TubePainter.Front);
        return canvas;
    }
}
