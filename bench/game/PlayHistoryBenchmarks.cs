using App.GameScene.Libs.Rules;
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Game;

/// <summary>
/// What the frame loop pays for the rules and the history on the 10-tube, 40-ball stage: the rules' answer
/// for a move (taken in the frame of the second tap) and the frame in which an undo puts the board back.
/// </summary>
[MemoryDiagnoser]
public class PlayRulesBenchmark : IDisposable
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new BenchGame();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>The move judged on the game's board, as the second tap asks it: a fusing drop of tube 0's top onto tube 1.</summary>
    [Benchmark]
    public MoveOutcome RulesForAMove() => PuzzleRules.Move(_game.Controller.Stage.Board, 0, 1);

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The frame an undo starts in: the fused balls rebuilt, the moved ball made again and sent home.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(30)] // each iteration reloads the scene and plays a move: give the code time to reach its optimised tier
[IterationCount(40)]
public class UndoFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new BenchGame();

    [IterationSetup]
    public void PlayAMove()
    {
        _game.StartFallingMove();
        _game.Host.RunUntil(() => _game.Play is { IsSettled: true }, 500);
        _game.Play!.RequestUndo();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void UndoFrame() => _game.Host.Tick();

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The frame in which the player asks for a hint: the board taken and the search handed to a worker. The
/// search itself runs beside the frame loop and is not in this figure.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(30)]
[IterationCount(40)]
public class HintAskFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new BenchGame();

    [IterationSetup]
    public void Settle()
    {
        // A fresh play state each time, so no earlier answer serves the request.
        _game.Controller.LoadStage(1);
        _game.Host.Tick();
        _game.Host.RunUntil(() => _game.Play is { IsSettled: true }, 1000);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void HintAskFrame()
    {
        _game.Play!.RequestHint();
        _game.Host.Tick();
    }

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
