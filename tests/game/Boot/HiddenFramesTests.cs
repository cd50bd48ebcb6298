using App.BootScene.Controllers;
using App.GameScene.Controllers;
using App.GameScene.States;
using App.Tests.Scene;
using Brindle.UserInterfaces;
using Engine.Hosting;

namespace App.Tests.Boot;

/// <summary>
/// Which frames the window may run at once, without waiting for their turn: those that show only the closed
/// curtain and nothing the frame before did not. The boot and a stage's building hide behind it; the
/// curtain's opening and closing, and the play it uncovers, must never count.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class HiddenFramesTests : IDisposable
{
    private static readonly string s_oneMove = GameWorld.Specify(3, 8, [4, 2], [2]);
    private readonly GameWorld _game = new(s_oneMove, s_oneMove);

    public void Dispose()
    {
        BootStrap.StageOverride = null;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;

    private bool Hidden => _game.World.Rendering.CurtainClosed;

    private readonly record struct Frame(bool Hidden, float Alpha, bool Accessory, string Scene, bool Built);

    private Frame Step()
    {
        Host.Tick();
        var fader = ScreenFader.Instance!;
        string scene = _game.World.Scenes.Active.Name;
        // The new scene's states: the one cleared runs its clear state until the scene goes.
        bool built = scene == GameSceneController.SceneName && _game.Controller.CurrentState is InitialState or GameState;
        return new Frame(Hidden, fader.Alpha, fader.Accessory!.ActiveSelf, scene, built);
    }

    /// <summary>Frames until play can begin, each as the window would have judged it.</summary>
    private List<Frame> RunToPlay()
    {
        var frames = new List<Frame>();
        while (_game.World.Scenes.Active.Name != GameSceneController.SceneName || _game.Play is not { Current: GameState.State.SelectSource })
        {
            frames.Add(Step());
            Assert.True(frames.Count < 500, "play never began");
        }
        return frames;
    }

    private static void AssertOnlyTheClosedCurtainIsHidden(List<Frame> frames)
    {
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            if (!f.Hidden) continue;
            Assert.True(f.Alpha >= 1f, $"frame {i + 1} counts as hidden with the curtain at {f.Alpha} ({f.Scene})");
            // Nothing new since the frame before (the title may have gone), or the window's first picture.
            Assert.True(i == 0 || frames[i - 1].Alpha >= 1f && (frames[i - 1].Accessory || !f.Accessory), $"frame {i + 1} is a new picture");
        }
    }

    [Fact]
    public void From_the_first_frame_until_the_stage_is_built_every_frame_is_hidden_and_none_of_the_opening_is()
    {
        GameSetup.Install(_game.World);
        Host.Start(BootSceneController.SceneName);
        var frames = RunToPlay();

        AssertOnlyTheClosedCurtainIsHidden(frames);
        int built = frames.FindIndex(f => f.Built);
        Assert.True(built >= 3, $"the stage was built in frame {built + 1}");
        // Boot scene, scene load, the stage's own frames and the fade's first (closed, its title gone): all
        // behind the closed curtain.
        Assert.All(frames.Take(built + 1), f => Assert.True(f.Hidden, f.ToString()));
        Assert.False(frames[built].Accessory);
        Assert.Contains(frames.Take(built), f => f.Scene == BootSceneController.SceneName);
        Assert.Contains(frames.Take(built), f => f.Scene == GameSceneController.SceneName);
        // From then on every frame differs: the opening keeps its pace.
        Assert.All(frames.Skip(built + 1), f => Assert.False(f.Hidden, f.ToString()));
        Assert.True(frames.Count - built > 20, "the opening took a few frames only");
    }

    [Fact]
    public void A_stage_change_hides_the_scene_load_and_the_building_but_not_the_closing_or_the_opening()
    {
        _game.Start();
        _game.Move(1, 0);
        Assert.True(Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 1000));
        Host.RunFrames(5);
        Assert.False(Hidden);
        var next = _game.Ui.NextButton;
        next.OnClick.Invoke(next);
        var frames = RunToPlay();

        AssertOnlyTheClosedCurtainIsHidden(frames);
        int closed = frames.FindIndex(f => f.Alpha >= 1f);
        int built = frames.FindIndex(f => f.Built);
        Assert.True(closed > 10, "the curtain closed at once");
        Assert.False(frames[closed].Hidden); // the first closed picture is new
        Assert.All(frames.Take(closed), f => Assert.False(f.Hidden, f.ToString()));
        Assert.All(frames.Skip(closed + 1).Take(built - closed), f => Assert.True(f.Hidden, f.ToString()));
        Assert.True(built - closed >= 3, $"{built - closed} hidden frames"); // the new stage read and built, the fade's first
        Assert.All(frames.Skip(built + 1), f => Assert.False(f.Hidden, f.ToString()));
    }
}
