using App.GameScene;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.States;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;

namespace App.Tests.Scene;

/// <summary>The growing next-number ball that shows while two equal balls squash together, move after move.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class FusionEffectTests : IDisposable
{
    // Tube 0 holds a 2, tube 1 a 4 under a 2, tube 2 an 8 (bottom first): 0 -> 1 fuses twice down the tube,
    // then 1 -> 2 fuses once more.
    private readonly GameWorld _game = new GameWorld(GameWorld.Specify(3, 32, [2], [4, 2], [8])).Start();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>Plays a move frame by frame; returns the numbers the effect ball showed, each run of frames once.</summary>
    private List<BallNumber> PlayWatchingEffect(int from, int to, out int framesWithEffectAfterMove)
    {
        _game.TapTube(from);
        Assert.True(Host.RunUntil(() => _game.Play?.Current == GameState.State.SelectDest, 200));
        _game.TapTube(to);
        var shown = new List<BallNumber>();
        int frames = 0;
        while (_game.Play?.Current == GameState.State.Move && frames++ < 500)
        {
            Host.Tick();
            foreach (var ball in EffectBallsDrawn())
                if (shown.Count == 0 || shown[^1] != ball.Number) shown.Add(ball.Number);
        }
        framesWithEffectAfterMove = 0;
        for (int i = 0; i < 10; i++)
        {
            Host.Tick();
            if (EffectBallsDrawn().Count > 0) framesWithEffectAfterMove++;
        }
        return shown;
    }

    private List<Ball> EffectBallsDrawn()
    {
        var balls = new List<Ball>();
        foreach (ref readonly var c in Host.Renderer.LastFrame.Items)
            if (c.Source2 is SpriteRenderer { SortingOrder: (int)Ball.Priority.Effect } r && r.SceneObject.GetComponent<Ball>() is { } b)
                balls.Add(b);
        return balls;
    }

    [Fact]
    public void Every_fusion_shows_the_next_number_growing_then_hides_it_with_one_sound_and_one_heavy_buzz()
    {
        int sounds = Host.Audio.Played.Count;
        int buzzes = Host.Haptics.Played.Count;

        var first = PlayWatchingEffect(0, 1, out int leftAfterFirst);
        Assert.Equal([BallNumber.N4, BallNumber.N8], first);
        Assert.Equal(0, leftAfterFirst);
        Assert.Equal([8], _game.Faces(1));

        var second = PlayWatchingEffect(1, 2, out int leftAfterSecond);
        Assert.Equal([BallNumber.N16], second);
        Assert.Equal(0, leftAfterSecond);
        Assert.Equal([16], _game.Faces(2));

        Assert.Equal(3, _game.SoundsSince(sounds).Count(s => s == ConstValue.SoundId.Fusion));
        Assert.Equal(3, Host.Haptics.Played.Skip(buzzes).Count(p => p == HapticPattern.Heavy));
    }
}
