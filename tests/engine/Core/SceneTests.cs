/*
 * Checks what a scene change does to objects, start-up hooks, waits and tweens, on a headless host
 * made anew for each test. Scenes are registered as build callbacks that create their objects.
 * Start builds the first scene, Load asks for another, and the next Tick carries the change out.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = TestWorld.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_a_scene_keeps_survivors_and_destroys_the_rest_at_the_end_of_the_frame()
    {
        // Filled in by the build callback of A, so both are null until Start has run it.
        SceneObject? keep = null, drop = null;
        int builds = 0;
        _host.World.Scenes.Register("A", _ =>
        {
            keep = new SceneObject("keep");
            keep.DontDestroyOnLoad();
            drop = new SceneObject("drop");
        });
        _host.World.Scenes.Register("B", _ => { builds++; new SceneObject("fresh"); });
        _host.Start("A");
        _host.Tick();

        _host.World.Scenes.Load("B");
        Assert.Equal("A", _host.World.Scenes.Active.Name); // not yet
        _host.Tick();

        Assert.Equal("B", _host.World.Scenes.Active.Name);
        Assert.Equal(1, builds);
        Assert.True(drop!.IsDestroyed);
        Assert.False(keep!.IsDestroyed);
        // Single throws unless exactly one root has this name.
        Assert.NotNull(_host.World.Scenes.Active.RootObjects.Single(o => o.Name == "fresh"));
    }

    [Fact]
    public void Start_up_hooks_run_around_the_first_load_only()
    {
        var order = new List<string>();
        _host.World.Scenes.BeforeFirstSceneLoad(() => order.Add("before"));
        _host.World.Scenes.AfterFirstSceneLoad(() =>
        {
            var probe = _host.World.FindFirst<StartProbe>();
            // Reads True and then False: the hook runs when the scene is built but before the
            // probe's Start.
            order.Add($"after:{probe is not null}:{probe?.HasStarted}");
        });
        _host.World.Scenes.Register("A", _ => { order.Add("build"); new SceneObject("x").AddComponent<StartProbe>(); });
        _host.Start("A");
        // A second load adds one more build to the list and neither hook.
        _host.World.Scenes.Load("A");
        _host.Tick();
        Assert.Equal(["before", "build", "after:True:False", "build"], order);
    }

    [Fact]
    public void Waits_and_tweens_of_an_unloaded_scene_end_quietly()
    {
        bool resumed = false;
        SceneObject? ball = null;
        _host.World.Scenes.Register("A", _ => ball = new SceneObject("ball"));
        _host.Start("A");
        async Task Move()
        {
            // The transform is read once, here, so the tween stays with the first ball when the
            // reload puts a new one in the variable.
            await _host.World.Tweens.Move(ball!.Transform, new Vector3(0, 5, 0), 1f);
            await _host.World.Routines.Delay(500);
            resumed = true;
        }
        Move().Forget();
        _host.RunFrames(5);
        _host.World.Scenes.Load("A");
        _host.RunFrames(100);
        Assert.False(resumed);
        Assert.Equal(0, _host.World.Routines.PendingWaits);
        Assert.Equal(0, _host.World.Tweens.ActiveCount);
        // An entry of any level but Info fails this, not just an error.
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    private sealed class StartProbe : Component
    {
        public bool HasStarted;
        protected internal override void Start() => HasStarted = true;
    }
}
