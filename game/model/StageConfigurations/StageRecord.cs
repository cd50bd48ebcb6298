using System.Runtime.ExceptionServices;
using App.Configurations;
using App.GameScene.Entities;
using App.GameScene.Libs.TestTubes;
using Engine.Content;
using Engine.Core;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>
/// The record a stage is built from, read and checked before anything is created: the game record that
/// picks it, the record itself, its rules and whether its tubes fit the layout. What went wrong is kept
/// and thrown by <see cref="Get"/>, so the stage can fail at the moment it would have used the record.
/// </summary>
public sealed class StageRecord
{
    private readonly StageConfig? _config;
    private readonly ExceptionDispatchInfo? _error;

    private StageRecord(string resourcePath, StageConfig? config, ExceptionDispatchInfo? error)
    {
        ResourcePath = resourcePath;
        _config = config;
        _error = error;
    }

    /// <summary>The stage record's resource path; empty when the game record failed before it was known.</summary>
    public string ResourcePath { get; }

    /// <summary>
    /// Reads the record of stage <paramref name="stageNo"/> in the current world. Warnings about what the
    /// stage can play with anyway (an unknown colour scheme) go to the world's log.
    /// </summary>
    /// <param name="gameConfig">The game record to cycle by; read from "Confs/GameConfig" when null.</param>
    /// <param name="checkLayout">Whether to check that the tubes fit the game scene's layout, which needs the scene; off for a record read without one.</param>
    public static StageRecord Read(int stageNo, GameConfig? gameConfig, bool checkLayout = true)
    {
        string path = "";
        try
        {
            var game = gameConfig ?? GameConfigRepository.Require();
            path = Stage.GetConfigPath(Stage.GetConfigNumber(stageNo, game.LastStageNo));
            StageConfig config;
            try
            {
                config = World.Current.Resources.LoadRecord<StageConfig>(path);
            }
            catch (RecordException e)
            {
                throw new StageConfigException(e.ResourcePath, e.Field, e);
            }
            StageConfigValidator.Validate(config, path);
            if (checkLayout && TestTubeFactory.FindFitProblem(config.TestTubes.Length, config.TestTubeCapacity) is { } fit)
                throw new StageConfigException(path, nameof(StageConfig.TestTubeCapacity), $"is {config.TestTubeCapacity}: {fit}");
            foreach (var warning in StageConfigValidator.FindWarnings(config, path)) World.Current.Log.Warning(warning);
            return new StageRecord(path, config, null);
        }
        catch (Exception e) when (e is StageConfigException or RecordException)
        {
            return new StageRecord(path, null, ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>The checked record.</summary>
    /// <exception cref="StageConfigException">The stage record is missing, unreadable, breaks a rule or does not fit the layout.</exception>
    /// <exception cref="RecordException">The game record is missing, unreadable or invalid.</exception>
    public StageConfig Get()
    {
        _error?.Throw();
        return _config!;
    }
}
