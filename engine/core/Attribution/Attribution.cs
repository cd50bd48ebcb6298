using Engine.Ads;

namespace Engine.Attribution;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

public enum AttributionLogLevel
{
    Verbose,
    Info,
    Warning,
    Error,
    /// <summary>The SDK writes nothing at all.</summary>
    Suppress,
}

/// <summary>The start configuration of the attribution SDK.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;
    public AttributionEnvironment Environment { get; } = environment;
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    // The token is a secret of the account: it never reaches a log line by accident.
    public override string ToString() => $"AttributionConfig({Environment}, token {SecretText.Mask(AppToken)}, log {LogLevel})";
}

/// <summary>An install-attribution SDK: started once with its configuration.</summary>
public interface IAttributionSdk
{
    void Start(AttributionConfig config);
}

/// <summary>
/// The attribution SDK of the desktop and of tests: offline. It remembers that it was started and how,
/// and sends nothing anywhere.
/// </summary>
public sealed class OfflineAttributionSdk : IAttributionSdk
{
    public List<AttributionConfig> Starts { get; } = [];

    public bool Started => Starts.Count > 0;

    public void Start(AttributionConfig config) => Starts.Add(config);
}
