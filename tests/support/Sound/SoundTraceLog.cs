using System.Globalization;

namespace FusionTubes.Testing;

/// <summary>One line of the game's sound trace: when, what ("play", "volume", "stop", "lost"), on which voice, which clip, at what volume.</summary>
public sealed record SoundEvent(double Time, string What, int Voice, string Clip, float Volume);

/// <summary>Reads the sound trace the desktop audio writes where FUSIONTUBES_SOUND_TRACE says.</summary>
public static class SoundTraceLog
{
    public const string Variable = "FUSIONTUBES_SOUND_TRACE";

    /// <summary>The trace's whole lines: read while the game runs, a last line may be still half written.</summary>
    public static IReadOnlyList<SoundEvent> Read(string path)
    {
        var events = new List<SoundEvent>();
        if (!File.Exists(path)) return events;
        string text = File.ReadAllText(path);
        foreach (var line in text[..(text.LastIndexOf('\n') + 1)].Split('\n'))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 2) continue;
            double time = double.Parse(f[0], CultureInfo.InvariantCulture);
            int voice = f.Length > 2 ? int.Parse(f[2], CultureInfo.InvariantCulture) : -1;
            events.Add(f[1] switch
            {
                "play" => new SoundEvent(time, "play", voice, f[3], float.Parse(f[4], CultureInfo.InvariantCulture)),
                "volume" => new SoundEvent(time, "volume", voice, "", float.Parse(f[3], CultureInfo.InvariantCulture)),
                _ => new SoundEvent(time, f[1], voice, "", 0f),
            });
        }
        return events;
    }
}
