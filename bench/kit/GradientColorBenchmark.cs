using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brindle.Effects;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Benchmarks.Kit;

/// <summary>
/// The gradient effect on a title of 22 characters (25 with its spaces). A text with a mesh effect has its
/// mesh rebuilt every frame it is drawn, so a headless frame with the shaded title rebuilds it once; the
/// baseline is the same frame with the plain title, whose commands are kept from the frame before. The
/// third case is the effect's own work on 24 character quads (144 vertices). Once the vertex-list pool is
/// warm none of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class GradientColorBenchmark : IDisposable
{
    private const string Title = "Fusion Tubes: kit gallery";

    private HeadlessHost _plain = null!;
    private HeadlessHost _shaded = null!;
    private GradientColor _effect = null!;
    private MeshBuilder _mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = Create(shaded: false, out _);
        _shaded = Create(shaded: true, out _effect);
        _mesh = new MeshBuilder();
        for (int k = 0; k < 24; k++)
        {
            var bl = new UIVertex(new Vector2(k * 12, 0), Color.White, Vector2.Zero);
            var tl = new UIVertex(new Vector2(k * 12, 24), Color.White, Vector2.UnitY);
            var tr = new UIVertex(new Vector2(k * 12 + 12, 24), Color.White, Vector2.One);
            var br = new UIVertex(new Vector2(k * 12 + 12, 0), Color.White, Vector2.UnitX);
            _mesh.AddTriangle(bl, tl, tr);
            _mesh.AddTriangle(bl, tr, br);
        }
        for (int i = 0; i < 10; i++) _effect.ModifyMesh(_mesh);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _shaded.Dispose();
    }

    public void Dispose()
    {
        _plain?.Dispose();
        _shaded?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void PlainTitleFrame() => _plain.Tick();

    [Benchmark]
    public void ShadedTitleFrame() => _shaded.Tick();

    [Benchmark]
    public void GradientModifyMesh() => _effect.ModifyMesh(_mesh);

    private static HeadlessHost Create(bool shaded, out GradientColor effect)
    {
        var data = Path.Combine(Path.GetTempPath(), "ft-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new WorldOptions { DataDirectory = data, ContentDirectory = data });
        GradientColor? made = null;
        Text? title = null;
        host.World.Scenes.Register("Bench", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
            var obj = new SceneObject("Title", root.Transform);
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(520, 80);
            var text = title = obj.AddComponent<Text>();
            text.Content = Title;
            text.FontSize = 40;
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            if (!shaded) return;
            made = obj.AddComponent<GradientColor>();
            made.ColorTop = new Color(1f, 0.92f, 0.43f);
            made.ColorBottom = new Color(1f, 0.38f, 0.25f);
            made.ColorRight = new Color(1f, 0.67f, 1f);
            made.SplitTextGradient = true;
        });
        host.Start("Bench");
        host.RunFrames(10); // warm: lists sized, glyphs cut, the pool holding its list
        effect = made!;
        // Measure what the names say: the shaded title is drawn a glyph at a time, the plain one in one run.
        int expected = shaded ? Title.Count(c => !char.IsWhiteSpace(c)) : 1;
        int drawn = host.Renderer.CountDrawnBy(title!);
        if (drawn != expected)
            throw new InvalidOperationException($"The {(shaded ? "shaded" : "plain")} title drew {drawn} commands, not {expected}.");
        return host;
    }
}
