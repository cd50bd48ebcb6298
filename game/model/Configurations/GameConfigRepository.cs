using System.Runtime.CompilerServices;
using Engine;

namespace App.Configurations;

/// <summary>The shared accessor of "Confs/GameConfig": loaded once per world and kept.</summary>
public static class GameConfigRepository
{
    // Per world, so a record never outlives the world that loaded it.
    private static readonly ConditionalWeakTable<World, GameConfig> _config = [];

    /// <summary>The record of the current world; null when the resource is missing or not a GameConfig.</summary>
    public static GameConfig? Load()
    {
        var world = World.Current;
        if (_config.TryGetValue(world, out var config)) return config;
        config = world.Resources.Load<GameConfig>(GameConfig.ResourcePath);
        if (config is not null) _config.AddOrUpdate(world, config);
        return config;
    }
}
