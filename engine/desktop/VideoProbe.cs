/*
 * Turns ffprobe's JSON description of a clip into the numbers the decoder needs, or into a
 * VideoFailure that says why the clip cannot play. The decoder thread starts ffprobe with
 * Arguments and hands the running process to Read, which waits for it and passes its finished
 * output to Parse. Parse takes the first video stream and lets Rate and Seconds reject unusable
 * values, so a probe it returns has a positive size, rate and length. The stream then sizes its
 * frame buffers from DecodedSize and gives FrameRateText to ffmpeg's fps filter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Video;

namespace Engine.Desktop;

/// <summary>What ffprobe says of a clip: its picture's size, rate and length, and whether it has sound.</summary>
internal readonly record struct VideoProbe(int Width, int Height, string FrameRateText, double FrameRate, double Length, bool HasSound)
{
    /// <summary>Longest side frames are decoded at; larger clips are scaled down to it.</summary>
    public const int MaxSide = 1920;

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(20);

    /// <summary>The decoded size: the clip's own, or scaled into <see cref="MaxSide"/> with even sides.</summary>
    public (int Width, int Height) DecodedSize
    {
        get
        {
            int longest = Math.Max(Width, Height);
            if (longest <= MaxSide) return (Width, Height);
            // 4096x2160 gives a scale of 0.46875 and so 1920x1012: the height of 1012.5 is cut to
            // 1012, and clearing the lowest bit rounds an odd side down. The floor of 2 keeps a
            // very thin picture from ending with a side of 0.
            double scale = (double)MaxSide / longest;
            return (Math.Max(2, (int)(Width * scale) & ~1), Math.Max(2, (int)(Height * scale) & ~1));
        }
    }

    /// <summary>The arguments that ask ffprobe about <paramref name="source"/>.</summary>
    public static string[] Arguments(VideoSource source) =>
    [
        "-v", "error", "-print_format", "json",
        "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate,duration:format=duration",
        .. VideoProcesses.Input(source),
    ];

    /// <summary>Reads the answer of a started ffprobe (<see cref="Arguments"/>); whoever started it kills and reaps it.</summary>
    public static VideoProbe Read(Process process, VideoSource source)
    {
        // Both pipes are drained while ffprobe runs; waiting first could leave it blocked on a
        // full pipe until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            VideoProcesses.Kill(process);
            throw new VideoFailure($"Cannot play \"{source.Address}\": ffprobe did not answer within {s_timeout.TotalSeconds:0} seconds.");
        }
        // The program has ended and its streams with it: reading them blocks no longer (this runs on the decoder's thread).
        process.WaitForExit();
#pragma warning disable RS0030
        if (process.ExitCode != 0)
        {
            // The last argument is the input exactly as ffprobe was given it, the text its error
            // lines may repeat. Without any error line the exit code is the reason.
            string why = VideoErrorLines.InPlayersWords(errors.Result.Split('\n', StringSplitOptions.TrimEntries), Arguments(source)[^1], source.Address)
                ?? $"ffprobe stopped with code {process.ExitCode}";
            throw new VideoFailure($"Cannot play \"{source.Address}\": {why}.");
        }
        return Parse(output.Result, source.Address);
#pragma warning restore RS0030
    }

    /// <summary>Reads ffprobe's JSON answer.</summary>
    public static VideoProbe Parse(string json, string address)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            JsonElement? picture = null;
            bool sound = false;
            if (root.TryGetProperty("streams", out var streams))
            {
                foreach (var s in streams.EnumerateArray())
                {
                    string? kind = s.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                    // The first video stream wins, matching the "0:v:0" that the decoder maps.
                    if (kind == "video" && picture is null) picture = s;
                    if (kind == "audio") sound = true;
                }
            }
            if (picture is not { } p) throw new VideoFailure($"Cannot play \"{address}\": it has no picture track.");
            int width = p.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            int height = p.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            if (width <= 0 || height <= 0) throw new VideoFailure($"Cannot play \"{address}\": its picture has no size.");

            // An average rate of "0/0" counts as unknown and falls through to r_frame_rate.
            string rateText = Rate(p, "avg_frame_rate") ?? Rate(p, "r_frame_rate")
                ?? throw new VideoFailure($"Cannot play \"{address}\": its frame rate is unknown.");
            // The picture's own duration comes first, then the container's.
            double length = Seconds(p) ?? (root.TryGetProperty("format", out var f) ? Seconds(f) : null)
                ?? throw new VideoFailure($"Cannot play \"{address}\": its length is unknown (a live stream cannot be played).");
            return new VideoProbe(width, height, rateText, RateValue(rateText), length, sound);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // A width that is not a number or does not fit an int lands here too; a VideoFailure
            // thrown above passes the filter unchanged.
            throw new VideoFailure($"Cannot play \"{address}\": ffprobe's answer could not be read ({e.Message}).");
        }
    }

    private static string? Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var r) || r.GetString() is not { } text) return null;
        // Returns the text, not the number, so a fraction such as 30000/1001 reaches ffmpeg
        // unrounded.
        return RateValue(text) is > 0 and < 1000 ? text : null;
    }

    private static double RateValue(string text)
    {
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0) return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        // The single & runs both parses, so den is assigned whatever the first one gives.
        // "30000/1001" yields about 29.97.
        bool ok = double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
            & double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var den);
        return ok && den > 0 ? num / den : 0;
    }

    private static double? Seconds(JsonElement element)
    {
        if (!element.TryGetProperty("duration", out var d) || d.GetString() is not { } text) return null;
        // Parsing accepts "Infinity", hence the finite check.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? s : null;
    }
}
