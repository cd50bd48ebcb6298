/*
 * Times a single tick of a static scene. Setup builds the world in a scene callback and runs it
 * past its start-up work, then each benchmark call advances that same host by one frame, so
 * nothing is rebuilt between measurements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Benchmarks.Engine;

/// <summary>One headless frame of a scene with 60 sprites and 10 colliders, nothing animating.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark : IDisposable
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "ft-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new WorldOptions { DataDirectory = data, ContentDirectory = data });
        _host.World.Scenes.Register("Bench", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var ball = Sprite.FromShape(ShapeKind.Circle, 0.6f, 0.6f);
            for (int i = 0; i < 60; i++)
            {
                var o = new SceneObject($"sprite{i}");
                // Ten columns from x -4.5 to 4.5 and, by integer division, six rows from y -3 to
                // 2: sprite 37 lands at (2.5, 0).
                o.Transform.Position = new Vector3(i % 10 - 4.5f, i / 10 - 3f, 0);
                var r = o.AddComponent<SpriteRenderer>();
                r.Sprite = ball;
                r.SortingOrder = i % 3;
                // Multiples of 6 below 60 are 0, 6 up to 54, which gives the ten colliders.
                if (i % 6 == 0) o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 3);
            }
        });
        _host.Start("Bench");
        _host.RunFrames(10); // warm: lists sized, starts done
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    public void Dispose()
    {
        // The field is null until Setup has run, hence the null check.
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void Frame() => _host.Tick();
}
