using App.GameScene.Controllers;
using App.Libs.GameDatas;
using BenchmarkDotNet.Attributes;
using Engine.Input;

namespace Benchmarks.Game;

/// <summary>
/// The stage select of a player at stage 450: a frame with it open and nothing pressed, against the frame of
/// an arrow key, which moves the focus and gives each of the thirty cells its face, label and state look
/// anew (every button's look asks what the canvas draws behind it).
/// </summary>
[MemoryDiagnoser]
public class StageSelectFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.Host.World.Settings.SetInt(PlayRecords.HighestStageKey, 450);
        var ui = _game.Host.World.FindFirst<UiController>()!;
        ui.ShowStageSelect(ui.SettingButton);
        _game.Host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public void OpenFrame() => _game.Host.Tick();

    [Benchmark]
    public void ArrowKeyFrame()
    {
        _game.Host.Input.Enqueue(i => i.PressKey(Key.Right));
        _game.Host.Tick();
        _game.Host.Input.Enqueue(i => i.ReleaseKey(Key.Right));
    }

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
