using System.Collections;
using System.Globalization;
using System.Numerics;
using App.Configurations;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.GameScene.Libs.TestTubes;
using Engine;
using Plinth.Easings;

namespace App.GameScene.Entities;

/// <summary>
/// The puzzle of the current stage: builds it from its record, answers whether a tube's goal or the
/// whole stage is cleared, and flies finished tubes off the top of the screen.
/// </summary>
public sealed class Stage : Component
{
    /// <summary>How far above the top edge of the screen a finished tube flies, in pixels.</summary>
    public const float FlyOffMargin = 50f;

    private const float FlyOffSeconds = 1f;

    [Serialized] private Ball? _ballTemplate;
    [Serialized] private GameConfig? _gameConfig;
    private GoalKind _goalKind;
    private BallNumber _goalNumber;
    private TestTube[] _testTubes = [];
    private TestTubeGoal[] _testTubeGoals = [];
    // Where each flying tube stood, and which flight is its current one, so an undone goal can come back.
    private readonly Dictionary<TestTube, (Vector3 Home, int Flight)> _flights = [];
    private int _flightCount;
    private ColorScheme _colorScheme;

    public GoalKind GoalKind => _goalKind;

    public BallNumber GoalNumber => _goalNumber;

    public ColorScheme ColorScheme => _colorScheme;

    /// <summary>The tubes in record order; empty until <see cref="Initialize"/> has completed.</summary>
    public IReadOnlyList<TestTube> TestTubes => _testTubes;

    public IReadOnlyList<TestTubeGoal> TestTubeGoals => _testTubeGoals;

    internal void Setup(Ball ballTemplate, GameConfig? gameConfig)
    {
        _ballTemplate = ballTemplate;
        _gameConfig = gameConfig;
    }

    /// <summary>The resource path of a stage record, such as "StageConfigs/Stage7".</summary>
    public static string GetConfigPath(int configNo) => "StageConfigs/Stage" + configNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>The record a stage number uses: stages past the last record cycle through 1 to <paramref name="lastStageNo"/>.</summary>
    public static int GetConfigNumber(int stageNo, int lastStageNo) =>
        lastStageNo <= 0 ? stageNo : ((stageNo - 1) % lastStageNo) + 1;

    /// <summary>
    /// Builds stage <paramref name="stageNo"/> over at least two frames: loads its record, creates and
    /// lays out the tubes, binds the goals and fills the tubes.
    /// </summary>
    /// <exception cref="StageConfigException">The record is missing or cannot be built; nothing has been created.</exception>
    /// <exception cref="Engine.RecordException">The game record is missing or cannot be read; nothing has been created.</exception>
    public async Task Initialize(int stageNo)
    {
        var token = DestroyCancellationToken;

        // Resources load on the next frame; the stage is built one frame after that. The game record is
        // read here too, behind the closed curtain, rather than while the scene's first frame waits.
        await World.Routines.NextFrame(token);
        var record = StageRecord.Read(stageNo, _gameConfig);
        await World.Routines.NextFrame(token);

        var config = record.Get();

        _goalKind = config.GoalKind;
        _goalNumber = config.GoalNumber;
        _testTubes = TestTubeFactory.Create(config.TestTubes.Length, config.TestTubeCapacity);
        _testTubeGoals = TestTubeFactory.SetGoalTubeGoals(config.TestTubes, _testTubes);
        if (config.IsParametric) GenerateStage(config, _testTubes, stageNo);
        else LocateBalls(config, _testTubes);
        foreach (var goal in _testTubeGoals) goal.SettleAfterFilling();
        _colorScheme = config.ColorScheme;
    }

    /// <summary>Whether the stage is cleared, by its goal kind.</summary>
    public bool DidClear()
    {
        int total = 0;
        BallNumber? lastBall = null;
        foreach (var tube in _testTubes)
        {
            total += tube.NumBalls;
            lastBall ??= tube.Peek(0)?.Number;
        }
        int met = 0;
        foreach (var goal in _testTubeGoals)
            if (goal.IsAccomplished) met++;
        return PuzzleRules.IsCleared(_goalKind, _goalNumber, total, lastBall, _testTubeGoals.Length, met);
    }

    /// <summary>The position on the board now, for the rules and the solver: tubes in record order, balls bottom first.</summary>
    public PuzzleBoard ToBoard()
    {
        var tubes = new PuzzleTube[_testTubes.Length];
        for (int t = 0; t < tubes.Length; t++)
        {
            var tube = _testTubes[t];
            var balls = new BallNumber[tube.NumBalls];
            for (int i = 0; i < balls.Length; i++) balls[i] = tube.Peek(balls.Length - 1 - i)!.Number;
            var goal = FindGoal(tube);
            BallNumber? number = goal is { HasGoal: true } ? goal.Goal : null;
            tubes[t] = new PuzzleTube(tube.Capacity, balls, number, number is not null && goal!.IsAccomplished);
        }
        return new PuzzleBoard(_goalKind, _goalNumber, tubes);
    }

