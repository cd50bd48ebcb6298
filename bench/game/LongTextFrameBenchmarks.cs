using App.GameScene.Controllers;
using App.Libs.CommonTextWindows;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Benchmarks.Game;

/// <summary>
/// Frames of the game under a text window whose text is the shipped privacy policy, a policy of 100,000
/// lines, or one word of 10 MB: scrolled a little each frame once laid out (<see cref="Scroll"/>), and
/// the frame in which the text is set anew (<see cref="Relayout"/>: the first step of its layout and the
/// first screen of it). A long text must cost a frame what shows of it, not what it holds.
/// </summary>
[MemoryDiagnoser]
public class LongTextFrameBenchmark : IDisposable
{
    private const int TenMegabytes = 10 * 1024 * 1024;

    private BenchGame _game = null!;
    private CommonTextWindow _window = null!;
    private Text _body = null!;
    private string _text = "";
    private string _copy = "";
    private bool _flip;
    private float _step = 3f;

    [Params("Shipped", "Lines100k", "Word10MB")]
    public string Policy { get; set; } = "Shipped";

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        string folder = Path.Combine(_game.Host.World.Resources.Root.RootDirectory, "Texts");
        _text = Policy switch
        {
            "Lines100k" => string.Join('\n', Enumerable.Range(1, 100_000).Select(i => $"Line {i} of a long policy, which says the same again.")),
            "Word10MB" => string.Concat(Enumerable.Range(0, TenMegabytes / 26).Select(_ => "abcdefghijklmnopqrstuvwxyz")),
            _ => File.ReadAllText(Path.Combine(folder, "PrivacyPolicy.txt")),
        };
        // The same text in another string: setting it lays the text out from the start again.
        _copy = new string(_text.AsSpan());
        File.WriteAllText(Path.Combine(folder, "Long.txt"), _text);
        var ui = _game.Host.World.FindFirst<UiController>()!;
        _window = CommonTextWindow.Create("Privacy Policy", "Texts/Long", ui.SettingButton.Transform.Root());
        _body = _window.ScrollView.Content!.SceneObject.GetComponent<Text>()!;
        // Open, and laid out to its end: a step a frame.
        _game.Host.RunFrames(_text.Length / TextLayout.StepCharacters + 30);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public void Scroll()
    {
        var scroll = _window.ScrollView;
        if (scroll.Offset + _step > scroll.MaxOffset || scroll.Offset + _step < 0) _step = -_step;
        scroll.Offset += _step;
        _game.Host.Tick();
    }

    [Benchmark]
    public void Relayout()
    {
        _flip = !_flip;
        _body.Content = _flip ? _copy : _text;
        _game.Host.Tick();
    }

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The game scene's error screen for a stage record whose goal kind is a short wrong word or 10 MB of one:
/// the frame that shows the message (<see cref="Show"/>, laying it out) and a frame while it stands
/// (<see cref="Frame"/>). The message quotes the value by its start, so both cost the same for either.
/// </summary>
[MemoryDiagnoser]
public class StageErrorFrameBenchmark : IDisposable
{
    private BenchGame _game = null!;
    private UiController _ui = null!;
    private string _message = "";
    private string _copy = "";
    private bool _flip;

    [Params("Short", "TenMegabytes")]
    public string Value { get; set; } = "Short";

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        string value = Value == "Short" ? "Sideways" : new string('Q', 10 * 1024 * 1024);
        string record = Path.Combine(_game.Host.World.Resources.Root.RootDirectory, "StageConfigs", "Stage1.json");
        File.WriteAllText(record, File.ReadAllText(record).Replace("\"ReduceToOne\"", $"\"{value}\"", StringComparison.Ordinal));
        _game.Host.World.Resources.ClearCache();
        _game.Controller.LoadStage(1);
        _game.Host.RunFrames(60);
        _ui = _game.Host.World.FindFirst<UiController>()!;
        if (!_ui.ErrorScreen.ActiveSelf) throw new InvalidOperationException("The error screen did not open.");
        _message = _game.Controller.StartupError!;
        // The same message in another string: showing it lays it out again.
        _copy = new string(_message.AsSpan());
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Show()
    {
        _flip = !_flip;
        _ui.ShowStageError(_flip ? _copy : _message, () => { }, () => { });
        _game.Host.Tick();
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _game.Host.Tick();

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
