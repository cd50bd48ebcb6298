/*
 * Checks the notice that tells the player about trouble with the saved data, from both sides: a
 * settings file damaged before the start, and a save that fails during play. Most tests start a
 * game world, bring the trouble about and follow the notice through taps, Escape, a restart or a
 * later save. The last one needs no world and checks only the text made for each kind of problem.
 * The notice lies over the board without covering it, so play must go on beneath.
 */
using System.Text;
using App.GameScene.States;
using App.GameScene.UI;
using App.Tests.Scene;
using Engine.Input;
using Engine.Storage;
using Engine.UI;

namespace App.Tests.Screens;

/// <summary>Trouble with the saved data reaches the window, not only the log, and leaves the board to play.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class SavedDataNoticeTests : IDisposable
{
    // Stage 1 is cleared by 1 onto 0; stage 2 by 0 onto 1.
    private static readonly string[] s_stages = [GameWorld.Specify(2, 8, [4], [4]), GameWorld.Specify(2, 16, [8], [8])];

    /// <summary>
    /// Well-formed JSON with one bad entry: 7.0 is not written as a whole number, while the
    /// vibration entry is readable. Hence the notice speaks of one value that could not be read.
    /// </summary>
    private static readonly byte[] s_damaged = Encoding.UTF8.GetBytes(
        """{"version":1,"entries":{"Play.HighestStage":{"int":7.0},"Settings.Vibration":{"int":0}}}""");

    /// <summary>
    /// Set by the tests that need a world, each with its own settings file, and left null by the
    /// one that only checks texts.
    /// </summary>
    private GameWorld? _game;

    public void Dispose() => _game?.Dispose();

    private SavedDataNotice Notice => _game!.World.FindFirst<SavedDataNotice>()!;

    [Fact]
    public void A_sound_file_shows_no_notice()
    {
        _game = new GameWorld(s_stages).Start();
        _game.Host.RunFrames(3);

        Assert.False(Notice.IsShown);
    }

    [Fact]
    public void A_damaged_file_is_told_over_the_board_which_still_plays_and_a_click_puts_it_away_for_the_run()
    {
        _game = new GameWorld(s_damaged, s_stages).Start();
        _game.Host.Tick();

        Assert.True(Notice.IsShown);
        Assert.Contains("Saved data was damaged", Notice.Message, StringComparison.Ordinal);
        Assert.Contains("One saved value could not be read", Notice.Message, StringComparison.Ordinal);
        Assert.Matches(@"kept as settings\.json\.corrupt-\d{14}", Notice.Message);
        Assert.Contains(_game.Temp.DataDirectory, Notice.Message, StringComparison.Ordinal);
        Assert.False(_game.Ui.IsBoardCovered);

        // Not a window: the board under it takes the tap.
        _game.TapTube(1);
        // Reaching the choice of a destination proves that the tap went through to tube 1 while
        // the notice was showing.
        Assert.True(_game.Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectDest }, 100));

        ClickOn(Notice);
        Assert.False(Notice.IsShown);

        // Put away for the run: a restart (a fresh scene) does not bring it back.
        _game.Host.PressKey(Key.R);
        // The tap left the play at SelectDest, so SelectSource here means that the restart has put
        // up a board again. The frames after it give a notice time to come back before its absence
        // is checked.
        Assert.True(_game.Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource }, 500));
        _game.Host.RunFrames(3);
        Assert.False(Notice.IsShown);
    }

    [Fact]
    public void Escape_puts_the_notice_away_only_when_no_window_takes_it()
    {
        _game = new GameWorld(s_damaged, s_stages).Start();
        _game.Host.PressKey(Key.Slash);
        _game.Host.Tick();
        Assert.True(_game.Ui.Help!.IsOpen);

        // Help and notice are both up, so one Escape must close only the help, and the next one,
        // with no window left to take it, the notice.
        _game.Host.PressKey(Key.Escape);
        _game.Host.Tick();
        Assert.False(_game.Ui.Help.IsOpen);
        Assert.True(Notice.IsShown);

        _game.Host.PressKey(Key.Escape);
        _game.Host.Tick();
        Assert.False(Notice.IsShown);
    }

    [Fact]
    public void A_clear_that_cannot_be_saved_is_told_over_the_clear_screen_and_the_notice_goes_once_a_save_succeeds()
    {
        _game = new GameWorld(s_stages).Start();
        // A folder where the save writes its temporary file: no user, root included, can write it.
        string blocker = _game.World.Settings.FilePath + ".tmp";
        // Made after the world, whose settings give the path, and before the move, because
        // clearing the stage is what triggers the save that has to fail.
        Directory.CreateDirectory(blocker);

        _game.Move(1, 0);
        Assert.True(_game.Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 1000));
        _game.Host.Tick();

        Assert.True(Notice.IsShown);
        Assert.Contains("Progress could not be saved", Notice.Message, StringComparison.Ordinal);
        Assert.Contains("kept in memory until it can be saved", Notice.Message, StringComparison.Ordinal);
        // The clear counts in memory although the save failed: the stage number has gone from 1 to
        // 2.
        Assert.Equal(2, _game.World.Settings.GetInt("GameData.StageNo"));

        // Still unsaved on the next stage, and said so there; its clear saves both clears, and the notice goes.
        Directory.Delete(blocker);
        // The way is free again, but going to the next stage does not save by itself, so the
        // notice is still expected there.
        _game.Ui.NextButton.Click();
        Assert.True(_game.Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource }, 1000));
        _game.Host.Tick();
        Assert.True(Notice.IsShown);

        _game.Move(0, 1);
        Assert.True(_game.Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 1000));
        _game.Host.Tick();

        Assert.Null(_game.World.Settings.SaveProblem);
        Assert.False(Notice.IsShown);
        // Only the second clear reached the disk, yet the file holds 3: the first clear made it 2
        // in memory, the second 3, and one successful save wrote both.
        Assert.Equal(3, _game.Temp.ReopenSettings().GetInt("GameData.StageNo"));
    }

    [Theory]
    [InlineData(SettingsProblemKind.Damaged, "Saved data was damaged")]
    [InlineData(SettingsProblemKind.Unusable, "Saved data could not be read")]
    [InlineData(SettingsProblemKind.NotSaved, "Progress could not be saved")]
    public void Each_kind_of_trouble_says_what_happened_where_and_what_becomes_of_the_progress(SettingsProblemKind kind, string title)
    {
        var problem = new SettingsProblem(kind, "/home/player/.local/share/FusionTubes/settings.json", "it is a folder, not a file");

        (string shownTitle, string body) = SavedDataNotice.Describe(problem);

        Assert.Equal(title, shownTitle);
        Assert.Contains("settings.json", body, StringComparison.Ordinal);
        // The body ends with the folder alone, that is, the problem's path without its file name.
        Assert.EndsWith("Folder: /home/player/.local/share/FusionTubes", body, StringComparison.Ordinal);
        // Nothing was kept beside: the progress lives in memory until a save succeeds.
        Assert.Contains("kept in memory until it can be saved", body, StringComparison.Ordinal);
    }

    /// <summary>
    /// Clicks the middle of the notice as a player would. The drawn rectangle is in canvas units
    /// and the host clicks in screen units, so the centre is multiplied by the root canvas's scale:
    /// (100, 50) at scale 2 is clicked at (200, 100). Without a root canvas the scale is 1. The
    /// tick lets the click take effect before the caller looks.
    /// </summary>
    private void ClickOn(SavedDataNotice notice)
    {
        var rect = notice.SceneObject.GetComponent<RectTransform>()!;
        float scale = Canvas.RootOf(notice.SceneObject)?.ScaleFactor ?? 1f;
        _game!.Host.Click(rect.DrawnRect.Center * scale);
        _game.Host.Tick();
    }
}
