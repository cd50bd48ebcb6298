using System.Globalization;
using System.Text;

namespace App.GameScene.Libs;

/// <summary>
/// The name of one deal, to retry it or pass it on. A hand-made stage has one deal, named by its stage number
/// ("3"). A generated stage's deal is the stage number, a dash and a six-character code ("8-K3F9Q2"): four
/// characters of the seed its balls are dealt from, and two of a check over the stage number, the seed and
/// everything of the stage record the deal depends on. The check tells a mistyped ID, or one from a stage whose
/// record has changed since, from a real deal, instead of dealing something else under that name.
/// <para>
/// Codes use the digits 2 to 9 and the letters without I, L and O (so no 0/O or 1/I/L mix-ups), and are read in
/// either case; spaces around the ID are ignored.
/// </para>
/// </summary>
public readonly record struct DealId
{
    /// <summary>The characters of a deal code, each standing for its position: 31 of them.</summary>
    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";

    /// <summary>Characters of a code that hold the seed.</summary>
    public const int SeedLength = 4;

    /// <summary>Characters of a code that hold the check.</summary>
    public const int CheckLength = 2;

    /// <summary>How many seeds there are: seeds run from 0 to one less.</summary>
    public static readonly int SeedCount = Power(Alphabet.Length, SeedLength);

    /// <summary>How many check values there are.</summary>
    public static readonly int CheckCount = Power(Alphabet.Length, CheckLength);

    /// <summary>The longest text <see cref="TryParse"/> reads, spaces included.</summary>
    public const int MaxLength = 32;

    /// <summary>The largest stage an ID can name: the largest stage there is.</summary>
    public const int LastStage = int.MaxValue;

    // Digits of the largest stage number, 2147483647.
    private const int MaxStageDigits = 10;

    private DealId(int stage, int? seed, int check)
    {
        Stage = stage;
        Seed = seed;
        Check = check;
    }

    /// <summary>The stage number (from 1; numbers past the last record reuse the records).</summary>
    public int Stage { get; }

    /// <summary>The seed of a generated stage's deal; null for a hand-made stage's ID.</summary>
    public int? Seed { get; }

    /// <summary>The check of a generated stage's deal (0 for a hand-made one).</summary>
    public int Check { get; }

    /// <summary>Whether the ID names a generated stage's deal (it carries a code).</summary>
    public bool HasCode => Seed is not null;

    /// <summary>The ID of a hand-made stage.</summary>
    public static DealId HandMade(int stage)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stage);
        return new DealId(stage, null, 0);
    }

    /// <summary>The ID of a generated stage's deal, its check taken over <paramref name="fingerprint"/>, the record's dealing inputs.</summary>
    public static DealId Generated(int stage, int seed, uint fingerprint)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stage);
        ArgumentOutOfRangeException.ThrowIfNegative(seed);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(seed, SeedCount);
        return new DealId(stage, seed, CheckOf(stage, seed, fingerprint));
    }

    /// <summary>Whether the check fits the stage record whose dealing inputs give <paramref name="fingerprint"/>.</summary>
    public bool Fits(uint fingerprint) => Seed is { } seed && Check == CheckOf(Stage, seed, fingerprint);

    /// <summary>"8-K3F9Q2", or "3" for a hand-made stage.</summary>
    public override string ToString()
    {
        string stage = Stage.ToString(CultureInfo.InvariantCulture);
        if (Seed is not { } seed) return stage;
        var sb = new StringBuilder(stage, stage.Length + 1 + SeedLength + CheckLength).Append('-');
        AppendDigits(sb, seed, SeedLength);
        AppendDigits(sb, Check, CheckLength);
        return sb.ToString();
    }

    /// <summary>Reads an ID; on failure <paramref name="reason"/> says in one sentence what is wrong.</summary>
    /// <remarks>Only the form is checked here: whether the stage exists and the code fits its record is the dealing's to say.</remarks>
    public static bool TryParse(string? text, out DealId id, out string reason)
    {
        id = default;
        string trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0)
        {
            reason = "No deal ID was given: it is a stage number such as 3, or a stage and a deal code such as 8-K3F9Q2.";
            return false;
        }
        if (trimmed.Length > MaxLength)
        {
            reason = $"The deal ID is {trimmed.Length} characters long; one has at most {MaxStageDigits + 1 + SeedLength + CheckLength}, such as 8-K3F9Q2.";
            return false;
        }
        int dash = trimmed.IndexOf('-', StringComparison.Ordinal);
        string stagePart = dash < 0 ? trimmed : trimmed[..dash];
        if (stagePart.Length == 0 || !stagePart.All(char.IsAsciiDigit))
        {
            reason = $"\"{trimmed}\" is no deal ID: one starts with the stage number, such as 3 or 8-K3F9Q2.";
            return false;
        }
        string digits = stagePart.TrimStart('0');
        if (digits.Length == 0)
        {
            reason = "There is no stage 0: stages start at 1.";
            return false;
        }
        // Ten digits may still be too many: read as a long, which any ten digits fit.
        if (digits.Length > MaxStageDigits || long.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture) > LastStage)
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"Stage {digits} is past the last stage there can be ({LastStage}).");
            return false;
        }
        int stage = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        if (dash < 0)
        {
            id = HandMade(stage);
            reason = "";
            return true;
        }

        string code = trimmed[(dash + 1)..].Trim();
        if (code.Length != SeedLength + CheckLength)
        {
            reason = $"The deal code \"{code}\" has {code.Length} characters; a code has {SeedLength + CheckLength}, such as K3F9Q2.";
            return false;
        }
        var values = new int[code.Length];
        for (int i = 0; i < code.Length; i++)
        {
            values[i] = Alphabet.IndexOf(char.ToUpperInvariant(code[i]), StringComparison.Ordinal);
            if (values[i] >= 0) continue;
            reason = $"The deal code \"{code}\" holds '{code[i]}', which codes do not use: they are made of 2 to 9 and the letters but I, L and O.";
            return false;
        }
        id = new DealId(stage, Number(values.AsSpan(0, SeedLength)), Number(values.AsSpan(SeedLength)));
        reason = "";
        return true;
    }

    // FNV-1a over the inputs: the same on every machine and in every later version (string hashes are not).
    private static int CheckOf(int stage, int seed, uint fingerprint)
    {
        uint hash = 2166136261;
        foreach (uint word in (ReadOnlySpan<uint>)[(uint)stage, (uint)seed, fingerprint])
        {
            for (int shift = 0; shift < 32; shift += 8)
            {
                hash ^= (word >> shift) & 0xFF;
                hash *= 16777619;
            }
        }
        return (int)(hash % (uint)CheckCount);
    }

    private static void AppendDigits(StringBuilder sb, int value, int length)
    {
        Span<char> digits = stackalloc char[length];
        for (int i = length - 1; i >= 0; i--)
        {
            digits[i] = Alphabet[value % Alphabet.Length];
            value /= Alphabet.Length;
        }
        sb.Append(digits);
    }

    private static int Number(ReadOnlySpan<int> digits)
    {
        int value = 0;
        foreach (int digit in digits) value = (value * Alphabet.Length) + digit;
        return value;
    }

    private static int Power(int b, int e)
    {
        int value = 1;
        for (int i = 0; i < e; i++) value *= b;
        return value;
    }
}
