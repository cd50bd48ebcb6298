/*
 * Feeds the game bad content and odd saved progress, and checks what the player or the command
 * line is told and what happens to the saved stage number. The scene tests install the game on a
 * headless world, start the scene, run frames, then read the error screen, the drawn texts and the
 * settings. The command line tests call HeadlessRunner.Run on a content folder and compare exit
 * status, standard output and standard error. A last class checks the draw order of the closing
 * curtain. Both classes join one collection because the game keeps state in statics, so these
 * tests must not overlap other scene tests.
 */
using App.Automation;
using App.GameScene.Controllers;
using App.GameScene.States;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using FusionTubes.Testing;

namespace App.Tests.Scene;

[Collection(GameSceneCollection.Name)]
public sealed class FailureAndCommandLineTests
{
    /// <summary>
    /// Well-formed JSON whose values all parse, so reading succeeds and the failure comes from
    /// building: a capacity of 0 cannot hold the one ball listed.
    /// </summary>
    private const string Broken = """{ "Method": "Specify", "GoalKind": "ReduceToOne", "GoalNumber": "N8", "TestTubeCapacity": 0, "TestTubes": [ { "Numbers": ["N2"] } ] }""";

    [Fact]
    public void A_stage_that_cannot_be_built_says_why_on_screen_and_offers_a_way_on()
    {
        // The second stage is playable, so moving on from the failed first one has somewhere to
        // land.
        using var game = new GameWorld(Broken, GameWorld.Specify(3, 8, [4, 2], [2]));
        game.World.Settings.SetInt("GameData.StageNo", 1);
        GameSetup.Install(game.World);
        // The override is static and outlives this world, so the finally below clears it even when
        // the start throws; otherwise a later test would begin on this stage.
        BootStrap.StageOverride = 1;
        try { game.Host.Start(GameSceneController.SceneName); }
        finally { BootStrap.StageOverride = null; }
        game.Host.RunFrames(60);

        Assert.True(game.Ui.ErrorScreen.ActiveSelf);
        var message = game.Controller.StartupError!;
        Assert.Contains("StageConfigs/Stage1", message, StringComparison.Ordinal);
        Assert.Contains("TestTubeCapacity", message, StringComparison.Ordinal);
        Assert.Contains(game.Host.Renderer.Texts(), t => t.Contains("TestTubeCapacity", StringComparison.Ordinal)); // drawn, not only logged
        Assert.True(Brindle.UserInterfaces.ScreenFader.IsUnfold); // the curtain does not hide the message

        // Calls the button's handler directly, without a pointer tap; the test that follows goes
        // through real taps for Retry and Quit.
        game.Ui.OnErrorNext(null!);
        Assert.True(game.Host.RunUntil(() => game.Play is { Current: GameState.State.SelectSource }, 500));
        Assert.Equal(2, game.World.Settings.GetInt("GameData.StageNo")); // the broken saved stage is stepped over
    }

    /// <summary>
    /// Each row pairs a way of preparing the folder with the words expected right after the quoted
    /// folder path in the message.
    /// </summary>
    public static TheoryData<string, string> BrokenFolders => new()
    {
        { "missing", "does not exist" },
        { "no stages", "holds no stage records" },
        { "no game record", "has no usable game record" },
    };

