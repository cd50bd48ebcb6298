using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using App.Configurations;
using Engine;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>
/// Serializer metadata of the game's records made at compile time: the first record read no longer
/// pays for the serializer to inspect the types, which was most of the game's start-up.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StageConfig))]
[JsonSerializable(typeof(StageColorConfig))]
[JsonSerializable(typeof(GameConfig))]
internal sealed partial class GameRecordsJson : JsonSerializerContext
{
    /// <summary>Puts the game's record metadata in front of the world's serializer; other types still work by reflection.</summary>
    public static void Register(World world)
    {
        var options = world.Resources.Json;
        if (options.IsReadOnly || options.TypeInfoResolverChain.Contains(Default)) return;
        // Built here, not in a field initialiser: the generated half of this class sets Default, and the
        // order of initialisers across the halves of a partial class is not defined.
        options.TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver());
    }
}
