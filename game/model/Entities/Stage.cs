using System.Globalization;
using System.Numerics;
using App.Configurations;
using App.GameScene.Board;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.GameScene.Libs.TestTubes;
using Engine.Core;
using Engine.SceneGraph;

namespace App.GameScene.Entities;

/// <summary>
/// The puzzle of the current stage: builds it from its record (the tubes, their goals and balls, and the
/// <see cref="PuzzleGame"/> that plays it), answers from that game whether a tube's goal or the whole stage
/// is cleared, and flies finished tubes off the top of the screen.
/// </summary>
public sealed class Stage : Component
{
    [Serialized] private Ball? _ballTemplate;
    [Serialized] private GameConfig? _gameConfig;
    private GoalKind _goalKind;
    private BallNumber _goalNumber;
    private TestTube[] _testTubes = [];
    private TestTubeGoal[] _testTubeGoals = [];
    private ColorScheme _colorScheme;
    private PuzzleGame? _game;
    private ShortestSolver? _solver;
    private TubeFlights? _flights;

    public GoalKind GoalKind => _goalKind;

    public BallNumber GoalNumber => _goalNumber;

    public ColorScheme ColorScheme => _colorScheme;

    /// <summary>The tubes in record order; empty until <see cref="Initialize"/> has completed.</summary>
    public IReadOnlyList<TestTube> TestTubes => _testTubes;

    public IReadOnlyList<TestTubeGoal> TestTubeGoals => _testTubeGoals;

    /// <summary>The game of this stage: its board, its moves, and every decision about them.</summary>
    /// <exception cref="InvalidOperationException">The stage is not built yet.</exception>
    public PuzzleGame Game => _game ?? throw new InvalidOperationException("The stage is not built yet.");

    /// <summary>The position as the game has it now; the tubes show it once the move under way has been shown.</summary>
    public PuzzleBoard Board => Game.Board;

    /// <summary>The ID that deals this board again: the stage number and the deal's code, or the stage alone for a hand-made one.</summary>
    public DealId DealId { get; private set; }

    /// <summary>
    /// The solver of this deal, asked about every position of it: hints, lost positions, the solution. Its
    /// start is solved on a worker as soon as the stage is built (<see cref="Prepared"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">The stage is not built yet.</exception>
    public ShortestSolver Solver => _solver ?? throw new InvalidOperationException("The stage is not built yet.");

    /// <summary>
    /// The solving of the start (its shortest win, or that there is none), begun on a worker when the stage was
    /// built, while the curtain opens; cancelled with the scene. Null until the stage is built.
    /// </summary>
    public Task<SolveResult>? Prepared { get; private set; }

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
    /// lays out the tubes, binds the goals, fills the tubes (a generated stage with the deal
    /// <paramref name="deal"/> names, or a fresh one) and starts the game on the board they hold.
    /// </summary>
    /// <exception cref="StageConfigException">The record is missing or cannot be built; nothing has been created.</exception>
    /// <exception cref="Engine.Content.RecordException">The game record is missing or cannot be read; nothing has been created.</exception>
    /// <exception cref="ArgumentException">The deal does not fit the stage (its record changed since the ID was checked); the message says why.</exception>
    public async Task Initialize(int stageNo, DealId? deal = null)
    {
        var token = DestroyCancellationToken;

        // Resources load on the next frame; the stage is built one frame after that. The game record is
        // read here too, behind the closed curtain, rather than while the scene's first frame waits.
        await World.Routines.NextFrame(token);
        var record = StageRecord.Read(stageNo, _gameConfig);
        await World.Routines.NextFrame(token);

        var config = record.Get();
        // Checked before anything is made: a deal that does not fit leaves no half-built stage.
        var dealt = StageDealFor(config, stageNo, deal);

        _goalKind = config.GoalKind;
        _goalNumber = config.GoalNumber;
        _testTubes = TestTubeFactory.Create(config.TestTubes.Length, config.TestTubeCapacity);
        _testTubeGoals = TestTubeFactory.SetGoalTubeGoals(config.TestTubes, _testTubes);
        var start = dealt is not null ? GenerateStage(config, _testTubes, stageNo, dealt) : LocateBalls(config, _testTubes);
        DealId = dealt?.Id ?? DealId.HandMade(stageNo);
        // A goal the filling met is done from the start (the board says which).
        for (int i = 0; i < _testTubes.Length; i++)
            if (start.Tubes[i].GoalMet) FindGoal(_testTubes[i])?.SettleMetAtStart();
        _game = new PuzzleGame(start);
        _colorScheme = config.ColorScheme;
        // Solved while the curtain opens, so that the first hint, the stuck notice and the solution are at hand.
        var solver = _solver = new ShortestSolver(start);
        Prepared = Task.Run(() => solver.Prepare(token), CancellationToken.None);
    }

