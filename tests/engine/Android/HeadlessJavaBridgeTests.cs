/*
 * Exercises the scripted Java bridge that takes the place of a real virtual machine. A test
 * registers answers per class and member, then makes calls through the bridge, which records
 * requests, released references and the proxies handed to it. Members with no registered answer
 * fail with a JavaException, while misuse of a released reference fails with an
 * InvalidOperationException.
 */
using Engine.Android;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Android;

public sealed class HeadlessJavaBridgeTests
{
    private readonly HeadlessJavaBridge _java = new();

    [Fact]
    public void Scripted_answers_come_back_and_every_request_is_logged_in_order()
    {
        var list = _java.Object("java.util.ArrayList");
        _java.OnCall("java.util.ArrayList", "size", (_, _) => 2);
        _java.OnField("java.util.ArrayList", "modCount", _ => 5);
        _java.OnStaticField("java.lang.Integer", "MAX_VALUE", () => int.MaxValue);

        Assert.Equal(2, _java.Call<int>(list, "size"));
        Assert.Equal(5, _java.GetField<int>(list, "modCount"));
        Assert.Equal(int.MaxValue, _java.GetStaticField<int>(_java.FindClass("java.lang.Integer"), "MAX_VALUE"));
        // One argument of each kind pins how the log writes them: strings in quotes, numbers and
        // booleans bare, null as a word and a reference by its own text.
        var built = _java.NewObject("java.lang.StringBuilder", "a", 1.5, true, null, list);
        _java.Release(built);

        // Creating the list with Object and registering the answers leave no entries; the log
        // starts with the first call.
        Assert.Equal(
            [
                $"{list}.size()",
                $"{list}.modCount",
                "class java.lang.Integer",
                "static java.lang.Integer.MAX_VALUE",
                $"new java.lang.StringBuilder(\"a\", 1.5, true, null, {list})",
                $"release {built}",
            ],
            _java.Log);
        Assert.Equal([built], _java.Released);
    }

    [Fact]
    public void An_unscripted_member_fails_as_a_missing_one()
    {
        var o = _java.Object("a.B");

        Assert.Contains("NoSuchMethodError: a.B.m", Assert.Throws<JavaException>(() => _java.Call(o, "m")).Message, StringComparison.Ordinal);
        Assert.Contains("NoSuchFieldError: a.B.f", Assert.Throws<JavaException>(() => _java.GetField<int>(o, "f")).Message, StringComparison.Ordinal);
        Assert.Throws<JavaException>(() => _java.GetStaticField<int>(_java.FindClass("a.B"), "s"));
    }

    [Fact]
    public void A_released_reference_cannot_be_used_passed_or_released_again()
    {
        var o = _java.Object("a.B");
        // With "m" scripted, the failure below can only come from the release and not from a
        // missing member.
        _java.OnCall("a.B", "m", (_, _) => null);
        _java.Release(o);

        Assert.Throws<InvalidOperationException>(() => _java.Call(o, "m"));
        Assert.Throws<InvalidOperationException>(() => _java.NewObject("a.C", o));
        Assert.Throws<InvalidOperationException>(() => _java.Release(o));
    }

    [Fact]
    public void Proxies_handed_over_are_kept_so_that_java_can_call_them_back()
    {
        var activity = _java.Object("android.app.Activity");
        JavaProxy? posted = null;
        // The script only stores the proxy, as a queue would, so the action has not run when
        // RunOnUiThread returns.
        _java.OnCall("android.app.Activity", "runOnUiThread", (_, args) => posted = (JavaProxy)args[0]!);
        int ran = 0;

        _java.RunOnUiThread(activity, () => ran++);

        Assert.Equal(0, ran);
        Assert.Same(posted, Assert.Single(_java.Proxies));
        Assert.Equal("java.lang.Runnable", posted!.InterfaceName);
        posted.Invoke("run", []);
        Assert.Equal(1, ran);
        // A Runnable proxy answers to "run" alone here; another method name raises a
        // JavaException.
        Assert.Throws<JavaException>(() => posted.Invoke("call", []));
    }

    [Fact]
    public void A_world_without_a_bridge_says_so_when_asked_for_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "ft-no-java-" + Guid.NewGuid().ToString("N"));
        using var world = new World(new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics()),
            new WorldOptions { DataDirectory = data, ContentDirectory = data });

        // Building the world without a bridge succeeds; only reading the property throws.
        var e = Assert.Throws<JavaUnavailableException>(() => world.Java);

        Assert.Contains("Android is not available", e.Message, StringComparison.Ordinal);
    }
}
