namespace Engine.Desktop;

/// <summary>
/// Where small pictures go in shared atlas pages: rows (shelves) filled left to right, a new row when a
/// picture does not fit beside the last, a new page when no row is left. Every picture keeps a border of
/// its own edge pixels around it, so bilinear sampling at its edge reads what a clamped texture of its
/// own would, never a neighbour. One page for all the sprites lets the renderer draw a frame's pictures in
/// a few batches instead of one per picture change.
/// </summary>
internal sealed class SpritePacker
{
    /// <summary>Edge pixels repeated around each picture.</summary>
    public const int Border = 2;

    private readonly int _pageSize;
    private int _page;
    private int _x, _y, _rowHeight;

    public SpritePacker(int pageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 1 + 2 * Border);
        _pageSize = pageSize;
    }

    /// <summary>Pages opened so far (at least one once anything was placed).</summary>
    public int Pages => _page + (_x > 0 || _y > 0 ? 1 : 0);

    /// <summary>Whether a picture this size goes in a page at all; larger ones get a texture of their own.</summary>
    public bool Fits(int width, int height) =>
        width > 0 && height > 0 && width + 2 * Border <= _pageSize && height + 2 * Border <= _pageSize;

    /// <summary>The page and the top-left corner of the picture itself (inside its border).</summary>
    public (int Page, int X, int Y) Place(int width, int height)
    {
        if (!Fits(width, height)) throw new ArgumentException($"A {width}x{height} picture does not fit a {_pageSize} page.");
        int w = width + 2 * Border, h = height + 2 * Border;
        if (_x + w > _pageSize)
        {
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }
        if (_y + h > _pageSize)
        {
            _page++;
            _x = 0;
            _y = 0;
            _rowHeight = 0;
        }
        var place = (_page, _x + Border, _y + Border);
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return place;
    }

    /// <summary>
    /// The RGBA pixels of a picture with its border: <paramref name="rgba"/> (width × height, 4 bytes a pixel)
    /// in the middle and its edge pixels repeated <see cref="Border"/> times outwards, corners included.
    /// </summary>
    public static byte[] WithBorder(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Fewer pixels than the size says.", nameof(rgba));
        int w = width + 2 * Border, h = height + 2 * Border;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Border, 0, height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - Border, 0, width - 1);
                rgba.Slice((sy * width + sx) * 4, 4).CopyTo(result.AsSpan((y * w + x) * 4, 4));
            }
        }
        return result;
    }
}
