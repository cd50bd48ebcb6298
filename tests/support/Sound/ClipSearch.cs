namespace FusionTubes.Testing;

/// <summary>
/// Where a clip was found in a recording: where it starts and ends, how alike the two are (1 is the same
/// shape) and at what level, and what the recording lost of it.
/// </summary>
/// <param name="Position">The recording's sample the clip's first sample lines up with.</param>
/// <param name="End">The recording's sample after the clip's last, later than its length by the gaps in it.</param>
/// <param name="Correlation">The normalised correlation of the clip with what was heard of it.</param>
/// <param name="Gain">The level heard relative to the clip's own.</param>
/// <param name="Lost">The share of the clip's sounding span during which the recording was the floor alone.</param>
/// <param name="LongestLoss">The longest such stretch, in samples.</param>
public readonly record struct ClipMatch(int Position, int End, double Correlation, double Gain, double Lost, int LongestLoss);

/// <summary>
/// Finds a clip in a recording as a starved sound server plays it. For a moment the server has nothing of
/// the program's and plays the floor alone; then the program's sound goes on about where it was (give or
/// take a few milliseconds the server plays again or skips), so the rest of the clip comes that much later.
/// The clips sound without a pause from their first loud half-millisecond to their last, so a stretch of the
/// floor alone in between is such a gap: the stretches heard between gaps up to the longest allowed are
/// matched one after the other, each where the clip goes on, and the gaps are reported.
/// </summary>
public static class ClipSearch
{
    /// <summary>The shortest stretch of the floor alone taken for a gap: half a millisecond, longer than any zero crossing of a sounding clip.</summary>
    private const int ShortestGap = 22;

    /// <summary>How far from where a gap left it the clip may go on: 3 ms at 44.1 kHz (the server was seen to play 1.6 ms again).</summary>
    private const int Resume = 132;

    /// <summary>
    /// The best place for <paramref name="clip"/> with its start between <paramref name="from"/> and
    /// <paramref name="to"/>, tried at every sample: the clips are tones whose correlation has a peak every
    /// period, so a coarser search can settle one period off. A sample within <paramref name="floor"/> of
    /// silence is the floor alone; the clip sounds where its half-milliseconds reach <paramref name="sounding"/>;
    /// gaps up to <paramref name="longestGap"/> samples are bridged.
    /// </summary>
    public static ClipMatch Find(SoundRecording recording, ReadOnlySpan<float> clip, int from, int to, double floor, double sounding, int longestGap)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var samples = recording.Samples;
        from = Math.Max(0, from);
        to = Math.Min(samples.Length - clip.Length, to);
        if (to < from || clip.IsEmpty) return new ClipMatch(from, from + clip.Length, 0, 0, 0, 0);
        int best = Best(samples, clip, from, to);
        var (loudFrom, loudTo) = Sounding(clip, sounding);

        // The stretches heard between the gaps around the clip: the longest one inside it is matched on its
        // own (the best place for the whole clip may fall between where its parts are), and the others
        // follow it on either side.
        int regionFrom = Math.Max(0, best - longestGap - Resume), regionTo = Math.Min(samples.Length, best + clip.Length + longestGap + Resume);
        var gaps = Gaps(samples, best + loudFrom - longestGap, best + loudTo + longestGap, floor, longestGap, flanked: true);
        var pieces = new List<Piece>();
        int start = regionFrom;
        foreach (var (gap, length) in gaps)
        {
            pieces.Add(new Piece(start, gap, best));
            start = gap + length;
        }
        pieces.Add(new Piece(start, regionTo, best));
        int anchor = 0;
        for (int k = 1; k < pieces.Count; k++)
            if (pieces[k].Overlap(best + loudFrom, best + loudTo) > pieces[anchor].Overlap(best + loudFrom, best + loudTo)) anchor = k;
        int offset = gaps.Count == 0 ? best : Aligned(samples, clip, pieces[anchor], best - longestGap - Resume, best + longestGap + Resume);
        var heard = new List<Piece> { pieces[anchor] with { Offset = offset } };
        for (int k = anchor + 1; k < pieces.Count && Joins(samples, clip, pieces[k], heard[^1].Offset + (pieces[k].From - heard[^1].To), loudFrom, loudTo, after: true) is { } piece; k++)
            heard.Add(piece);
        for (int k = anchor - 1; k >= 0 && Joins(samples, clip, pieces[k], heard[0].Offset - (heard[0].From - pieces[k].To), loudFrom, loudTo, after: false) is { } piece; k--)
            heard.Insert(0, piece);

