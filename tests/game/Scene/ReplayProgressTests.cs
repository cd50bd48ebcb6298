using App.GameScene;
using App.GameScene.States;
using Engine.Hosting;
using Engine.Input;

namespace App.Tests.Scene;

/// <summary>What clearing a stage does to the saved stage, played through the clear screen.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ReplayProgressTests : IDisposable
{
    // Every stage is won by 1 onto 0; stage numbers past 3 cycle through the three records.
    private static readonly string s_oneMove = GameWorld.Specify(3, 8, [4, 2], [2]);
    private readonly GameWorld _game = new(s_oneMove, s_oneMove, s_oneMove);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private int Saved => _game.Temp.ReopenSettings().GetInt("GameData.StageNo");

    /// <summary>Clears the stage on the board, goes on from the clear screen and returns the stage that loads.</summary>
    private int ClearAndGoOn()
    {
        _game.Move(1, 0);
        Assert.True(Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 400), "no clear screen");
        Host.RunFrames(5);
        Host.PressKey(Key.Enter);
        Assert.True(Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource }, 500));
        return GameSceneContext.StageNo;
    }

    /// <summary>Does what loads the game scene anew and runs until the new scene plays.</summary>
    private void Reload(Action load)
    {
        var before = _game.Controller;
        load();
        Assert.True(_game.RunUntilPlaying(() => _game.Controller != before), "the stage never loaded");
    }

    private void Pick(int stageNo)
    {
        Host.PressKey(Key.L);
        Host.Tick();
        Reload(() => Assert.True(_game.Ui.StageSelect!.CellFor(stageNo)!.Click()));
    }

    [Fact]
    public void Replays_from_the_stage_select_never_move_the_saved_stage_past_one_not_cleared()
    {
        _game.Start(stage: 6, saved: 6);
        Pick(2); // the replay of the issue: saved 6, stage 2 replayed

        Assert.Equal(3, ClearAndGoOn()); // on to the stage after the replayed one
        Assert.Equal(6, Saved);
        Assert.Contains(Host.LogSink.Entries, e => e.Message == "Stage 2 cleared; the saved stage stays 6.");
        Assert.Equal(4, ClearAndGoOn());
        Assert.Equal(5, ClearAndGoOn());
        Assert.Equal(6, ClearAndGoOn());
        Assert.Equal(6, Saved); // stages 3 to 5 cleared, stage 6 not yet
        Assert.Equal(7, ClearAndGoOn());
        Assert.Equal(7, Saved); // the saved stage itself cleared: on past it
        Assert.Equal(7, App.Libs.GameDatas.PlayRecords.HighestStage);
    }

    [Fact]
    public void A_stage_jumped_to_from_the_debug_panel_goes_on_from_the_saved_stage_even_after_a_restart_or_retry()
    {
        _game.Start(stage: 1, saved: 3);
        DebugOptions.Current!.StageNo = 10;
        Reload(DebugOptions.Current.ChangeStage);
        Reload(() => Host.PressKey(Key.R));
        Reload(() => Host.PressKey(Key.T));
        Assert.Equal(10, GameSceneContext.StageNo);

        Assert.Equal(4, ClearAndGoOn());
        Assert.Equal(4, Saved);

        // Played from there, it is no jump any more.
        Pick(2);
        Assert.Equal(3, ClearAndGoOn());
        Assert.Equal(4, Saved);
    }
}
