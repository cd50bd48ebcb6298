using App.Configurations;
using App.GameScene.Board;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Plinth.Sounds;

namespace App.Tests.Model;

/// <summary>A headless world with the model's scene pieces loaded, for driving balls, tubes and stages.</summary>
internal sealed class ModelHost : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "fusion-tests-" + Guid.NewGuid().ToString("N"));
    private ModelSceneParts? _parts;
    private BoardView? _view;

    /// <param name="contentDirectory">The content root; the content copied next to the tests when null.</param>
    /// <param name="lastStageNo">The game record's value; the shipped record when null.</param>
    public ModelHost(string? contentDirectory = null, int? lastStageNo = null)
    {
        Host = new HeadlessHost(new WorldOptions { ContentDirectory = contentDirectory, DataDirectory = _dataDirectory });
        var config = lastStageNo is { } last ? new GameConfig { LastStageNo = last } : null;
        World.Scenes.Register("GameScene", _ => _parts = ModelScene.Build(World, config));
        Host.Start("GameScene");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ModelSceneParts Parts => _parts ?? throw new InvalidOperationException("The scene was not built.");
    public Stage Stage => Parts.Stage;
    public Camera Camera => Parts.Camera;

    public Ball NewBall(BallNumber number)
    {
        var ball = World.Instantiate(World.Resources.Load<Ball>(ModelTemplates.BallPath)!);
        ball.SetNumber(number);
        return ball;
    }

    public TestTube NewTube(int capacity)
    {
        var tube = World.Instantiate(World.Resources.Load<TestTube>(ModelTemplates.TestTubePath)!);
        tube.Initialize(capacity);
        return tube;
    }

    /// <summary>Pushes new balls of the given numbers, bottom first.</summary>
    public TestTube Fill(TestTube tube, params BallNumber[] numbers)
    {
        foreach (var n in numbers)
        {
            var ball = NewBall(n);
            ball.SetPosition(tube.GetBallPosition(tube.NumBalls, Ball.Radius));
            tube.Push(ball);
        }
        return tube;
    }

    /// <summary>Runs the stage's initialisation to its end and returns the finished task.</summary>
    public Task Initialize(int stageNo)
    {
        var task = Stage.Initialize(stageNo);
        Host.RunUntil(() => task.IsCompleted, maxFrames: 10);
        Assert.True(task.IsCompleted, "Initialize did not complete within 10 frames.");
        return task;
    }

    /// <summary>
    /// Makes the move in the stage's game and, when the game makes it, shows it on the tubes as play does,
    /// running frames until the showing is over (fall, fusions, goal, bounce; a finished tube starts its flight).
    /// </summary>
    public MoveOutcome Play(int from, int to)
    {
        var outcome = Stage.Game.TryMove(from, to);
        if (!outcome.Accepted) return outcome;
        _view ??= new BoardView(World, Stage, SoundManager.Instance);
        var shown = _view.ShowMove(outcome);
        Host.RunUntil(() => shown.IsCompleted, maxFrames: 2000);
        Assert.True(shown.IsCompletedSuccessfully, $"the move {from}-{to} was not shown to its end: {shown.Exception?.GetBaseException().Message}");
        return outcome;
    }

    public List<Ball> AllBalls()
    {
        var balls = new List<Ball>();
        foreach (var root in World.Scenes.Active.RootObjects) balls.AddRange(root.GetComponentsInChildren<Ball>());
        return balls;
    }

    public List<TestTube> AllTubes()
    {
        var tubes = new List<TestTube>();
        foreach (var root in World.Scenes.Active.RootObjects) tubes.AddRange(root.GetComponentsInChildren<TestTube>());
        return tubes;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }
}

/// <summary>A content root of its own, holding the records a test writes into it.</summary>
internal sealed class ScratchContent : IDisposable
{
    public ScratchContent() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "fusion-content-" + Guid.NewGuid().ToString("N"));

    public ScratchContent Write(string resourcePath, string json)
    {
        var file = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>A Specify stage whose tubes hold the given balls; "[]" is an empty tube.</summary>
    public ScratchContent WriteSpecify(int configNo, string goalKind, string goalNumber, int capacity, params string[] tubes) =>
        Write($"StageConfigs/Stage{configNo}", $$"""
            { "Method": "Specify", "GoalKind": "{{goalKind}}", "GoalNumber": "{{goalNumber}}", "TestTubeCapacity": {{capacity}},
              "TestTubes": [ {{string.Join(", ", tubes)}} ], "ColorScheme": "White" }
            """);

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
