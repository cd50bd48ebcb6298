using System.Text.Json;
using System.Text.Json.Serialization;
using App.Configurations;
using Engine.Core;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>
/// Serializer metadata of the game's records made at compile time: the first record read no longer
/// pays for the serializer to inspect the types, which was most of the game's start-up.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StageConfig))]
[JsonSerializable(typeof(StageColorConfig))]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(App.SystemConfigs.SystemConfig))]
[JsonSerializable(typeof(App.Libs.Ads.AdUnitIds))]
[JsonSerializable(typeof(App.Libs.Ads.AdsSdkKey.Record))]
internal sealed partial class GameRecordsJson : JsonSerializerContext
{
    /// <summary>Puts the game's record metadata in front of the world's serializer; other types keep the engine's resolver.</summary>
    public static void Register(World world)
    {
        var options = world.Resources.Json;
        if (options.IsReadOnly || options.TypeInfoResolverChain.Contains(Default)) return;
        options.TypeInfoResolverChain.Insert(0, Default);
    }
}
