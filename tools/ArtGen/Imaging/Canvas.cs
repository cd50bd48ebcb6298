namespace ArtGen.Imaging;

/// <summary>A distance field in pixels: negative inside the shape, positive outside.</summary>
internal delegate float Field(float x, float y);

/// <summary>The colour a shape has at a pixel.</summary>
internal delegate Paint Shader(float x, float y);

/// <summary>
/// A picture being painted: premultiplied float pixels, shapes laid over one another by their distance
/// fields. Coordinates are pixels with y downwards; a pixel's centre is at (x + 0.5, y + 0.5).
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Lays a shape over the picture with a one-pixel anti-aliased edge.</summary>
    public void Fill(Field shape, Shader shader) => Fill(shape, shader, 1f);

    public void Fill(Field shape, Paint paint) => Fill(shape, (_, _) => paint, 1f);

    public void Fill(Field shape, Paint paint, float edge) => Fill(shape, (_, _) => paint, edge);

    /// <param name="edge">Width in pixels over which the edge fades out; wider than one gives a soft glow.</param>
    public void Fill(Field shape, Shader shader, float edge)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float coverage = Coverage(shape(px, py), edge);
                if (coverage <= 0f) continue;
                Blend(x, y, shader(px, py), coverage);
            }
        }
    }

    /// <summary>Lays another picture over this one, its top-left corner at (left, top), each of its pixels <paramref name="zoom"/> pixels wide.</summary>
    public void Draw(Canvas picture, int left, int top, int zoom = 1)
    {
        ArgumentNullException.ThrowIfNull(picture);
        for (int y = 0; y < picture.Height * zoom; y++)
        {
            for (int x = 0; x < picture.Width * zoom; x++)
            {
                int tx = left + x, ty = top + y;
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                var p = picture.At(x / zoom, y / zoom);
                if (p.A > 0f) Blend(tx, ty, p, 1f);
            }
        }
    }

    /// <summary>Lays another picture over this one, stretched to the given rectangle with bilinear filtering.</summary>
    public void Draw(Canvas picture, float left, float top, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        for (int ty = (int)MathF.Floor(top); ty < (int)MathF.Ceiling(top + height); ty++)
        {
            for (int tx = (int)MathF.Floor(left); tx < (int)MathF.Ceiling(left + width); tx++)
            {
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                float u = ((tx + 0.5f - left) / width * picture.Width) - 0.5f;
                float v = ((ty + 0.5f - top) / height * picture.Height) - 0.5f;
                if (u < -0.5f || v < -0.5f || u > picture.Width - 0.5f || v > picture.Height - 0.5f) continue;
                var p = picture.Sample(u, v);
                if (p.A > 0f) Blend(tx, ty, p, 1f);
            }
        }
    }

    /// <summary>The alpha of a pixel, 0 to 1.</summary>
    public float AlphaAt(int x, int y) => _pixels[Index(x, y) + 3];

    /// <summary>The straight colour of a pixel; black for a transparent one.</summary>
    public Paint At(int x, int y)
    {
        int i = Index(x, y);
        float a = _pixels[i + 3];
        return a <= 0f ? new Paint(0f, 0f, 0f, 0f) : new Paint(_pixels[i] / a, _pixels[i + 1] / a, _pixels[i + 2] / a, a);
    }

    /// <summary>
    /// Straight-alpha bytes. Transparent pixels take the colour of their painted neighbours, so filtering
    /// a scaled picture does not pull a dark fringe in from the invisible pixels.
    /// </summary>
    public byte[] ToRgba()
    {
        var colours = new Paint[Width * Height];
        var known = new bool[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = At(x, y);
                colours[(y * Width) + x] = p;
                known[(y * Width) + x] = p.A > 0f;
            }
        }
        for (int pass = 0; pass < 3; pass++) Bleed(colours, known);

        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < colours.Length; i++)
        {
            var p = colours[i];
            bytes[(i * 4) + 0] = ToByte(p.R);
            bytes[(i * 4) + 1] = ToByte(p.G);
            bytes[(i * 4) + 2] = ToByte(p.B);
            bytes[(i * 4) + 3] = ToByte(p.A);
        }
        return bytes;
    }

    public byte[] ToPng() => Engine.Content.PngWriter.Encode(Width, Height, ToRgba());

    private void Bleed(Paint[] colours, bool[] known)
    {
        var grown = (bool[])known.Clone();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width) + x;
                if (known[i]) continue;
                float r = 0, g = 0, b = 0;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[(ny * Width) + nx]) continue;
                        var c = colours[(ny * Width) + nx];
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        n++;
                    }
                }
                if (n == 0) continue;
                colours[i] = new Paint(r / n, g / n, b / n, 0f);
                grown[i] = true;
            }
        }
        Array.Copy(grown, known, known.Length);
    }

    // Bilinear over premultiplied pixels, clamped at the edges; returns straight alpha.
    private Paint Sample(float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        Span<float> acc = stackalloc float[4];
        for (int j = 0; j < 2; j++)
        {
            for (int i = 0; i < 2; i++)
            {
                float w = (i == 0 ? 1f - fx : fx) * (j == 0 ? 1f - fy : fy);
                int idx = Index(Math.Clamp(x0 + i, 0, Width - 1), Math.Clamp(y0 + j, 0, Height - 1));
                for (int k = 0; k < 4; k++) acc[k] += _pixels[idx + k] * w;
            }
        }
        return acc[3] <= 0f ? new Paint(0f, 0f, 0f, 0f) : new Paint(acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3], acc[3]);
    }

    private void Blend(int x, int y, Paint paint, float coverage)
    {
        float a = Math.Clamp(paint.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = Index(x, y);
        float keep = 1f - a;
        _pixels[i] = (paint.R * a) + (_pixels[i] * keep);
        _pixels[i + 1] = (paint.G * a) + (_pixels[i + 1] * keep);
        _pixels[i + 2] = (paint.B * a) + (_pixels[i + 2] * keep);
        _pixels[i + 3] = a + (_pixels[i + 3] * keep);
    }

    private static float Coverage(float distance, float edge)
    {
        if (edge <= 1f) return Math.Clamp(0.5f - distance, 0f, 1f);
        // A smooth fall-off centred on the outline, edge pixels wide.
        float t = Math.Clamp(0.5f - (distance / edge), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private int Index(int x, int y) => ((y * Width) + x) * 4;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
