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
            using var process = Process.Start(StartInfo("fc-match", "-f", "%{file}|%{index}", pattern));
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

    /// <summary>
    /// Finds the face for <paramref name="pattern"/>, and for a pattern that asks for a language keeps it only
    /// when the file covers that language: fontconfig answers with its nearest face even when none does.
    /// </summary>
    public static FontFile? FindCovering(string pattern)
    {
        var file = Find(pattern);
        int at = pattern.IndexOf(":lang=", StringComparison.Ordinal);
        if (file is not { } found || at < 0) return file;
        string lang = pattern[(at + 6)..].Split(':')[0];
        return FilesFor(lang).Contains(found.Path) ? found : null;
    }

    /// <summary>The font files fontconfig says cover <paramref name="lang"/>.</summary>
    private static HashSet<string> FilesFor(string lang)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var process = Process.Start(StartInfo("fc-list", "-f", "%{file}\n", ":lang=" + lang));
            if (process is null) return files;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeoutMs) || process.ExitCode != 0) return files;
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) files.Add(line);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
        }
        return files;
    }

    /// <summary>A fontconfig program with its arguments, in the session's environment less the game's secrets.</summary>
    internal static ProcessStartInfo StartInfo(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        ChildEnvironment.WithoutSecrets(info);
        return info;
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
