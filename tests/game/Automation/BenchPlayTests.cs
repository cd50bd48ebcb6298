/*
 * Runs BenchPlay on a headless host and checks its moves against a separate solve of the same
 * stage. The host starts the game scene with the stage forced, then steps until the player reports
 * one finished cycle, while the predicate records the first stage and its met goals. A second wait
 * then shows that play continues on a newly built stage and that the saved stage number has not
 * advanced.
 */
using App.Automation;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.GameScene.States;
using App.Tests.Scene;
using Engine.Core;
using Engine.Hosting;

namespace App.Tests.Automation;

/// <summary>The window benchmark's scripted play, run headless on the shipped ten-tube stage.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class BenchPlayTests
{
    private const int Stage = 30;

    [Fact]
    public void The_stage_is_won_move_by_move_then_loaded_again_without_saving_progress()
    {
        string data = Path.Combine(Path.GetTempPath(), "fusiontubes-benchplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = data });
            GameSetup.Install(host.World);
            BenchPlay.Install(host.World, Stage);
            BootStrap.StageOverride = Stage;
            try
            {
                host.Start(GameSceneController.SceneName);
            }
            finally
            {
                // The override is static, so it is cleared even when the start throws; otherwise
                // later tests could start on this stage.
                BootStrap.StageOverride = null;
            }
            var record = host.World.Resources.Load<StageConfig>(App.GameScene.Entities.Stage.GetConfigPath(Stage))!;
            var shortest = new StageSolver().Solve(StageBoards.Build(record, Stage, SharedRandom.Range)).Moves.Count;
            Assert.True(shortest > 0);

            BenchPlay Player() => host.World.FindFirst<BenchPlay>()!;
            GameSceneController Controller() => host.World.FindFirst<GameSceneController>()!;
            var firstStage = (Stage?)null;
            int goalsMetBeforeClear = 0;
            bool cleared = host.RunUntil(() =>
            {
                if (Controller().CurrentState is GameState) firstStage ??= Controller().Stage;
                // Counts on the held first stage, not the controller's current one, so a reload
                // cannot replace the tally with that of a fresh board.
                if (firstStage is not null) goalsMetBeforeClear = firstStage.TestTubeGoals.Count(g => g.IsAccomplished);
                return Player().Cycles == 1;
            }, 20_000);
            Assert.True(cleared, $"no clear; {Player().MovesPlayed} moves played");
            // Equality with the solver's count means BenchPlay won in the fewest moves.
            Assert.Equal(shortest, Player().MovesPlayed);
            Assert.Equal(record.TestTubes.Count(t => t.HasGoal), goalsMetBeforeClear);
            Assert.Contains("Fusion", host.Audio.PlayedClips);

            // Loaded again: a fresh board of the same stage, and the moves go on.
            Assert.True(host.RunUntil(() => Player().MovesPlayed > shortest, 5_000), "play did not go on after the reload");
            Assert.NotSame(firstStage, Controller().Stage);
            Assert.Equal(Stage, App.GameScene.GameSceneContext.StageNo);
            Assert.NotEqual(Stage + 1, host.World.Settings.GetInt(App.Libs.GameDatas.GameData.StageNumber, 0));
            Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("Bench play", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
