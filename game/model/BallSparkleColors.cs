using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Libs;

/// <summary>
/// Keeps a ball's fusion sparkles in the colours of the ball it is about to become. A ball sparkles
/// right after a fusion has raised it by one, in the same frame, so the palette is set ahead of time
/// from the number above its current one.
/// </summary>
public sealed class BallSparkleColors : Component
{
    [Serialized] private Ball? _ball;
    [Serialized] private ParticleEffect? _effect;
    private BallNumber _painted;

    internal void Setup(Ball ball, ParticleEffect effect)
    {
        _ball = ball;
        _effect = effect;
    }

    protected override void LateUpdate()
    {
        if (_ball is null || _effect is null || _ball.Number == _painted) return;
        _painted = _ball.Number;
        _effect.Settings.Palette = Effects.SharedSparklePalette(PuzzleRules.Fuse(_painted));
    }
}
