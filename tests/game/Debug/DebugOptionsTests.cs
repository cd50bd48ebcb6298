/*
 * Drives the debug options through the panel and through DebugOptions.Current, and reads the
 * effect from the running game. Most tests start a GameWorld of three one-move stages; the colour
 * test boots the shipped content instead, because it needs the real colour records. Timeline plays
 * one whole stage and counts the frames of each timed part, and the last test compares its counts
 * at two time scales. The stage number, background colour and stage override are static, so they
 * outlive a world and the tests that depend on them set or reset them.
 */
using App.GameScene;
using App.GameScene.Controllers;
using App.GameScene.Libs;
using App.GameScene.States;
using App.Tests.Scene;
using Brindle.Debug;
using Engine.Hosting;
using Engine.Input;
using Engine.SceneGraph;
using FusionTubes.Testing;

namespace App.Tests.Debug;

/// <summary>The game's debug options: what the panel reads of them, the stage jump that leaves progress alone, and the time scale.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DebugOptionsTests : IDisposable
{
    /// <summary>
    /// Tube 0 holds 4 and 2, tube 1 holds 2. Moving that 2 across fuses it with the 2 into 4 and
    /// then with the 4 into 8, which clears the stage in one move.
    /// </summary>
    private static readonly string s_oneMove = GameWorld.Specify(3, 8, [4, 2], [2], []);
    private readonly GameWorld _game = new(s_oneMove, s_oneMove, s_oneMove);

    public void Dispose()
    {
        _game.Dispose();
        // The colour is static and would otherwise carry over into the next test.
        GameSceneContext.BgColor = ColorScheme.StageDefault;
    }

    private HeadlessHost Host => _game.Host;

    [Fact]
    public void The_panel_reads_the_five_options_with_their_categories_names_ranges_increments_and_order()
    {
        _game.Start();
        // The panel may list options of other containers, so those of DebugOptions are picked out.
        // Their order is kept, because the comparison below checks it.
        var options = DebugPanel.Options.SelectMany(g => g).Where(o => o.Container is DebugOptions).ToList();
        var seen = options.Select(o => (o.Category, o.Name, o.DisplayName, o.Kind, o.Min, o.Max, o.Sort)).ToList();
        Assert.Equal(
        [
            ("Adverts", "ShowMediationDebugger", "Mediationデバッガ", DebugOptionKind.Action, null, null, 0),
            ("Generic", "BackgroundColor", "背景色", DebugOptionKind.Enum, null, null, 0),
            ("Stage", "StageNo", "ステージ選択", DebugOptionKind.Integer, 1, 30, 0),
            ("Stage", "ChangeStage", "変更", DebugOptionKind.Action, null, null, 1),
            ("TIme", "TimeScale", "時間スケール", DebugOptionKind.Float, 0.05, 1.5, 0),
        ], seen.Select(s => (s.Category, s.Name, s.DisplayName, s.Kind, s.Min, s.Max, s.Sort)).ToList());
        Assert.Equal(0.05, options.Single(o => o.Name == "TimeScale").Increment, 6);
        Assert.Same(DebugOptions.Current, options[0].Container);
    }

    [Fact]
    public void Numbers_keep_to_their_range_and_increment()
    {
        _game.Start();
        // Throws if two options share a name, so names have to be unique across categories.
        var options = DebugPanel.Options.SelectMany(g => g).Where(o => o.Container is DebugOptions).ToDictionary(o => o.Name);
        // Steps are 0.05 wide, and 0.12 lies between 0.10 and 0.15, nearer to 0.10. The later
        // values, 9, 0 and 31, are outside their ranges and end on the nearest limit.
        options["TimeScale"].SetNumber(0.12);
        Assert.Equal(0.1f, _game.World.Time.TimeScale, 4);
        options["TimeScale"].SetNumber(9);
        Assert.Equal(1.5f, _game.World.Time.TimeScale, 4);
        options["StageNo"].SetNumber(0);
        Assert.Equal(1, DebugOptions.Current!.StageNo);
        options["StageNo"].SetNumber(31);
        Assert.Equal(30, DebugOptions.Current.StageNo);
        _game.World.Time.TimeScale = 1f;
    }

    [Fact]
    public void Change_stage_keeps_the_saved_stage_and_the_clear_goes_on_from_the_saved_number()
    {
        _game.Start(stage: 1, saved: 1);
        var before = _game.Controller;
        DebugOptions.Current!.StageNo = 3;
        DebugOptions.Current.ChangeStage();
        // The old scene already waits at SelectSource, so without the check for a new controller
        // this would succeed at once, before stage 3 is loaded.
        Assert.True(Host.RunUntil(() => _game.Controller != before && _game.Play is { Current: GameState.State.SelectSource }, 300), "stage 3 never began");
        Assert.Equal(3, GameSceneContext.StageNo);
        // The default of -1 tells a missing entry from a saved stage.
        Assert.Equal(1, _game.World.Settings.GetInt("GameData.StageNo", -1));

        _game.Move(1, 0);
        Assert.True(Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 400));
        // Clearing stage 3 moves the saved number from 1 to 2, not to 4: progress counts from what
        // was saved, not from the stage jumped to.
        Assert.Equal(2, _game.World.Settings.GetInt("GameData.StageNo", -1));
        Host.RunFrames(5);
        Host.PressKey(Key.Enter);
        Assert.True(Host.RunUntil(() => GameSceneContext.StageNo == 2 && _game.Play is { Current: GameState.State.SelectSource }, 300));
    }

    [Fact]
    public void Change_stage_outside_the_game_scene_does_nothing()
    {
        GameSetup.Install(_game.World);
        // Stands in for the boot scene with one empty object, so a scene is running but no game
        // controller exists.
        _game.World.Scenes.Register("Boot", _ => new SceneObject("Nothing"));
        Host.Start("Boot");
        // A marker that differs from the option's 3, so the last assert can tell that ChangeStage
        // left the number alone.
        GameSceneContext.StageNo = 7;
        DebugOptions.Current!.StageNo = 3;
        DebugOptions.Current.ChangeStage();
        Host.RunFrames(3);
        Assert.Null(_game.World.Scenes.PendingLoad);
        Assert.Null(_game.World.FindFirst<GameSceneController>());
        Assert.Equal(7, GameSceneContext.StageNo);
    }

    [Fact]
    public void Background_colour_lasts_until_the_next_scene_load_and_stage_default_restores_the_stage_scheme()
    {
        using var temp = new TempWorld(content: Path.Combine(AppContext.BaseDirectory, "content"));
        GameSetup.Install(temp.World);
        BootStrap.StageOverride = 1; // a StageDefault stage
        try
        {
            temp.Host.Start(GameSceneController.SceneName);
            Assert.True(temp.Host.RunUntil(() => temp.World.FindFirst<GameSceneController>()?.CurrentState is GameState { Current: GameState.State.SelectSource }, 500));
        }
        finally
        {
            // The override is static; left set, it would force stage 1 on later boots.
            BootStrap.StageOverride = null;
        }
        var camera = temp.World.Rendering.MainCamera!;
        // A snapshot of the look stage 1 gives itself, taken before any override. It is compared
        // twice: after StageDefault is chosen and after a reload.
        var own = (camera.Clear, camera.BackgroundColor, camera.SkyTop);
        DebugOptions.Current!.BackgroundColor = ColorScheme.Black;
        var black = temp.World.Resources.Load<App.GameScene.Libs.StageConfigurations.StageColorConfig>("ColorConfigs/Black")!;
        Assert.Equal(black.BackgroundColor, camera.BackgroundColor);
        Assert.Equal(ColorScheme.Black, GameSceneContext.BgColor);

        DebugOptions.Current.BackgroundColor = ColorScheme.StageDefault;
        Assert.Equal(own, (camera.Clear, camera.BackgroundColor, camera.SkyTop));

        DebugOptions.Current.BackgroundColor = ColorScheme.Black;
        var before = temp.World.FindFirst<GameSceneController>();
        // Loads the same stage again, so its own look is the expected one although Black was
        // chosen just before.
        before!.LoadStage(1);
        Assert.True(temp.Host.RunUntil(() => temp.World.FindFirst<GameSceneController>() != before
            && temp.World.FindFirst<GameSceneController>()?.CurrentState is GameState { Current: GameState.State.SelectSource }, 500));
        // Fetched again so that the check looks at the camera the new scene draws with.
        camera = temp.World.Rendering.MainCamera!;
        Assert.Equal(own, (camera.Clear, camera.BackgroundColor, camera.SkyTop));
    }

    [Fact]
    public void The_mediation_debugger_action_opens_the_sdks_own_screen_with_the_retry_counters()
    {
        _game.Start();
        Assert.Equal(0, Host.Ads.DebuggerOpened);
        DebugOptions.Current!.ShowMediationDebugger();
        Assert.Equal(1, Host.Ads.DebuggerOpened);
        Assert.NotNull(Host.Ads.DebuggerInfo);
    }

    /// <summary>Frames of each timed part of one move and of the clear, at a time scale.</summary>
    private (int Lift, int Flight, int Pause, int Bounce, int ClearDelay) Timeline(float timeScale)
    {
        _game.Start();
        // Set after Start, so the opening of the scene runs at normal speed and stays out of the
        // counts.
        DebugOptions.Current!.TimeScale = timeScale;
        var source = _game.Tubes[1];
        var dest = _game.Tubes[0];
        var ball = source.Peek(0)!;

        _game.TapTube(1);
        int lift = 0;
        while (_game.Play!.Current != GameState.State.SelectDest && lift < 5000) { Host.Tick(); lift++; }

        _game.TapTube(0);
        int flight = 0;
        // Both positions are rounded to three decimals, so tiny float errors do not hide the
        // ball's arrival. The next loop counts how long it rests there.
        while (Vector(ball) != Round(dest.Entrance) && flight < 10000) { Host.Tick(); flight++; }
        int pause = 0;
        while (Vector(ball) == Round(dest.Entrance) && pause < 10000) { Host.Tick(); pause++; }

        // The fall and the fusions, then the bounce of the ball that is left: frames its scale is off square.
        var survivor = () => dest.Peek(0);
        int guard = 0;
        // Ends when the 8 is on top, or earlier if play is over. The guard is shared with the next
        // loop, which goes on from its value up to 40000.
        while (_game.Play?.Current != GameState.State.Clear && _game.Controller.CurrentState is GameState && guard++ < 20000)
        {
            Host.Tick();
            if (survivor() is { } top && top.Number == App.GameScene.Libs.Balls.BallNumber.N8) break;
        }
        int bounce = 0;
        while (_game.Controller.CurrentState is GameState && guard++ < 40000)
        {
            var top = survivor();
            // Counts a frame when the ball is stretched, that is when its X and Y scales differ by
            // more than 0.0001. Frames in which the swing passes through square are left out.
            if (top is not null && MathF.Abs(top.Transform.LocalScale.X - top.Transform.LocalScale.Y) > 1e-4f) bounce++;
            Host.Tick();
        }
        // Starts from the tick on which the controller left GameState, so it covers the wait
        // before the clear screen and nothing of the bounce.
        int clear = 0;
        while (!_game.Ui.ClearScreen.ActiveSelf && clear < 10000) { Host.Tick(); clear++; }
        _game.World.Time.TimeScale = 1f;
        return (lift, flight, pause, bounce, clear);
    }

    /// <summary>
    /// Three decimals are fine enough to tell the entrance from the points along the flight.
    /// </summary>
    private static System.Numerics.Vector3 Round(System.Numerics.Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static System.Numerics.Vector3 Vector(App.GameScene.Entities.Ball ball) => Round(ball.Transform.Position);

    [Fact]
    public void A_time_scale_of_a_twentieth_makes_lift_move_pause_bounce_and_clear_delay_twenty_times_longer()
    {
        var normal = Timeline(1f);
        // The first run ends on the clear screen, so the scene is loaded again to give the second
        // a full board.
        _game.World.Scenes.Load(GameSceneController.SceneName);
        var slow = Timeline(0.05f);

        // At 50 frames a second: 0.2 s lift, 0.3 s flight, 50 ms pause (counted from the frame the ball
        // arrives), 2.5 s until the clear screen; at a twentieth, each takes twenty times the frames.
        Assert.Equal((10, 15, 4, 125), (normal.Lift, normal.Flight, normal.Pause, normal.ClearDelay));
        // Twenty times 10, 15 and 125 frames is 200, 300 and 2500, with a frame or two allowed for
        // where a tick falls. The pause is the exception: 50 ms is 2.5 frames, so whole-frame
        // counting weighs heavily in the normal 4, while at a twentieth it lasts 1 s, about 50
        // frames and not 80.
        Assert.InRange(slow.Lift, 199, 201);
        Assert.InRange(slow.Flight, 299, 301);
        Assert.InRange(slow.Pause, 50, 52);
        Assert.InRange(slow.ClearDelay, 2498, 2502);
        // The bounce swings 210 degrees at 1800 a second, 0.117 s: under six frames, and about 117 at a twentieth.
        Assert.InRange(normal.Bounce, 4, 6);
        // The upper limit sits just above the full 117 frames; the lower one leaves room for
        // near-square frames that Timeline does not count.
        Assert.InRange(slow.Bounce, 112, 118);
    }
}
