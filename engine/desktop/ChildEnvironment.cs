using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// What the programs the game starts see of its environment. The game's own variables (FUSIONTUBES_*,
/// among them the advertising SDK key) and anything named like a secret never reach them.
/// </summary>
internal static class ChildEnvironment
{
    /// <summary>
    /// All a decoder needs: where programs and libraries are, the temporary folders, and for web addresses
    /// the certificates and proxies. Windows also needs its system folders to open sockets at all.
    /// </summary>
    private static readonly string[] s_decoder =
    [
        "PATH", "HOME", "TMPDIR", "TMP", "TEMP", "LD_LIBRARY_PATH", "DYLD_LIBRARY_PATH", "DYLD_FALLBACK_LIBRARY_PATH",
        "SSL_CERT_FILE", "SSL_CERT_DIR", "http_proxy", "https_proxy", "no_proxy", "HTTP_PROXY", "HTTPS_PROXY", "NO_PROXY",
        "SystemRoot", "SystemDrive", "windir", "USERPROFILE", "LOCALAPPDATA",
    ];

    private static readonly string[] s_secretWords = ["SECRET", "TOKEN", "PASSWORD", "PASSWD", "CREDENTIAL", "API_KEY", "APIKEY", "PRIVATE_KEY", "SDK_KEY"];

    /// <summary>Leaves <paramref name="info"/> only the variables a decoder needs, taken from this process.</summary>
    public static void ForDecoder(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var kept = new List<(string Name, string Value)>();
        foreach (string name in s_decoder)
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value && !IsSecret(name)) kept.Add((name, value));
        var environment = info.Environment;
        environment.Clear();
        foreach (var (name, value) in kept) environment[name] = value;
    }

    /// <summary>
    /// Takes the game's secrets out of <paramref name="info"/>, leaving the rest of the session: a desktop
    /// program such as the browser needs its display, its bus and its settings.
    /// </summary>
    public static void WithoutSecrets(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var environment = info.Environment;
        foreach (string name in environment.Keys.Where(IsSecret).ToList()) environment.Remove(name);
    }

    /// <summary>The game's own variables, and any whose name says it holds a secret.</summary>
    public static bool IsSecret(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith("FUSIONTUBES_", StringComparison.OrdinalIgnoreCase)) return true;
        foreach (string word in s_secretWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