    /// <summary>The deal of a generated stage (the one asked for, or a fresh one); null for a hand-made stage, whose only deal is the stage itself.</summary>
    private static StageDeal? StageDealFor(StageConfig config, int stageNo, DealId? deal)
    {
        if (deal is { } id)
        {
            if (id.Stage != stageNo) throw new ArgumentException($"The deal {id} is not one of stage {stageNo.ToString(CultureInfo.InvariantCulture)}.", nameof(deal));
            var named = StageDeals.Deal(config, id);
            return config.IsParametric ? named : null;
        }
        return config.IsParametric ? StageBoards.DealPlayable(config, stageNo, SharedRandom.Range) : null;
    }

    /// <summary>
    /// Whether the board meets the stage's clear condition, by its goal kind; false until it is built. Play asks
    /// it after a move (a start that already meets it plays on until its first move, see <see cref="PuzzleGame.IsCleared"/>).
    /// </summary>
    public bool DidClear() => _game is { } game && game.Board.IsCleared;

    /// <summary>Whether <paramref name="testTube"/> has a goal and it is met.</summary>
    public bool DidClear(TestTube testTube) => _game is { } game && IndexOf(testTube) is int i and >= 0 && game.Board.Tubes[i].GoalMet;

    /// <summary>The index of <paramref name="tube"/> in record order; -1 for a tube of no stage here.</summary>
    public int IndexOf(TestTube tube) => Array.IndexOf(_testTubes, tube);

    /// <summary>Starts the flight of a finished tube off the top of the screen; returns at once.</summary>
    public void RemoveTestTube(TestTube tube)
    {
        ArgumentNullException.ThrowIfNull(tube);
        Flights.FlyOff(tube, FindGoal(tube));
    }

    /// <summary>
    /// Brings a finished tube back for an undone move: its flight stops (or never starts), it stands where it
    /// stood, and its goal is pending again with its padlock. A tube that never flew is left where it is.
    /// </summary>
    public void ReturnTestTube(TestTube tube)
    {
        ArgumentNullException.ThrowIfNull(tube);
        Flights.Return(tube);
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

    private TubeFlights Flights => _flights ??= new TubeFlights(this);

    /// <summary>
    /// Puts the generated balls of <paramref name="deal"/> into the tubes: a deal from its seed, dealt again
    /// while it met a goal as it was filled or could not be won.
    /// </summary>
    private PuzzleBoard GenerateStage(StageConfig stageConfig, TestTube[] tubes, int seed, StageDeal deal)
    {
        new CreateStageService(Transform, Template, seed).Place(tubes, deal);
        if (deal.Warning is { } warning) World.Log.Warning($"Stage {seed.ToString(CultureInfo.InvariantCulture)}: {warning}");
        return StageBoards.FromBalls(stageConfig, deal.Balls);
    }

    private PuzzleBoard LocateBalls(StageConfig config, TestTube[] tubes)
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
        return StageBoards.Listed(config);
    }

    private TestTubeGoal? FindGoal(TestTube testTube)
    {
        foreach (var goal in _testTubeGoals)
            if (goal.IsGoalFor(testTube)) return goal;
        return null;
    }
}