    [Theory]
    [MemberData(nameof(BrokenFolders))]
    public void A_content_folder_that_serves_no_stage_names_itself_offers_quitting_and_leaves_progress_alone(string kind, string problem)
    {
        // Only a path so far. The "missing" case writes nothing, so the folder stays absent, while
        // the other two create it through WriteFile.
        string root = Path.Combine(Path.GetTempPath(), "fusion-content-" + Guid.NewGuid().ToString("N"));
        if (kind == "no stages") WriteFile(root, "Confs/GameConfig.json", """{ "LastStageNo": 3 }""");
        // Stage 4 matches the progress saved below, so the stage the player is on does exist and
        // only the game record is lacking.
        if (kind == "no game record") WriteFile(root, "StageConfigs/Stage4.json", GameWorld.Specify(3, 8, [4, 2], [2]));
        using var temp = new TempWorld(root);
        try
        {
            temp.World.Settings.SetInt("GameData.StageNo", 4);
            GameSetup.Install(temp.World);
            temp.Host.Start(GameSceneController.SceneName);
            temp.Host.RunFrames(60);
            // Kept so that the instance found after Retry can be compared with it; a different one
            // proves the scene was rebuilt.
            var ui = temp.World.FindFirst<UiController>()!;

            Assert.True(ui.ErrorScreen.ActiveSelf);
            string message = temp.World.FindFirst<GameSceneController>()!.StartupError!;
            Assert.Contains($"\"{temp.World.Resources.Root.RootDirectory}\" {problem}", message, StringComparison.Ordinal);
            // Drawn, in the lines it wraps into (the folder's path is broken at the screen's edge).
            Assert.Contains($"\"{temp.World.Resources.Root.RootDirectory}\" {problem}", string.Concat(temp.Host.Renderer.Texts()), StringComparison.Ordinal);
            Assert.True(ui.ErrorQuitButton!.SceneObject.ActiveInHierarchy);
            Assert.False(ui.ErrorNextButton!.SceneObject.ActiveInHierarchy); // no way to walk the progress up

            // Hiding the button is not enough: the handler itself must refuse. The stage number
            // still being 4 further down shows that it did.
            ui.OnErrorNext(ui.ErrorNextButton); // nor a callback behind it
            Click(temp.Host, ui.ErrorRetryButton!);
            temp.Host.RunFrames(60);
            Assert.NotSame(ui, temp.World.FindFirst<UiController>()); // the scene was built again ...
            Assert.True(temp.World.FindFirst<UiController>()!.ErrorScreen.ActiveSelf); // ... and the folder is still broken
            Assert.Equal(4, temp.World.Settings.GetInt("GameData.StageNo"));
            Assert.False(temp.World.QuitRequested);

            // Looked up again because Retry replaced the UiController, and the buttons held by the
            // old one belong to the earlier scene.
            Click(temp.Host, temp.World.FindFirst<UiController>()!.ErrorQuitButton!);
            Assert.True(temp.World.QuitRequested);
            Assert.Equal(4, temp.World.Settings.GetInt("GameData.StageNo"));
        }
        finally
        {
            // Directory.Delete throws on a folder that does not exist, which is the normal end of
            // the "missing" case.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Trying_again_reads_the_mended_content_afresh()
    {
        using var game = new GameWorld(Broken);
        game.World.Settings.SetInt("GameData.StageNo", 1);
        GameSetup.Install(game.World);
        game.Host.Start(GameSceneController.SceneName);
        game.Host.RunFrames(60);
        Assert.True(game.Ui.ErrorScreen.ActiveSelf);

        // Overwrites the record while the world is running, so a Retry that reused anything
        // remembered from the first read would fail again.
        File.WriteAllText(Path.Combine(game.Temp.ContentDirectory, "StageConfigs", "Stage1.json"), GameWorld.Specify(3, 8, [4, 2], [2]));
        game.Ui.OnErrorRetry(null!);

        Assert.True(game.Host.RunUntil(() => game.Play is { Current: GameState.State.SelectSource }, 500));
        Assert.Equal(1, game.World.Settings.GetInt("GameData.StageNo"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_saved_stage_below_one_plays_stage_one_with_a_warning(int saved)
    {
        // The two stages have different boards, so the faces checked below tell which one was
        // loaded: 4 2 and 2 for stage 1, 4 4 for stage 2.
        using var game = new GameWorld(GameWorld.Specify(3, 8, [4, 2], [2]), GameWorld.Specify(3, 8, [4, 4]));
        game.World.Settings.SetInt("GameData.StageNo", saved);
        GameSetup.Install(game.World);
        game.Host.Start(GameSceneController.SceneName);

        Assert.True(game.Host.RunUntil(() => game.Play is { Current: GameState.State.SelectSource }, 500), "stage 1 never became playable");
        Assert.Equal([[4, 2], [2]], new[] { game.Faces(0), game.Faces(1) });
        Assert.Contains(game.Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"saved stage is {saved}", StringComparison.Ordinal));
    }

    /// <summary>A pointer tap on the middle of a button, as drawn.</summary>
    private static void Click(HeadlessHost host, Brindle.UserInterfaces.BrinButton button)
    {
        // DrawnRect is in canvas units, so its centre is multiplied by the root canvas's scale to
        // give the point to tap; without a root canvas the scale is taken as 1.
        var rect = button.SceneObject.GetComponent<RectTransform>()!;
        float scale = Canvas.RootOf(button.SceneObject)?.ScaleFactor ?? 1f;
        host.Tap(rect.DrawnRect.Center * scale);
        // The tap needs a further frame for its release, and the click is complete only after
        // that.
        host.Tick();
    }

    private static void WriteFile(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        // Creates the root as well as the subfolder, since CreateDirectory makes every missing
        // level and accepts existing ones.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void The_headless_command_line_prints_the_board_after_each_move_and_the_result()
    {
        // Tubes are listed bottom first. Moving 0 to 2 puts a 2 in the empty tube, 1 to 2 fuses 2
        // and 2 into 4, and 0 to 2 fuses 4 and 4 into 8, the goal.
        using var game = new GameWorld(GameWorld.Specify(3, 8, [4, 2], [2], []));
        var output = new StringWriter();
        var errors = new StringWriter();
        // Moves are zero-based source and destination pairs. The data folder gets a suffix to keep
        // the run's saved data apart from that of the world created above.
        int status = HeadlessRunner.Run(new WorldOptions { ContentDirectory = game.Temp.ContentDirectory, DataDirectory = game.Temp.DataDirectory + "-cli" },
            1, [(0, 2), (1, 2), (0, 2)], output, errors);
        Assert.Equal(0, status);
        // Splitting on the line feed and trimming only the carriage return makes the check
        // independent of the platform's line ending, yet keeps the trailing space that an empty
        // last tube leaves.
        Assert.Equal(
            ["deal: 1", "start: 4 2 | 2 | ", "move 0-2: 4 | 2 | 2", "move 1-2: 4 |  | 4", "move 0-2:  |  | 8", "result: cleared"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// The first record fails on an unknown enum name, the second on a null list entry. The second
    /// spreads over three lines, with the null on the third, so the reported line number must be
    /// counted and cannot be a constant 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "Method": "Sideways", "TestTubeCapacity": 3, "TestTubes": [{}] }""",
        "\"StageConfigs/Stage1\": Method is \"Sideways\", which is not a StageGenerateMethod (StageConfigs/Stage1.json, line 1).")]
    [InlineData("{\n \"TestTubeCapacity\": 3,\n \"TestTubes\": [ { \"Numbers\": [\"N2\", null] } ]\n}",
        "\"StageConfigs/Stage1\": TestTubes[0].Numbers[1] is null, which is not a BallNumber (StageConfigs/Stage1.json, line 3).")]
    public void The_headless_command_line_names_the_field_the_value_and_the_line_a_record_cannot_be_read_at(string json, string message)
    {
        using var game = new GameWorld(json);
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = HeadlessRunner.Run(new WorldOptions { ContentDirectory = game.Temp.ContentDirectory, DataDirectory = game.Temp.DataDirectory + "-cli" },
            1, [], output, errors);

        Assert.Equal(1, status);
        Assert.Equal(["Stage 1 could not be built.", message], errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        // The failure comes before the deal and start lines, so standard output stays empty and
        // the explanation goes to standard error alone.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void An_unknown_colour_scheme_is_warned_about_on_the_command_line_and_the_stage_plays()
    {
        // Relies on Specify writing "StageDefault" exactly so; if that text changed, Replace would
        // alter nothing and the warning expected below would not appear.
        using var game = new GameWorld(GameWorld.Specify(3, 8, [4, 2], [2], []).Replace("\"StageDefault\"", "\"Purple\"", StringComparison.Ordinal));
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = HeadlessRunner.Run(new WorldOptions { ContentDirectory = game.Temp.ContentDirectory, DataDirectory = game.Temp.DataDirectory + "-cli" },
            1, [(0, 2)], output, errors);

        // Status 0 does not mean a win: the single move leaves 4, 2 and 2 on the board, short of
        // the goal of 8.
        Assert.Equal(0, status);
        Assert.Contains("move 0-2: 4 | 2 | 2", output.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("[warning] \"StageConfigs/Stage1\": ColorScheme names no colour scheme", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_headless_command_line_fails_with_the_record_and_field_of_a_broken_stage()
    {
        // Unlike the unreadable records above, this one parses and fails in the build, and must
        // still name record and field.
        using var game = new GameWorld(Broken);
        var output = new StringWriter();
        var errors = new StringWriter();
        int status = HeadlessRunner.Run(new WorldOptions { ContentDirectory = game.Temp.ContentDirectory, DataDirectory = game.Temp.DataDirectory + "-cli" },
            1, [], output, errors);
        Assert.Equal(1, status);
        Assert.Contains("\"StageConfigs/Stage1\": TestTubeCapacity", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }
}

[Collection(GameSceneCollection.Name)]
public sealed class CurtainTests
{
    [Fact]
    public void The_closed_curtain_is_drawn_over_the_puzzle_and_the_interface()
    {
        using var game = new GameWorld(GameWorld.Specify(3, 8, [4, 2], [2]));
        GameSetup.Install(game.World);
        game.Host.Start(GameSceneController.SceneName);
        // Frame count matters here: with many more frames the curtain would have opened and the
        // alpha check below would fail.
        game.Host.RunFrames(4); // the stage is built and the curtain has only begun to open
        var fader = Brindle.UserInterfaces.ScreenFader.Instance!;
        Assert.True(fader.Alpha > 0.8f);
        // Items come in drawing order, so a higher index means drawn later and therefore on top.
        var drawn = game.Host.Renderer.LastFrame.Items.ToArray().Select(c => c.Source2).ToList();
        int curtain = drawn.IndexOf(fader.Screen);
        int header = drawn.IndexOf(game.Ui.StageNoText);
        int ball = drawn.FindIndex(s => s is SpriteRenderer r && r.GetComponent<App.GameScene.Entities.Ball>() is not null);
        // IndexOf and FindIndex give -1 for something not drawn, which any curtain index would
        // exceed, so header and ball must also be shown to be present.
        Assert.True(curtain > header && header >= 0 && curtain > ball && ball >= 0, $"curtain {curtain}, header {header}, ball {ball}");
    }
}
