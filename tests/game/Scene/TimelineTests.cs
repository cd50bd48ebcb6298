using App.GameScene.States;
using Engine.Hosting;

namespace App.Tests.Scene;

/// <summary>The lengths of play's motions at 50 frames a second: the lift, the return, a move with its fall and bounce.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class TimelineTests : IDisposable
{
    // Tube 0 holds 8 and 4 (bottom first), tube 1 a single 4, tube 2 is empty.
    private readonly GameWorld _game = new GameWorld(GameWorld.Specify(2, 16, [8, 4], [4], [])).Start();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private int FramesUntil(GameState.State state)
    {
        int frames = 0;
        while (_game.Play!.Current != state && frames < 1000) { Host.Tick(); frames++; }
        return frames;
    }

    [Fact]
    public void Lift_return_move_and_fusion_keep_their_lengths()
    {
        _game.TapTube(1);
        int lift = FramesUntil(GameState.State.SelectDest);
        _game.TapTube(1);
        int back = FramesUntil(GameState.State.SelectSource);
        _game.TapTube(1);
        FramesUntil(GameState.State.SelectDest);
        _game.TapTube(2);
        int move = FramesUntil(GameState.State.SelectSource);
        _game.TapTube(2);
        FramesUntil(GameState.State.SelectDest);
        _game.TapTube(0);
        int fusions = FramesUntil(GameState.State.Clear);

        // 0.2 s lift; 0.3 s return; 0.3 s flight, 50 ms pause, a fall of two slots and the 0.117 s bounce;
        // the same flight onto a fusion, then a chain fusion one slot down.
        Assert.Equal((10, 15, 37, 45), (lift, back, move, fusions));
    }
}
