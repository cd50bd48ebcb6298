/*
 * Checks how an alert is posted, built, shown and answered, using a headless Java bridge that
 * FakeAndroid scripts. Alert.Show only queues work; a test then calls RunInterfaceThread to build
 * the dialog and PressButton to answer it, in that order. Both helpers join their thread before
 * returning, so the assertions that follow need no waiting. Expected calls are read from the
 * bridge's log and its list of released references.
 */
using Engine.Android;
using FusionTubes.Testing;
using Plinth.Android;

namespace Plinth.Tests.Android;

public sealed class AlertTests : IDisposable
{
    private readonly TempWorld _world = new();
    private readonly FakeAndroid _android;

    public AlertTests() => _android = new FakeAndroid(Java, obbDirectory: "/obb");

    public void Dispose() => _world.Dispose();

    private HeadlessJavaBridge Java => _world.Host.Java;

    [Fact]
    public void Show_returns_before_the_dialog_is_built_on_the_interface_thread()
    {
        Alert.Show("Title", "Message", "OK", null);

        Assert.Equal($"{_android.Activity}.runOnUiThread(proxy java.lang.Runnable)", Java.Log[^1]);
        Assert.Null(_android.ShownDialog);

        int uiThread = _android.RunInterfaceThread();

        Assert.NotNull(_android.ShownDialog);
        Assert.Equal(uiThread, _android.ShownOnThread);
        // The test thread stays blocked in Join while the work runs, so the two ids cannot be
        // equal through reuse.
        Assert.NotEqual(Environment.CurrentManagedThreadId, uiThread);
    }

    [Fact]
    public void The_dialog_is_built_in_order_with_one_button_and_not_cancelable_and_only_the_builder_is_released()
    {
        Alert.Show("Failed", "Line one\nLine two", "Quit", null);
        // Marks the log after posting, so the eight entries below come from the interface thread
        // alone.
        int before = Java.Log.Count;
        _android.RunInterfaceThread();

        var built = Java.Log.Skip(before).ToList();
        // Setters answer with further builder references, yet only the one made by "new" is called
        // and released.
        var builder = Assert.Single(Java.Released);
        var dialog = _android.ShownDialog!;
        Assert.Equal(FakeAndroid.BuilderClass, builder.ClassName);
        Assert.Equal(8, built.Count);
        Assert.Equal($"new {FakeAndroid.BuilderClass}({_android.Activity})", built[0]);
        Assert.Equal($"{builder}.setTitle(\"Failed\")", built[1]);
        Assert.Equal($"{builder}.setMessage(\"Line one\nLine two\")", built[2]);
        Assert.Equal($"{builder}.setCancelable(false)", built[3]);
        Assert.Equal($"{builder}.setPositiveButton(\"Quit\", proxy {Alert.AlertListener.InterfaceClass})", built[4]);
        Assert.Equal($"{builder}.create()", built[5]);
        // The release comes after create and before show, so the dialog must not depend on the
        // builder reference.
        Assert.Equal($"release {builder}", built[6]);
        Assert.Equal($"{dialog}.show()", built[7]);
    }

    [Fact]
    public void A_failing_build_step_still_releases_the_builder_and_shows_nothing()
    {
        _android.Fail(FakeAndroid.BuilderClass, "create");
        Alert.Show("T", "M", "B", null);

        // Show has already returned, so the failure surfaces here, wrapped by RunInterfaceThread
        // around the JavaException.
        var e = Assert.Throws<InvalidOperationException>(() => _android.RunInterfaceThread());

        Assert.IsType<JavaException>(e.InnerException);
        Assert.Equal(FakeAndroid.BuilderClass, Assert.Single(Java.Released).ClassName);
        Assert.Null(_android.ShownDialog);
    }

    [Fact]
    public void The_button_calls_back_on_the_thread_that_pressed_it_each_time()
    {
        var threads = new List<int>();
        Alert.Show("T", "M", "B", () => threads.Add(Environment.CurrentManagedThreadId));
        _android.RunInterfaceThread();

        _android.PressButton();
        // A second press shows that the listener is not used up by the first.
        _android.PressButton();

        Assert.Equal(2, threads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }

    [Fact]
    public void A_listener_without_a_callback_does_nothing_and_knows_only_onClick()
    {
        var silent = new Alert.AlertListener(null);
        Assert.Null(silent.Invoke("onClick", [null, -1]));

        int presses = 0;
        var listener = new Alert.AlertListener(() => presses++);
        listener.OnClick(null, 0);
        Assert.Throws<JavaException>(() => listener.Invoke("onDismiss", []));
        // Still one: the refused onDismiss did not run the callback.
        Assert.Equal(1, presses);
    }
}
