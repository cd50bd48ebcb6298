/*
 * Plays stage 1 to a win move by move and checks the clear screen's summary against the settings
 * the win leaves behind. ClearWith does the playing and waiting and returns the text, so a test
 * supplies only moves and expected words. Settings carry over from one win to the next within a
 * test, so the order of the wins decides which record message appears.
 */
using App.GameScene.States;
using App.Libs.GameDatas;

namespace App.Tests.Scene;

[Collection(GameSceneCollection.Name)]
public sealed class ClearRecordsTests : IDisposable
{
    // Won in two at best (1 onto 2, then 2 onto 0); three by way of the empty tube.
    private readonly GameWorld _game = new GameWorld(GameWorld.Specify(3, 32, [16, 8], [4], [4], []), GameWorld.Specify(3, 32, [16, 8], [4], [4], []));

    public void Dispose() => _game.Dispose();

    private string ClearWith(params (int From, int To)[] moves)
    {
        foreach (var (from, to) in moves) _game.Move(from, to);
        Assert.True(_game.Host.RunUntil(() => _game.Controller.CurrentState is ClearState, 10));
        var clear = Assert.IsType<ClearState>(_game.Controller.CurrentState);
        // Blocks on real time, since running frames does not hurry the task that finds the fewest
        // moves; once it is done the summary can include "best 2".
        Assert.True(clear.BestForDeal!.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(_game.Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 400));
        return _game.Ui.ClearSummary!.Content;
    }

    [Fact]
    public void The_clear_screen_sets_the_moves_against_the_fewest_and_the_stage_keeps_the_players_best()
    {
        _game.Start(stage: 1, saved: 5);
        // No earlier best exists at this first win, so the text has one line; the later wins get a
        // second.
        Assert.Equal("3 moves — best 2", ClearWith((1, 3), (3, 2), (2, 0)));
        Assert.Equal(3, _game.World.Settings.GetInt(PlayRecords.BestMovesKey(1)));
        Assert.Equal(5, _game.World.Settings.GetInt("GameData.StageNo")); // a replay: the saved stage stays

        _game.Controller.LoadStage(1);
        Assert.True(_game.Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource }, 300));
        Assert.Equal("2 moves — best 2\nA new best for this stage!", ClearWith((1, 2), (2, 0)));
        Assert.Equal(2, _game.World.Settings.GetInt(PlayRecords.BestMovesKey(1)));

        _game.Controller.LoadStage(1);
        Assert.True(_game.Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource }, 300));
        Assert.Equal("3 moves — best 2\nYour best here: 2", ClearWith((1, 3), (3, 2), (2, 0)));
        Assert.Equal(2, _game.World.Settings.GetInt(PlayRecords.BestMovesKey(1)));
        Assert.Equal(5, PlayRecords.HighestStage); // three replays of stage 1 reach nothing new
    }

    [Fact]
    public void Undone_moves_do_not_count_and_the_records_keep_every_existing_key()
    {
        _game.Start(stage: 1, saved: 1);
        // Reading with -7 as the default lets an absent key show itself: if the win wrote
        // Settings.Vibration for the first time, the later comparison would differ.
        var before = new[] { "GameData.StageNo", "Settings.Vibration" }.ToDictionary(k => k, k => _game.World.Settings.GetInt(k, -7));
        _game.Move(1, 3);
        _game.Host.PressKey(Engine.Input.Key.U);
        Assert.True(_game.Host.RunUntil(() => _game.Play!.IsSettled, 200));
        Assert.Equal("2 moves · 1 undo — best 2", ClearWith((1, 2), (2, 0)));
        // Stage 1 was the saved stage here, so clearing it moves the save on to 2, unlike the
        // replay with 5 saved.
        Assert.Equal(2, _game.World.Settings.GetInt("GameData.StageNo"));
        Assert.Equal(before["Settings.Vibration"], _game.World.Settings.GetInt("Settings.Vibration", -7));
        Assert.Equal(2, PlayRecords.HighestStage);
    }
}
