using System.Buffers;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// The characters one font has rasterised, in the order they were added, with how far each advances at
/// the font's base size. Text is measured from this table alone, so a new character costs its own
/// rasterisation and nothing else; the atlas that draws it can be rebuilt later, once for many.
/// </summary>
internal sealed class GlyphTable
{
    private const int Ascii = 128;

    // Index + 1 of each ASCII character, 0 when absent: the common case never touches the dictionary.
    private readonly int[] _ascii = new int[Ascii];
    private readonly Dictionary<int, int> _others = [];
    private readonly List<float> _advances = [];

    public int Count => _advances.Count;

    /// <summary>The index of <paramref name="codepoint"/>, or -1 when it has not been added.</summary>
    public int IndexOf(int codepoint)
    {
        if ((uint)codepoint < Ascii) return _ascii[codepoint] - 1;
        return _others.TryGetValue(codepoint, out int index) ? index : -1;
    }

    /// <summary>Adds a character with its advance in base-size pixels; returns its index.</summary>
    public int Add(int codepoint, float advance)
    {
        int existing = IndexOf(codepoint);
        if (existing >= 0) return existing;
        int index = _advances.Count;
        _advances.Add(advance);
        if ((uint)codepoint < Ascii) _ascii[codepoint] = index + 1;
        else _others.Add(codepoint, index);
        return index;
    }

    /// <summary>Appends to <paramref name="missing"/> each character of <paramref name="text"/> not in the table and not already listed.</summary>
    public void CollectMissing(ReadOnlySpan<char> text, List<int> missing)
    {
        for (int i = 0; i < text.Length;)
        {
            int codepoint = Next(text, ref i);
            if (IsLayoutControl(codepoint) || IndexOf(codepoint) >= 0 || missing.Contains(codepoint)) continue;
            missing.Add(codepoint);
        }
    }

    /// <summary>True when every drawable character of <paramref name="text"/> is in the table.</summary>
    public bool HasAll(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length;)
        {
            int codepoint = Next(text, ref i);
            if (!IsLayoutControl(codepoint) && IndexOf(codepoint) < 0) return false;
        }
        return true;
    }

    /// <summary>Width of the widest line of <paramref name="text"/> in base-size pixels; unknown characters count as nothing.</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        float widest = 0, line = 0;
        for (int i = 0; i < text.Length;)
        {
            int codepoint = Next(text, ref i);
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                continue;
            }
            int index = IndexOf(codepoint);
            if (index >= 0) line += _advances[index];
        }
        return MathF.Max(widest, line);
    }

    /// <summary>
    /// The codepoint at <paramref name="i"/>, moving past it. A broken surrogate reads as U+FFFD, which is
    /// also what the UTF-8 handed to the drawing library holds in its place.
    /// </summary>
    public static int Next(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (!char.IsSurrogate(c))
        {
            i++;
            return c;
        }
        var status = Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
        i += Math.Max(1, used);
        return status == OperationStatus.Done ? rune.Value : Rune.ReplacementChar.Value;
    }

    // Line breaks and other control characters take no glyph.
    private static bool IsLayoutControl(int codepoint) => codepoint < 32 || codepoint == 127;
}
