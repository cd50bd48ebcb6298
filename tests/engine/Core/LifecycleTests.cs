/*
 * Checks the order and timing of component callbacks as objects are created, switched off,
 * destroyed or throw. The tests register a scene, start the host by its name and step frames by
 * hand, then read a shared log or an update count. The end of the code holds helpers that other
 * tests use too: the Counter component, TestWorld, which makes a headless host, and RunningWorld,
 * a base class that starts one with an empty scene.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Created but not started, so each test registers its own scene before calling Start with that
    /// name.
    /// </summary>
    private readonly HeadlessHost _host = TestWorld.Create();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so it outlives a test and has to be cleared at the start of each one that reads
        /// it. xUnit runs the tests of one class one after another, which keeps their entries
        /// apart.
        /// </summary>
        public static readonly List<string> Log = [];
        public string Id = "";
        protected internal override void Awake() => Log.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Log.Add($"{Id}.OnEnable");
        protected internal override void Start() => Log.Add($"{Id}.Start");
        protected internal override void Update() => Log.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Log.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Log.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Components_run_awake_enable_start_update_late_disable_destroy_in_order()
    {
        Recorder.Log.Clear();
        _host.World.Scenes.Register("S", _ =>
        {
            var a = new SceneObject("a").AddComponent<Recorder>();
            // The id is set after AddComponent, yet the log says a.Awake and not just .Awake, so
            // Awake cannot have run inside AddComponent while the scene was being built.
            a.Id = "a";
        });
        _host.Start("S");
        // Starting the scene brings Awake and OnEnable only; Start waits for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Log);

        _host.Tick();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Recorder.Log);

        Recorder.Log.Clear();
        var obj = _host.World.Scenes.Active.RootObjects[0];
        obj.Destroy();
        Assert.Empty(Recorder.Log); // deferred to the end of the frame
        // IsAlive turns false as soon as Destroy is called, while IsDestroyed waits until the
        // frame has carried it out. In between, the object still gets its Update and LateUpdate.
        Assert.True(obj.IsAlive is false && !obj.IsDestroyed);
        _host.Tick();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Recorder.Log);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Start_waits_until_the_component_is_active_and_runs_once()
    {
        Recorder.Log.Clear();
        _host.World.Scenes.Register("S", _ => { });
        _host.Start("S");
        var obj = new SceneObject("b");
        // Switched off before the component is added, so that not even Awake can run; this also
        // leaves time to set the id.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Id = "b";
        _host.Tick();
        Assert.Empty(Recorder.Log); // inactive: not even awake

        obj.SetActive(true);
        _host.Tick();
        // Off and on again between two ticks: OnDisable and OnEnable are logged once more, but
        // Awake and Start are not repeated.
        obj.SetActive(false);
        obj.SetActive(true);
        _host.Tick();
        Assert.Equal(["b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate",
            "b.OnDisable", "b.OnEnable", "b.Update", "b.LateUpdate"], Recorder.Log);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_stops_their_updates()
    {
        _host.World.Scenes.Register("S", _ => { });
        _host.Start("S");
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var counter = child.AddComponent<Counter>();
        _host.RunFrames(2);
        parent.Destroy();
        _host.Tick();
        // Read after the frame that carries out the destruction, since the child may still update
        // once during it.
        int after = counter.Updates;
        _host.RunFrames(3);
        Assert.True(child.IsDestroyed);
        Assert.Equal(after, counter.Updates);
        Assert.Empty(_host.World.Scenes.Active.RootObjects);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_hierarchy_but_keeps_own_flags()
    {
        _host.World.Scenes.Register("S", _ => { });
        _host.Start("S");
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        // ActiveSelf is the object's own flag and ActiveInHierarchy also depends on the parents,
        // so the child comes back without being switched on itself.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_other_components_keep_running()
    {
        _host.World.Scenes.Register("S", _ =>
        {
            // Created before the good one, so an exception that escaped the first update could
            // cost the second its frame.
            new SceneObject("bad").AddComponent<Thrower>();
            new SceneObject("good").AddComponent<Counter>();
        });
        _host.Start("S");
        _host.RunFrames(3);
        var good = _host.World.FindFirst<Counter>()!;
        Assert.Equal(3, good.Updates);
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// Shared by several test classes. The field shows how many frames have updated the component, and
/// it stays at 0 on a template.
/// </summary>
internal sealed class Counter : Component
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

internal static class TestWorld
{
    /// <summary>A headless host whose saved data goes to a fresh temporary folder.</summary>
    public static HeadlessHost Create(string? content = null)
    {
        // Only a path is composed here. The new GUID keeps tests that run in parallel from sharing
        // saved data.
        var data = Path.Combine(Path.GetTempPath(), "ft-tests-" + Guid.NewGuid().ToString("N"));
        // Without a content argument, the data folder serves as the content folder as well.
        return new HeadlessHost(new WorldOptions { DataDirectory = data, ContentDirectory = content ?? data });
    }
}

/// <summary>A started headless world with one empty scene, disposed after each test.</summary>
public abstract class RunningWorld : IDisposable
{
    /// <summary>
    /// The constructor runs before that of a derived test class, which can therefore use Host at
    /// once. The scene must be registered before Start, which looks it up by name.
    /// </summary>
    protected RunningWorld()
    {
        Host = TestWorld.Create();
        Host.World.Scenes.Register("S", _ => { });
        Host.Start("S");
    }

    protected HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        // Keeps the finalizer from running again after the host is disposed, should a derived
        // class declare one.
        GC.SuppressFinalize(this);
    }
}
