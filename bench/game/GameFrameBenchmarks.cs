using System.Numerics;
using App;
using App.GameScene.Controllers;
using App.GameScene.States;
using BenchmarkDotNet.Attributes;
using Engine;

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

    /// <summary>Reloads the stage and starts a fusing move, stopping while the ball falls.</summary>
    public void StartFallingMove()
    {
        Controller.LoadStage(1);
        Host.Tick();
        Host.RunUntil(() => Play is { Current: GameState.State.SelectSource }, 1000);
        Tap(0);
        Host.RunUntil(() => Play?.Current == GameState.State.SelectDest, 100);
        Tap(1);
        Host.RunFrames(19); // travel 0.3 s and the 50 ms pause are over: the ball starts falling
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
/// twelve frames after the ball starts falling (it lands and fuses in them) and counts them one by one.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(60)] // each iteration reloads the scene: give the code time to reach its optimised tier
[IterationCount(40)]
public class FallingGameFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new BenchGame();

    [IterationSetup]
    public void StartMove() => _game.StartFallingMove();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    public const int FallFrames = 12;

    [Benchmark(OperationsPerInvoke = FallFrames)]
    public void FallingFrame() => _game.Host.RunFrames(FallFrames);

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