        var (correlation, gain) = Measure(samples, clip, heard);
        int position = heard[0].Offset, end = heard[^1].Offset + clip.Length;
        var lost = Gaps(samples, position + loudFrom, end - (clip.Length - loudTo), floor, int.MaxValue, flanked: false).Select(g => g.Length).ToList();
        return new ClipMatch(position, end, correlation, gain, lost.Sum() / (double)Math.Max(1, end - position - (clip.Length - loudTo) - loudFrom),
            lost.Count == 0 ? 0 : lost.Max());
    }

    /// <summary>A stretch of the recording between gaps, with the clip at <paramref name="Offset"/> in it (the recording's sample is the clip's plus the offset).</summary>
    private readonly record struct Piece(int From, int To, int Offset)
    {
        public int Overlap(int from, int to) => Math.Max(0, Math.Min(To, to) - Math.Max(From, from));
    }

    /// <summary>
    /// The piece with the clip where it goes on in it: at the offset within <see cref="Resume"/> of
    /// <paramref name="expected"/> where the piece's 10 ms next to the gap (its first <paramref name="after"/>
    /// it, else its last) match the clip best; nothing when the clip does not sound there or the piece is
    /// not like it (another sound, or the clip's end).
    /// </summary>
    private static Piece? Joins(ReadOnlySpan<float> samples, ReadOnlySpan<float> clip, Piece piece, int expected, int loudFrom, int loudTo, bool after)
    {
        int best = expected;
        double bestScore = double.MinValue;
        for (int offset = expected - Resume; offset <= expected + Resume; offset++)
        {
            int first = Math.Max(piece.From, offset), last = Math.Min(piece.To, offset + clip.Length);
            var score = after ? Score(samples, clip, offset, first, Math.Min(last, first + 441), ShortestGap) : Score(samples, clip, offset, Math.Max(first, last - 441), last, ShortestGap);
            if (score > bestScore) (best, bestScore) = (offset, score.Value);
        }
        var joined = piece with { Offset = best };
        return bestScore >= 0.7 && joined.Overlap(best + loudFrom, best + loudTo) > 0 ? joined : null;
    }

    /// <summary>The offset between <paramref name="from"/> and <paramref name="to"/> at which what the piece holds of the clip matches it best.</summary>
    private static int Aligned(ReadOnlySpan<float> samples, ReadOnlySpan<float> clip, Piece piece, int from, int to)
    {
        int best = from, least = Math.Min(441, piece.To - piece.From);
        double bestScore = double.MinValue;
        for (int offset = from; offset <= to; offset++)
            if (Score(samples, clip, offset, piece.From, piece.To, least) is { } score && score > bestScore) (best, bestScore) = (offset, score);
        return best;
    }

    /// <summary>
    /// The correlation of the clip at <paramref name="offset"/> with what the recording holds of it between
    /// <paramref name="from"/> and <paramref name="to"/>; nothing when that is shorter than <paramref name="least"/>.
    /// </summary>
    private static double? Score(ReadOnlySpan<float> samples, ReadOnlySpan<float> clip, int offset, int from, int to, int least)
    {
        int first = Math.Max(from, offset), last = Math.Min(to, offset + clip.Length);
        if (last - first < least) return null;
        var heard = samples[first..last];
        var part = clip.Slice(first - offset, last - first);
        double energy = SoundRecording.Dot(heard, heard) * SoundRecording.Dot(part, part);
        return energy <= 0 ? 0 : SoundRecording.Dot(heard, part) / Math.Sqrt(energy);
    }

    private static int Best(ReadOnlySpan<float> samples, ReadOnlySpan<float> clip, int from, int to)
    {
        int best = from;
        double bestScore = double.MinValue;
        double clipEnergy = SoundRecording.Dot(clip, clip);
        for (int p = from; p <= to; p++)
        {
            var segment = samples.Slice(p, clip.Length);
            double energy = SoundRecording.Dot(segment, segment) * clipEnergy;
            double score = energy <= 0 ? 0 : SoundRecording.Dot(segment, clip) / Math.Sqrt(energy);
            if (score > bestScore) (best, bestScore) = (p, score);
        }
        return best;
    }

    /// <summary>The clip's first and last sample of the half-milliseconds that reach <paramref name="level"/>.</summary>
    private static (int From, int To) Sounding(ReadOnlySpan<float> clip, double level)
    {
        int from = -1, to = -1;
        for (int at = 0; at < clip.Length; at += ShortestGap)
        {
            var block = clip.Slice(at, Math.Min(ShortestGap, clip.Length - at));
            if (Math.Sqrt(SoundRecording.Dot(block, block) / block.Length) < level) continue;
            if (from < 0) from = at;
            to = at + block.Length;
        }
        return from < 0 ? (0, clip.Length) : (from, to);
    }

    /// <summary>
    /// The stretches of the floor alone between <paramref name="from"/> and <paramref name="to"/>, from
    /// <see cref="ShortestGap"/> to <paramref name="longest"/> samples; with <paramref name="flanked"/>, only
    /// those with sound on both sides within the span.
    /// </summary>
    private static List<(int Start, int Length)> Gaps(ReadOnlySpan<float> samples, int from, int to, double floor, int longest, bool flanked)
    {
        var gaps = new List<(int, int)>();
        from = Math.Max(0, from);
        to = Math.Min(samples.Length, to);
        int run = 0;
        for (int i = from; i <= to; i++)
        {
            if (i < to && Math.Abs(samples[i]) <= floor)
            {
                run++;
                continue;
            }
            int start = i - run;
            if (run >= ShortestGap && run <= longest && (!flanked || (start > from && i < to))) gaps.Add((start, run));
            run = 0;
        }
        return gaps;
    }

    /// <summary>The correlation and gain of the clip with what the pieces heard of it, leaving out a half-millisecond at each gap's edges.</summary>
    private static (double Correlation, double Gain) Measure(ReadOnlySpan<float> samples, ReadOnlySpan<float> clip, List<Piece> pieces)
    {
        double clipEnergy = 0, heardEnergy = 0, product = 0;
        for (int k = 0; k < pieces.Count; k++)
        {
            var p = pieces[k];
            int first = Math.Max(p.From + (k > 0 ? ShortestGap : 0), p.Offset), last = Math.Min(p.To - (k + 1 < pieces.Count ? ShortestGap : 0), p.Offset + clip.Length);
            if (last <= first) continue;
            var heard = samples[first..last];
            var part = clip.Slice(first - p.Offset, last - first);
            (clipEnergy, heardEnergy, product) = (clipEnergy + SoundRecording.Dot(part, part), heardEnergy + SoundRecording.Dot(heard, heard), product + SoundRecording.Dot(heard, part));
        }
        double correlation = clipEnergy * heardEnergy <= 0 ? 0 : product / Math.Sqrt(clipEnergy * heardEnergy);
        return (correlation, clipEnergy <= 0 ? 0 : product / clipEnergy);
    }
}
