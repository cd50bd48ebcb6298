using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using App;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.States;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Benchmarks.Game;

/// <summary>A headless game scene on a 10-tube, 40-ball stage, for measuring single frames.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ft-bench-" + Guid.NewGuid().ToString("N"));

    public BenchGame()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "StageConfigs"));
        Directory.CreateDirectory(Path.Combine(content, "Confs"));
        // Ten tubes of four: each tube's top ball equals the ball under the next tube's top, so every move fuses.
        var tubes = Enumerable.Range(0, 10).Select(i => $"{{ \"Numbers\": [\"N{2 << (i % 3)}\", \"N{4 << (i % 4)}\", \"N2\", \"N4\"] }}");
        File.WriteAllText(Path.Combine(content, "StageConfigs", "Stage1.json"),
            $"{{ \"Method\": \"Specify\", \"GoalKind\": \"ReduceToOne\", \"GoalNumber\": \"N8192\", \"TestTubeCapacity\": 5, \"TestTubes\": [{string.Join(",", tubes)}] }}");
        File.WriteAllText(Path.Combine(content, "Confs", "GameConfig.json"), "{ \"LastStageNo\": 1 }");
        // The shipped sounds and pictures, so the frames play and draw what the game does.
        foreach (var folder in (string[])["Sounds", "Images", "ColorConfigs", "Texts"])
            CopyFolder(Path.Combine(ContentRoot.DefaultDirectory, folder), Path.Combine(content, folder));
        Host = new HeadlessHost(new WorldOptions { ContentDirectory = content, DataDirectory = Path.Combine(_root, "data") });
        GameSetup.Install(Host.World);
        BootStrap.StageOverride = 1;
        Host.Start(GameSceneController.SceneName);
        BootStrap.StageOverride = null;
        Host.RunUntil(() => Play is { Current: GameState.State.SelectSource }, 1000);
        Host.RunFrames(20);
    }

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public HeadlessHost Host { get; }
    public GameSceneController Controller => Host.World.FindFirst<GameSceneController>()!;
    public GameState? Play => Controller.CurrentState as GameState;

    public void Tap(int tube)
    {
        var t = Controller.Stage.TestTubes[tube];
        Host.TapWorld(t.Transform.Position + new Vector3(0, t.Height * 0.5f, 0));
        Host.Tick();
    }

    /// <summary>
    /// Frames measured per move: from the fall's first frame (the pause over the tube ends) the ball falls
    /// onto its equal partner, squashes it, lands and fuses.
    /// </summary>
    public const int FallFrames = 14;

    /// <summary>
    /// Plays the move to its end (so its routines finish and give back what they took), reloads the stage,
    /// plays one fusing move on tubes 2 and 3 (the measured move is then one of a game under way, not the
    /// stage's first fusion, which makes the growing ball the later ones reuse) and starts a fusing move
    /// from tube 0 onto tube 1, stopping over tube 1 in the frame before it falls.
    /// The recordings of the headless host are emptied: they are for tests and would grow with every move.
    /// </summary>
    public void StartFallingMove()
    {
        Host.RunUntil(() => Play is { Current: GameState.State.SelectSource }, 1000);
        Controller.LoadStage(1);
        Host.Tick();
        Host.RunUntil(() => Play is { Current: GameState.State.SelectSource }, 1000);
        Tap(2);
        Host.RunUntil(() => Play?.Current == GameState.State.SelectDest, 100);
        Tap(3);
        Host.RunUntil(() => Play is { Current: GameState.State.SelectSource }, 1000);
        Host.Audio.Played.Clear();
        Host.Haptics.Played.Clear();
        Tap(0);
        Host.RunUntil(() => Play?.Current == GameState.State.SelectDest, 100);
        Tap(1);
        Host.RunFrames(17); // the 0.3 s travel is over and the 50 ms pause ends in the next frame: the ball falls from there
    }

    /// <summary>
    /// Throws unless the ball waits at the destination's entrance, still drawn as the moving ball (it is
    /// drawn as a normal one from the fall's first frame on). With <see cref="CheckFused"/> after the last
    /// frame, this pins the measured frames to the fall: had they started earlier in the pause, the
    /// fusion would come after them.
    /// </summary>
    public void CheckFalling()
    {
        var tubes = Controller.Stage.TestTubes;
        var ball = tubes[0].Peek(0);
        if (Play?.Current != GameState.State.Move || ball is null || tubes[0].NumBalls != 4 || tubes[1].Peek(0)?.Number != BallNumber.N4
            || Vector3.Distance(ball.Transform.Position, tubes[1].Entrance) > 1e-4f
            || ball.GetComponent<SpriteRenderer>()?.SortingOrder != (int)Ball.Priority.Moving)
            throw new InvalidOperationException("The measured frames would not start at the fall.");
    }

    /// <summary>Throws unless the two N4 balls fused into an N8 on tube 1 within the measured frames.</summary>
    public void CheckFused()
    {
        var tubes = Controller.Stage.TestTubes;
        if (tubes[0].NumBalls != 3 || tubes[1].NumBalls != 4 || tubes[1].Peek(0)?.Number != BallNumber.N8 || Play?.Current != GameState.State.Move)
            throw new InvalidOperationException("The measured frames did not end with the fusion.");
    }

    /// <summary>
    /// Plays the measured move over and over until no method has been compiled for a second: the frames
    /// then run the code in its optimised tier, as a game played for a while does, not the first, slow
    /// one (each measured run is only a dozen frames, too few for the runtime to promote it by itself).
    /// </summary>
    public void WarmUp()
    {
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (total.Elapsed < TimeSpan.FromSeconds(60))
        {
            StartFallingMove();
            CheckFalling();
            Host.RunFrames(FallFrames);
            CheckFused();
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
            else if (quiet.Elapsed >= TimeSpan.FromSeconds(1))
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One frame of the game scene with nothing moving.</summary>
[MemoryDiagnoser]
public class IdleGameFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new BenchGame();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void IdleFrame() => _game.Host.Tick();

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// One frame of the game scene while a ball falls onto an equal ball and fuses: each invocation runs the
/// fourteen frames from the fall's first (the ball squashes its partner, lands and fuses in them) and
/// counts them one by one. Each iteration checks that its frames began inside the fall and ended with
/// the fusion.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(20)]
[IterationCount(40)]
public class FallingGameFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.WarmUp();
    }

    [IterationSetup]
    public void StartMove()
    {
        _game.StartFallingMove();
        _game.CheckFalling();
    }

    [IterationCleanup]
    public void CheckMove() => _game.CheckFused();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    public const int FallFrames = BenchGame.FallFrames;

    [Benchmark(OperationsPerInvoke = FallFrames)]
    public void FallingFrame() => _game.Host.RunFrames(FallFrames);

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
