using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using Engine;
using Plinth.Libs;

namespace App.GameScene.Libs;

/// <summary>Generates a Parametric stage's balls and puts them into its (empty) tubes.</summary>
public sealed class CreateStageService
{
    private readonly Transform _root;
    private readonly Ball _template;
    private readonly DistributeBallService _distribute;

    /// <param name="root">The parent new balls are created under.</param>
    /// <param name="template">The ball template.</param>
    /// <param name="seed">The stage number: the splitting is the same on every run of a stage.</param>
    public CreateStageService(Transform root, Ball template, int seed)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(template);
        _root = root;
        _template = template;
        var rand = new XorShift();
        rand.Skip(seed);
        _distribute = new DistributeBallService(rand);
    }

    public void Create(TestTube[] tubes, BallNumber[] numbers)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        var balls = _distribute.Divide(numbers, GetNumDivision(tubes));
        var dealt = _distribute.Distribute(balls, tubes.Length);
        DistributeBallsToTubes(dealt, tubes);
    }

    // Every slot of every tube gets a ball (rounded down to an even count by the split).
    private static int GetNumDivision(TestTube[] tubes)
    {
        int total = 0;
        foreach (var tube in tubes) total += tube.Capacity;
        return total;
    }

    /// <summary>Puts balls of <paramref name="numbers"/> (per tube, bottom first) into the (empty) tubes.</summary>
    public void Place(BallNumber[][] numbers, TestTube[] tubes)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        ArgumentNullException.ThrowIfNull(tubes);
        DistributeBallsToTubes(numbers, tubes);
    }

    private void DistributeBallsToTubes(BallNumber[][] numbers, TestTube[] tubes)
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
