/*
 * Exercises the static Navigator: its history of scenes and parameters, the notices it sends to
 * observers and the scene loads it asks of the world. Each test runs on a fresh TempWorld with
 * four registered scenes, an emptied history and a Recorder that turns notices into short strings.
 * A move changes the history and notifies at once, while the scene change is checked through
 * ActiveScene, which ticks the host first. Because the navigator outlives each test, setup and
 * Dispose both clear it, and the collection keeps these tests from overlapping.
 */
using Engine.Logging;
using Engine.SceneGraph;
using FusionTubes.Testing;
using Plinth.Events;
using Plinth.Navigators;
using static Plinth.Navigators.Navigator.SceneChangeData;

namespace Plinth.Tests.Navigation;

/// <summary>The navigator is one per process: these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NavigatorCollection
{
    public const string Name = "Process-wide navigator";
}

[Collection(NavigatorCollection.Name)]
public sealed class NavigatorTests : IDisposable
{
    private readonly TempWorld _world = new();
    private readonly Recorder _recorder = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. Boot is started
    /// through the host and not through the navigator, which leaves the history empty; the first
    /// push therefore has no scene to leave.
    /// </summary>
    public NavigatorTests()
    {
        foreach (var name in new[] { "Boot", "A", "B", "C" })
            _world.World.Scenes.Register(name, _ => new SceneObject(name + " root"));
        _world.Host.Start("Boot");
        Navigator.Clear();
        Navigator.AddObserver(_recorder);
    }

    /// <summary>
    /// The static navigator would otherwise carry this test's recorder and entries into the next
    /// test, so both go before the world is disposed.
    /// </summary>
    public void Dispose()
    {
        Navigator.RemoveObserver(_recorder);
        Navigator.Clear();
        _world.Dispose();
    }

    /// <summary>
    /// Keeps notices in the order they arrive, so tests can check order as well as content. Any
    /// kind other than BeforeSceneUnload is written as "open".
    /// </summary>
    private sealed class Recorder : IPlinthObserver<Navigator.SceneChangeData>
    {
        public List<string> Seen { get; } = [];

        public void Notify(Navigator.SceneChangeData eventData) =>
            Seen.Add($"{(eventData.Kind == EventKind.BeforeSceneUnload ? "leave" : "open")} {eventData.SceneName}");
    }

    private sealed class Thrower : IPlinthObserver<Navigator.SceneChangeData>
    {
        public void Notify(Navigator.SceneChangeData eventData) => throw new InvalidOperationException("observer failed");
    }

    /// <summary>
    /// Reading this has a side effect: it runs one tick, which lets a requested load take effect.
    /// Tests that check PendingLoad therefore do so before reading it again.
    /// </summary>
    private string ActiveScene
    {
        get
        {
            _world.Host.Tick();
            return _world.World.Scenes.Active.Name;
        }
    }

    [Fact]
    public void The_first_push_opens_the_scene_with_its_parameter_and_tells_only_of_the_opening()
    {
        var p = new object();

        Navigator.Push("A", p);

        Assert.Equal(["open A"], _recorder.Seen);
        Assert.Equal(1, Navigator.History.Depth);
        Assert.Equal(Navigator.NavigationType.Push, Navigator.LastNavigationType);
        // Same, not Equal: the parameter must come back as the very object that was pushed.
        Assert.Same(p, Navigator.GetLatestParameter<object>());
        Assert.Equal("A", ActiveScene);
    }

    [Fact]
    public void Push_then_pop_leaves_and_opens_in_order_and_restores_the_first_parameter()
    {
        var first = new List<int> { 1 };
        Navigator.Push("A", first);
        _recorder.Seen.Clear();

        Navigator.Push("B", "for B");
        Assert.Equal("B", ActiveScene);
        Assert.Equal("for B", Navigator.GetLatestParameter<string>());
        Navigator.Pop();

        // The pop mirrors the push: the scene being left is told first, then the one being opened,
        // even though A was visited before.
        Assert.Equal(["leave A", "open B", "leave B", "open A"], _recorder.Seen);
        Assert.Same(first, Navigator.GetLatestParameter<List<int>>());
        Assert.Equal(Navigator.NavigationType.Pop, Navigator.LastNavigationType);
        Assert.Equal("A", ActiveScene);
    }

    [Fact]
    public void Replace_swaps_the_top_entry_and_keeps_the_depth()
    {
        Navigator.Push("A", null);
        Navigator.Push("B", null);
        _recorder.Seen.Clear();

        Navigator.Replace("C", "c");

        Assert.Equal(["leave B", "open C"], _recorder.Seen);
        Assert.Equal(2, Navigator.History.Depth);
        Assert.Equal("C", Navigator.History.Latest.SceneName);
        Assert.Equal(Navigator.NavigationType.Replace, Navigator.LastNavigationType);
        Assert.Equal("C", ActiveScene);
        Navigator.Pop();
        // B was replaced and not covered, so popping C uncovers A.
        Assert.Equal("A", Navigator.History.Latest.SceneName);
    }

