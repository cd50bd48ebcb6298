using System.Runtime.CompilerServices;
using Engine;

namespace App.SystemConfigs;

/// <summary>
/// The system configuration, "Confs/SystemConfig_Android": the attribution token, the resource paths of the
/// privacy policy and the terms of use, and the contact form's address (may be empty).
/// </summary>
public sealed class SystemConfig
{
    public string AttributionAppToken = "";
    public string PrivacyPolicyTextPath = "";
    public string TermOfServiceTextPath = "";
    public string ContactFormURL = "";
}

/// <summary>Loads the system configuration once per world and keeps it.</summary>
public static class SystemConfigRepository
{
    public const string AssetPath = "Confs/SystemConfig_Android";

    // Per world, so a record never outlives the world that loaded it.
    private static readonly ConditionalWeakTable<World, SystemConfig> _config = [];

    /// <summary>
    /// The record of the current world. A missing or broken record gives an empty one (no token, no texts, no
    /// contact address) and one warning, so the settings screen still opens.
    /// </summary>
    public static SystemConfig Load()
    {
        var world = World.Current;
        if (_config.TryGetValue(world, out var config)) return config;
        try
        {
            config = world.Resources.LoadRecord<SystemConfig>(AssetPath);
        }
        catch (RecordException e)
        {
            world.Log.Warning($"{e.Message} The settings screen shows no texts and no contact form.");
            config = new SystemConfig();
        }
        config.AttributionAppToken ??= "";
        config.PrivacyPolicyTextPath ??= "";
        config.TermOfServiceTextPath ??= "";
        config.ContactFormURL ??= "";
        _config.AddOrUpdate(world, config);
        return config;
    }
}
