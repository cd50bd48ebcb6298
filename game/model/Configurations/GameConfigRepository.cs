using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Core;

namespace App.Configurations;

/// <summary>The shared accessor of "Confs/GameConfig": loaded once per world and kept.</summary>
public static class GameConfigRepository
{
    // Per world, so a record never outlives the world that loaded it.
    private static readonly ConditionalWeakTable<World, GameConfig> s_config = [];

    /// <summary>The record of the current world; null when it is missing or cannot be used.</summary>
    public static GameConfig? Load()
    {
        try
        {
            return Require();
        }
        catch (RecordException)
        {
            return null;
        }
    }

    /// <summary>The record of the current world, which stages cannot do without.</summary>
    /// <exception cref="RecordException">The record is missing, unreadable, or its <see cref="GameConfig.LastStageNo"/> is negative.</exception>
    public static GameConfig Require()
    {
        var world = World.Current;
        if (s_config.TryGetValue(world, out var config)) return config;
        config = world.Resources.LoadRecord<GameConfig>(GameConfig.ResourcePath);
        if (config.LastStageNo < 0)
            throw new RecordException(GameConfig.ResourcePath, RecordFault.Invalid, nameof(GameConfig.LastStageNo),
                $"is {config.LastStageNo}; it must be 0 (stage numbers used as they are) or the number of the last stage record.");
        s_config.AddOrUpdate(world, config);
        return config;
    }
}
