using System.Diagnostics;
using System.Globalization;

namespace Engine.Desktop;

/// <summary>A font file and the face inside it (collections hold several).</summary>
internal readonly record struct FontFile(string Path, int Index);

/// <summary>Asks fontconfig which installed file serves a pattern such as "sans:bold" or "sans:lang=ja".</summary>
internal static class FontLocator
{
    private const int TimeoutMs = 3000;

    public static FontFile? Find(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}|%{index}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeoutMs) || process.ExitCode != 0) return null;
            return Parse(output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig: the caller falls back to the built-in font
        }
    }

    /// <summary>Reads "path|index" as printed by the format above.</summary>
    public static FontFile? Parse(string output)
    {
        int bar = output.LastIndexOf('|');
        string path = (bar < 0 ? output : output[..bar]).Trim();
        int index = 0;
        if (bar >= 0) _ = int.TryParse(output.AsSpan(bar + 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
        return path.Length > 0 && File.Exists(path) ? new FontFile(path, Math.Max(0, index)) : null;
    }
}