    /// <summary>
    /// With nothing to swap, Replace adds the entry, and as nothing was open in the history no
    /// leave notice is sent.
    /// </summary>
    [Fact]
    public void Replace_on_an_empty_history_opens_the_scene_at_depth_one()
    {
        Navigator.Replace("B", null);

        Assert.Equal(["open B"], _recorder.Seen);
        Assert.Equal(1, Navigator.History.Depth);
        Assert.Equal("B", ActiveScene);
    }

    [Fact]
    public void Popping_past_the_bottom_empties_the_history_and_loads_nothing()
    {
        Navigator.Push("A", null);
        Navigator.Push("B", null);
        Navigator.Replace("C", null);
        Navigator.Push("B", null);
        // Settles the loads requested so far, so that the null PendingLoad below speaks for the
        // pop alone.
        Assert.Equal("B", ActiveScene);
        _recorder.Seen.Clear();

        // The history holds A, C, B, so five is two more than there is to pop; the excess is
        // accepted without an exception.
        Navigator.Pop(5);

        Assert.Equal(["leave B"], _recorder.Seen);
        Assert.True(Navigator.History.IsEmpty);
        Assert.Null(_world.World.Scenes.PendingLoad);
        Assert.Equal(Navigator.NavigationType.Push, Navigator.LastNavigationType); // no load was asked for
        // With no entry left to open, the last scene simply stays active.
        Assert.Equal("B", ActiveScene);
    }

    [Fact]
    public void Clear_then_pop_tells_nothing_and_loads_nothing()
    {
        Navigator.Push("A", null);
        Assert.Equal("A", ActiveScene);
        var last = Navigator.LastNavigationType;
        // Emptied before Clear as well as Pop, so the test shows that neither sends a notice.
        _recorder.Seen.Clear();

        Navigator.Clear();
        Navigator.Pop();

        Assert.Empty(_recorder.Seen);
        Assert.Null(_world.World.Scenes.PendingLoad);
        Assert.Equal(last, Navigator.LastNavigationType);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_move_to_no_scene_keeps_the_entry_but_loads_nothing(string? sceneName)
    {
        Navigator.Push("A", null);
        Navigator.Push("B", null);
        // Leaves Replace as the last navigation type, so that a push which wrongly recorded itself
        // would be seen below. The depth stays at 2.
        Navigator.Replace("B", null);
        Assert.Equal("B", ActiveScene);
        _recorder.Seen.Clear();

        Navigator.Push(sceneName!, "kept");

        // Leaving is still announced, but without a scene name there is no opening to tell of.
        Assert.Equal(["leave B"], _recorder.Seen);
        Assert.Equal(3, Navigator.History.Depth);
        Assert.Equal("kept", Navigator.GetLatestParameter<string>());
        Assert.Equal(Navigator.NavigationType.Replace, Navigator.LastNavigationType);
        Assert.Null(_world.World.Scenes.PendingLoad);

        // From an entry with no scene, the next move has nothing to leave.
        _recorder.Seen.Clear();
        Navigator.Replace("C", null);
        Assert.Equal(["open C"], _recorder.Seen);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_move_still_completes()
    {
        Navigator.Push("A", null);
        _recorder.Seen.Clear();

        Navigator.Push("Nowhere", null);

        Assert.Equal(["leave A", "open Nowhere"], _recorder.Seen);
        Assert.Equal(2, Navigator.History.Depth);
        Assert.True(_world.Host.LogSink.Contains(LogLevel.Error, "Nowhere"));
        // The load of A was requested before the failed one and still takes effect; the history
        // nevertheless has Nowhere on top.
        Assert.Equal("A", ActiveScene);
    }

    [Fact]
    public void A_failing_observer_stops_the_notice_and_reaches_the_caller()
    {
        var thrower = new Thrower();
        var later = new Recorder();
        // Puts the thrower ahead of the later recorder, with no other observer of this test before
        // them, so that the empty list below proves the notice stopped at the exception.
        Navigator.RemoveObserver(_recorder);
        Navigator.AddObserver(thrower);
        Navigator.AddObserver(later);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => Navigator.Push("A", null));

            Assert.Equal("observer failed", e.Message);
            Assert.Empty(later.Seen);
            Assert.Equal(1, Navigator.History.Depth); // the failure came after the history changed
        }
        finally
        {
            // Runs even when an assertion fails, since observers left behind would disturb other
            // tests. The shared recorder returns so that Dispose finds it registered.
            Navigator.RemoveObserver(thrower);
            Navigator.RemoveObserver(later);
            Navigator.AddObserver(_recorder);
        }
    }

    [Fact]
    public void A_parameter_of_another_type_or_an_empty_history_gives_nothing()
    {
        Assert.Null(Navigator.GetLatestParameter<object>());

        Navigator.Push("A", "text");

        // A mismatched type yields null instead of a cast exception, and the string stays
        // available to a caller that asks for the right type.
        Assert.Null(Navigator.GetLatestParameter<List<int>>());
        Assert.Equal("text", Navigator.GetLatestParameter<string>());
    }
}
