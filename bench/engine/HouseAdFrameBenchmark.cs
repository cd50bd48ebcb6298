/*
 * Times one world tick with the advertisement SDK in the state named by Shown. Setup writes a
 * small content folder, hands the SDK to the platform, starts the world and then the SDK, loads
 * both units and creates the banner, with frames run between the stages. Every measured tick then
 * continues from that state.
 */
using BenchmarkDotNet.Attributes;
using Engine.Ads;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.SceneGraph;
using Engine.UI;

namespace Benchmarks.Engine;

/// <summary>
/// What the desktop's house-advertisement SDK adds to a frame: idle with both units loaded and the banner
/// hidden (every frame of play), with a card on screen, and with its debugger open.
/// </summary>
[MemoryDiagnoser]
public class HouseAdFrameBenchmark : IDisposable
{
    private World _world = null!;
    private HouseAdSdk _sdk = null!;
    private string _data = "";

    [Params("idle", "card", "debugger")]
    public string Shown { get; set; } = "idle";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "ft-bench-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_data, "Confs"));
        // Written before the world is created with this folder as its content directory.
        File.WriteAllText(Path.Combine(_data, "Confs", "HouseAds.json"), """{ "Cards": [ { "Title": "T", "Body": "B" } ], "BannerLines": [ "L" ] }""");
        _sdk = new HouseAdSdk();
        _world = new World(new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics(), null, null, _sdk),
            new WorldOptions { DataDirectory = _data, ContentDirectory = _data });
        _world.Screen.Resize(540, 960);
        _world.Scenes.Register("Bench", _ => new SceneObject("EventSystem").AddComponent<EventDispatcher>());
        _world.Start("Bench");
        _sdk.Start();
        Run(20);
        _sdk.Load(AdFormat.Interstitial, "i");
        _sdk.Load(AdFormat.Rewarded, "r");
        _sdk.CreateBanner("b", BannerPosition.BottomCenter);
        Run(40);
        // "idle" matches neither condition, so the units stay loaded with nothing shown.
        if (Shown == "card") _sdk.Show(AdFormat.Interstitial, "i");
        if (Shown == "debugger") _sdk.ShowMediationDebugger();
        Run(20); // warm: the canvases laid out once
    }

    private void Run(int frames)
    {
        // The step is fixed, not read from a clock: 20 frames advance the world by 0.4 s however
        // long they take to run.
        for (int i = 0; i < frames; i++) _world.Tick(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The world goes first, since the folder deleted next is its data and content directory.
        _world.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    public void Dispose()
    {
        _world?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void Frame() => _world.Tick(0.02f);
}
