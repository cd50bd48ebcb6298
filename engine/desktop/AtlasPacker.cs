namespace Engine.Desktop;

/// <summary>
/// Places glyph bitmaps on shelves in one texture: tallest first, left to right, a new shelf when a row is
/// full. The width is a power of two near the square root of the area, the height whatever the shelves
/// need, so every glyph always fits however few or many there are.
/// </summary>
internal static class AtlasPacker
{
    private const int MinWidth = 64;

    /// <summary>
    /// Writes where each rectangle of <paramref name="sizes"/> goes (its top-left corner, inside a border of
    /// <paramref name="padding"/> pixels that no other rectangle enters) and returns the texture's size.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, Span<(int X, int Y)> placed)
    {
        if (placed.Length < sizes.Length) throw new ArgumentException("One place per size is needed.", nameof(placed));
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        int width = MinWidth;
        while (width < widest || (long)width * width < area) width *= 2;

        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[sizes.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = sizes[i].Height;
        // Tallest first; equal heights keep the order they were added in.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            int cellWidth = w + 2 * padding, cellHeight = h + 2 * padding;
            if (x > 0 && x + cellWidth > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            placed[i] = (x + padding, y + padding);
            x += cellWidth;
            shelf = Math.Max(shelf, cellHeight);
        }
        int height = Math.Max(1, y + shelf);
        return (width, height);
    }
}
