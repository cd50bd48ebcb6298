using App;
using App.GameScene.Controllers;
using App.GameScene.States;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Benchmarks.Game;

/// <summary>
/// The frames of deals in play on the shipped stage 28 (nine tubes of three, the deal that takes longest to
/// solve): the frame in which a pasted ID is read, checked against the stage's record and its load asked for
/// (the dealing and its win check run on the frame loop), and the frame in which a deal's solution is asked for
/// (the plan is made on a worker, prepared while the curtain opened).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(10)]
[IterationCount(30)]
public class DealFrameBenchmarks : IDisposable
{
    private const int Stage = 28;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ft-bench-deal-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;

    private GameSceneController Controller => _host.World.FindFirst<GameSceneController>()!;

    private GameState? Play => Controller.CurrentState as GameState;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { DataDirectory = _data });
        GameSetup.Install(_host.World);
        BootStrap.StageOverride = Stage;
        _host.Start(GameSceneController.SceneName);
        BootStrap.StageOverride = null;
        _host.RunUntil(() => Play is { IsSettled: true }, 1000);
    }

    [IterationSetup]
    public void Settle()
    {
        // A fresh deal each time, its start solved, with its ID on the clipboard.
        Controller.LoadStage(Stage);
        _host.Tick();
        _host.RunUntil(() => Play is { IsSettled: true } && Controller.Stage.Prepared is { IsCompleted: true }, 5000);
        _host.Clipboard.Text = Controller.Stage.DealId.ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void PasteDealFrame()
    {
        _host.Input.Enqueue(i => i.PressKey(Key.V, KeyModifiers.Control));
        _host.Tick();
        _host.Input.Enqueue(i => i.ReleaseKey(Key.V));
    }

    [Benchmark]
    public void ShowSolutionFrame()
    {
        Play!.RequestSolution();
        _host.Tick();
    }

    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }
}
