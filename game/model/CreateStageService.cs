using App.GameScene.Entities;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using Engine.Core;
using Engine.SceneGraph;

namespace App.GameScene.Libs;

/// <summary>
/// Generates a Parametric stage and puts its balls into its (empty) tubes. The deal itself is the
/// puzzle's (<see cref="StageBoards.DealPlayable"/>): split with the seed, shuffled by the engine's shared
/// generator, dealt again while it fails. This service only makes the balls it says.
/// </summary>
public sealed class CreateStageService
{
    private readonly Transform _root;
    private readonly Ball _template;
    private readonly int _seed;

    /// <param name="root">The parent new balls are created under.</param>
    /// <param name="template">The ball template.</param>
    /// <param name="seed">The stage number: the splitting is the same on every run of a stage.</param>
    public CreateStageService(Transform root, Ball template, int seed)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(template);
        _root = root;
        _template = template;
        _seed = seed;
    }

    /// <summary>Deals the balls of <paramref name="config"/> and puts them into <paramref name="tubes"/>, in record order.</summary>
    /// <returns>The deal: the balls per tube, how many deals it took, and a warning when none passed.</returns>
    public StageDeal Create(TestTube[] tubes, StageConfig config)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        var deal = StageBoards.DealPlayable(config, _seed, SharedRandom.Range);
        Place(tubes, deal);
        return deal;
    }

    /// <summary>Puts the balls of <paramref name="deal"/> (one the stage chose: asked for by its ID, or fresh) into <paramref name="tubes"/>.</summary>
    public void Place(TestTube[] tubes, StageDeal deal)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        ArgumentNullException.ThrowIfNull(deal);
        DistributeBallsToTubes(deal.Balls, tubes);
    }

    private void DistributeBallsToTubes(Balls.BallNumber[][] numbers, TestTube[] tubes)
    {
        for (int i = 0; i < numbers.Length; i++)
        {
            foreach (var number in numbers[i])
            {
                var ball = _root.SceneObject.World.Instantiate(_template, _root);
                ball.SetNumber(number);
                ball.SetPosition(tubes[i].GetBallPosition(tubes[i].NumBalls, Ball.Radius));
                tubes[i].Push(ball);
            }
        }
    }
}
