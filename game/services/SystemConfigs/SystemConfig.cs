using System.Runtime.CompilerServices;
using Engine.Ads;
using Engine.Content;
using Engine.Core;

namespace App.SystemConfigs;

/// <summary>The system configuration: the attribution token, the two policy texts and the contact address.</summary>
public sealed class SystemConfig
{
    /// <summary>The install-attribution SDK's application token; a secret of the account, never logged or shown.</summary>
    public string AttributionAppToken { get; init; } = "";

    /// <summary>Resource path of the privacy policy text.</summary>
    public string PrivacyPolicyTextPath { get; init; } = "";

    /// <summary>Resource path of the terms of use text.</summary>
    public string TermOfServiceTextPath { get; init; } = "";

    /// <summary>Address of the contact form; may be empty.</summary>
    public string ContactFormURL { get; init; } = "";

    // A record printed by mistake must not carry the token with it.
    public override string ToString() =>
        $"SystemConfig(token {SecretText.Mask(AttributionAppToken)}, privacy \"{PrivacyPolicyTextPath}\", terms \"{TermOfServiceTextPath}\", contact \"{ContactFormURL}\")";
}

/// <summary>Reads "Confs/SystemConfig_Android" once per world and keeps it.</summary>
public static class SystemConfigRepository
{
    public const string AssetPath = "Confs/SystemConfig_Android";

    // Per world, so a record never outlives the world that loaded it.
    private static readonly ConditionalWeakTable<World, SystemConfig> s_config = [];

    /// <summary>
    /// The system configuration of the current world. Without the record every field is empty (no
    /// attribution, no contact address; an information line says so); a record that cannot be read is
    /// warned about, with its field and line, and counts as empty too. Either way the answer is kept.
    /// </summary>
    public static SystemConfig Load()
    {
        var world = World.Current;
        if (s_config.TryGetValue(world, out var config)) return config;
        try
        {
            config = world.Resources.LoadRecord<SystemConfig>(AssetPath);
        }
        catch (RecordException e)
        {
            if (e.Fault == RecordFault.Missing) world.Log.Info($"No system configuration: {e.Message}");
            else world.Log.Warning($"The system configuration is not used: {SecretSafe(e)}");
            config = new SystemConfig();
        }
        s_config.AddOrUpdate(world, config);
        return config;
    }

    /// <summary>What is wrong with a record that holds a secret, without the value found (it may be the secret).</summary>
    internal static string SecretSafe(RecordException e) => e.Field is { } field
        ? $"\"{e.ResourcePath}\" cannot be read at {field} ({e.Fault.ToString().ToLowerInvariant()})."
        : $"\"{e.ResourcePath}\" cannot be read ({e.Fault.ToString().ToLowerInvariant()}).";
}
