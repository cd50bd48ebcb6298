using App.Libs.CommonTextWindows;
using BenchmarkDotNet.Attributes;
using Engine.SceneGraph;

namespace Benchmarks.Game;

/// <summary>
/// Frames of the game scene under its windows: the privacy policy's text window scrolled a little every frame
/// (the long rich text must not be laid out again as it scrolls), and the debug panel open (its values are
/// read every frame). Compare with <see cref="IdleGameFrameBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;
    private CommonTextWindow? _window;
    private float _step = 3f;

    [Params("TextWindow", "DebugPanel")]
    public string Window { get; set; } = "TextWindow";

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        var ui = _game.Host.World.FindFirst<App.GameScene.Controllers.UiController>()!;
        if (Window == "TextWindow")
        {
            _window = CommonTextWindow.Create("Privacy Policy", "Texts/PrivacyPolicy", ui.SettingButton.Transform.Root());
        }
        else
        {
            DebugOptions.Install(openPanel: true);
        }
        _game.Host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (_window is { } w)
        {
            var scroll = w.ScrollView;
            if (scroll.Offset + _step > scroll.MaxOffset || scroll.Offset + _step < 0) _step = -_step;
            scroll.Offset += _step;
        }
        _game.Host.Tick();
    }

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
