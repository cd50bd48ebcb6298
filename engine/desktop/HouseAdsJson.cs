using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Desktop;

/// <summary>Serializer metadata of the house advertisements' record, made at compile time (trimmed builds read records only so).</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(HouseAdsRecord))]
internal sealed partial class HouseAdsJson : JsonSerializerContext
{
    /// <summary>Puts the record's metadata in front of the world's serializer (once).</summary>
    public static void Register(World world)
    {
        var options = world.Resources.Json;
        if (options.IsReadOnly || options.TypeInfoResolverChain.Contains(Default)) return;
        options.TypeInfoResolverChain.Insert(0, Default);
    }
}