    /// <summary>Whether <paramref name="testTube"/> has a goal and it is met.</summary>
    public bool DidClear(TestTube testTube) => FindGoal(testTube) is { IsAccomplished: true };

    /// <summary>Starts the flight of a finished tube off the top of the screen; returns at once.</summary>
    public void RemoveTestTube(TestTube tube)
    {
        ArgumentNullException.ThrowIfNull(tube);
        var p0 = tube.Transform.Position;
        var p1 = GetDestination(p0);
        var curve = new CatmullRom(p0, p1, GetNormal(p0, p1));
        int flight = ++_flightCount;
        _flights[tube] = (p0, flight);
        StartRoutine(RemoveTestTubeInner(tube.Transform, curve, FindGoal(tube), () => _flights.TryGetValue(tube, out var f) && f.Flight == flight));
    }

    /// <summary>
    /// Brings a finished tube back for an undone move: its flight stops (or never starts), it stands where it
    /// stood, and its goal is pending again with its padlock. A tube that never flew is left where it is.
    /// </summary>
    public void ReturnTestTube(TestTube tube)
    {
        ArgumentNullException.ThrowIfNull(tube);
        if (_flights.Remove(tube, out var flight))
        {
            World.Tweens.KillTweensOf(tube.SceneObject);
            tube.Transform.Position = flight.Home;
        }
        if (FindGoal(tube) is { } goal)
        {
            var template = World.Resources.Load<TestTube>(ModelTemplates.TestTubePath)?.GetComponent<TestTubeGoal>()?.Padlock
                ?? throw new InvalidOperationException("The tube template carries no padlock.");
            goal.Reopen(template);
        }
    }

    /// <summary>A new ball of <paramref name="number"/> at <paramref name="position"/>, in no tube yet.</summary>
    public Ball CreateBall(BallNumber number, Vector3 position)
    {
        var ball = World.Instantiate(Template);
        ball.SceneObject.Name = "ball";
        ball.SetNumber(number);
        ball.SetPosition(position);
        return ball;
    }

    private Ball Template => _ballTemplate ?? throw new InvalidOperationException("The stage has no ball template.");

    /// <summary>
    /// Deals the generated balls, again while a deal meets a goal as it is filled or cannot be won (the
    /// shuffle is unseeded, so a deal again takes nothing a player could rely on).
    /// </summary>
    private void GenerateStage(StageConfig stageConfig, TestTube[] tubes, int seed)
    {
        var deal = StageBoards.DealPlayable(stageConfig, seed);
        if (deal.Warning is { } warning) World.Log.Warning($"Stage {seed.ToString(CultureInfo.InvariantCulture)}: {warning}");
        new CreateStageService(Transform, Template, seed).Place(deal.Balls, tubes);
    }

    private void LocateBalls(StageConfig config, TestTube[] tubes)
    {
        int counter = 1;
        for (int i = 0; i < tubes.Length; i++)
        {
            var numbers = config.TestTubes[i].Numbers ?? [];
            for (int j = 0; j < numbers.Length; j++)
            {
                var ball = World.Instantiate(Template);
                ball.SceneObject.Name = "ball " + counter.ToString(CultureInfo.InvariantCulture);
                counter++;
                ball.SetNumber(numbers[j]);
                ball.SetPosition(tubes[i].GetBallPosition(j, Ball.Radius));
                tubes[i].Push(ball);
            }
        }
    }

    private TestTubeGoal? FindGoal(TestTube testTube)
    {
        foreach (var goal in _testTubeGoals)
            if (goal.IsGoalFor(testTube)) return goal;
        return null;
    }

    private static Vector3 GetNormal(Vector3 p0, Vector3 p1)
    {
        float s = p0.X < p1.X ? 1f : -1f;
        return new Vector3(s * (p1.Y - p0.Y), -(p1.X - p0.X), 0f);
    }

    private Vector3 GetDestination(Vector3 position)
    {
        var camera = World.Rendering.MainCamera ?? throw new InvalidOperationException("The scene has no main camera.");
        var screen = camera.WorldToScreenPoint(position);
        return camera.ScreenToWorldPoint(new Vector3(screen.X, World.Screen.Height + FlyOffMargin, screen.Z));
    }

    private IEnumerator RemoveTestTubeInner(Transform t, CatmullRom c, TestTubeGoal? goal, Func<bool> stillFlying)
    {
        while (goal is not null && goal.IsEffectPlaying) yield return null;
        // Taken back by an undo while the stars played: the tube stays.
        if (!stillFlying()) yield break;
        World.Tweens.To(() => c.Ratio, ratio =>
        {
            c.Ratio = ratio;
            t.Position = c.Current;
        }, 1f, FlyOffSeconds, t.SceneObject);
        yield return null;
    }
}
