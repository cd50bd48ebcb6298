using System.Text.RegularExpressions;
using App.SystemConfigs;
using Engine.Content;
using Engine.Core;

namespace App.Libs.Ads;

/// <summary>The advertisement unit identifiers, from "Confs/AdUnitIds_Android". An empty one switches its kind off.</summary>
public sealed class AdUnitIds
{
    public string Interstitial { get; init; } = "";
    public string FooterBanner { get; init; } = "";
    public string RewardedAd { get; init; } = "";
}

/// <summary>
/// The mediation SDK's key: configuration, not code. The environment variable wins over the record
/// "Confs/AdsSdk" (field <c>SdkKey</c>). The key is a secret of the account: it is handed to the SDK and
/// otherwise only ever shown masked (its length and last four characters).
/// </summary>
public static partial class AdsSdkKey
{
    public const string ResourcePath = "Confs/AdsSdk";
    public const string EnvironmentVariable = "FUSIONTUBES_ADS_SDK_KEY";
    public const int Length = 86;

    /// <summary>The record's shape.</summary>
    public sealed class Record
    {
        public string SdkKey { get; init; } = "";
    }

    /// <summary>What was found: the key (empty when none is set), where it came from, and why it is refused, if it is.</summary>
    public readonly record struct Resolution(string Key, string Source, string? Refusal);

    public static Resolution Resolve(World world)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Check(fromEnvironment, $"the environment variable {EnvironmentVariable}");
        string source = $"\"{ResourcePath}\"";
        try
        {
            var record = world.Resources.LoadRecord<Record>(ResourcePath);
            return Check(record.SdkKey ?? "", source);
        }
        catch (RecordException e) when (e.Fault == RecordFault.Missing)
        {
            return new Resolution("", source, null);
        }
        catch (RecordException e)
        {
            // Said without the value found there, which may be the key itself.
            return new Resolution("", source, SystemConfigRepository.SecretSafe(e));
        }
    }

    public static bool IsWellFormed(string key) => key.Length == Length && KeyCharacters().IsMatch(key);

    private static Resolution Check(string key, string source)
    {
        if (key.Length == 0 || IsWellFormed(key)) return new Resolution(key, source, null);
        return new Resolution("", source, $"the key from {source} is not {Length} letters, digits, '_' or '-' (it has {key.Length} characters)");
    }

    // \A and \z: '$' would also match before a final line end, letting "…key\n" through.
    [GeneratedRegex(@"\A[A-Za-z0-9_-]+\z")]
    private static partial Regex KeyCharacters();
}
