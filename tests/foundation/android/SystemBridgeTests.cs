/*
 * Checks which Java calls SystemBridge makes for the activity, context, package name and version
 * code, and which references it gives back. The activity and the context are handed to the caller
 * unreleased, while references taken on the way to a plain value are released before the method
 * returns or throws. FakeAndroid supplies the answers, and the bridge's log and release list show
 * the order of events.
 */
using Engine.Android;
using FusionTubes.Testing;
using Plinth.Android;

namespace Plinth.Tests.Android;

public sealed class SystemBridgeTests : IDisposable
{
    private readonly TempWorld _world = new();
    private readonly FakeAndroid _android;

    /// <summary>
    /// The Java property reads _world, which its field initializer has already set when this body
    /// runs.
    /// </summary>
    public SystemBridgeTests() => _android = new FakeAndroid(Java, obbDirectory: "/obb", versionCode: 12, packageName: "org.example.tubes");

    public void Dispose() => _world.Dispose();

    private HeadlessJavaBridge Java => _world.Host.Java;

    [Fact]
    public void The_activity_is_the_static_field_of_the_players_class_and_is_not_released()
    {
        var activity = SystemBridge.GetActivity();

        Assert.Same(_android.Activity, activity);
        // Compares the whole log: one class lookup, one static field read and nothing else.
        Assert.Equal([$"class {AndroidPlayer.ClassName}", $"static {AndroidPlayer.ClassName}.currentActivity"], Java.Log);
        Assert.Empty(Java.Released);
    }

    [Fact]
    public void The_context_comes_from_the_activity_and_is_left_to_the_caller()
    {
        var context = SystemBridge.GetContext();

        Assert.Equal(FakeAndroid.ContextClass, context.ClassName);
        Assert.Equal($"{_android.Activity}.getApplicationContext()", Java.Log[^1]);
        // Nothing is released here, so whoever calls GetContext must release the result.
        Assert.Empty(Java.Released);
    }

    [Fact]
    public void The_package_name_is_asked_of_a_fresh_context_which_is_then_released()
    {
        Assert.Equal("org.example.tubes", SystemBridge.GetPackageName());
        Assert.Equal("org.example.tubes", SystemBridge.GetPackageName());

        // Drops the class lookups and static reads that fetch the activity, leaving three entries
        // per call: get the context, ask it, release it. Two calls make six.
        var calls = Java.Log.Where(l => !l.StartsWith("class ", StringComparison.Ordinal) && !l.StartsWith("static ", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, calls.Count); // nothing is cached: each call asks again
        Assert.Matches(@"^android\.app\.Activity#\d+\.getApplicationContext\(\)$", calls[0]);
        Assert.Matches(@"^android\.content\.Context#\d+\.getPackageName\(\)$", calls[1]);
        Assert.Matches(@"^release android\.content\.Context#\d+$", calls[2]);
        Assert.Equal(2, Java.Released.Count);
        Assert.All(Java.Released, r => Assert.Equal(FakeAndroid.ContextClass, r.ClassName));
    }

    [Fact]
    public void The_version_code_reads_the_package_info_and_releases_info_manager_and_context_in_that_order()
    {
        Assert.Equal(12, SystemBridge.GetVersionCode());

        // Starts just after the context was obtained, so the list below must match everything that
        // follows, releases included.
        var tail = Java.Log.SkipWhile(l => !l.EndsWith(".getApplicationContext()", StringComparison.Ordinal)).Skip(1).ToList();
        // The indexes rely on the release order, which is the reverse of the order in which the
        // references were obtained.
        var context = Java.Released[2];
        var manager = Java.Released[1];
        var info = Java.Released[0];
        Assert.Equal(
            [
                $"{context}.getPackageManager()",
                $"{context}.getPackageName()",
                $"{manager}.getPackageInfo(\"org.example.tubes\", 0)",
                $"{info}.versionCode",
                $"release {info}",
                $"release {manager}",
                $"release {context}",
            ],
            tail);
        Assert.Equal([FakeAndroid.PackageInfoClass, FakeAndroid.PackageManagerClass, FakeAndroid.ContextClass], Java.Released.Select(r => r.ClassName));
    }

    /// <summary>
    /// Each row fails one step and lists the references held by then, last obtained first. If
    /// getPackageName fails, for example, the manager and the context are already held but the info
    /// is not, so two releases are expected.
    /// </summary>
    [Theory]
    [InlineData(FakeAndroid.ContextClass, "getPackageManager", new[] { FakeAndroid.ContextClass })]
    [InlineData(FakeAndroid.ContextClass, "getPackageName", new[] { FakeAndroid.PackageManagerClass, FakeAndroid.ContextClass })]
    [InlineData(FakeAndroid.PackageManagerClass, "getPackageInfo", new[] { FakeAndroid.PackageManagerClass, FakeAndroid.ContextClass })]
    [InlineData(FakeAndroid.PackageInfoClass, "versionCode", new[] { FakeAndroid.PackageInfoClass, FakeAndroid.PackageManagerClass, FakeAndroid.ContextClass })]
    public void A_failing_step_of_the_version_code_reaches_the_caller_after_the_releases(string className, string member, string[] released)
    {
        // versionCode is read as a field, so it has to be scripted to fail through FailField; the
        // other members are methods.
        if (member == "versionCode") _android.FailField(className, member);
        else _android.Fail(className, member);

        var e = Assert.Throws<JavaException>(() => SystemBridge.GetVersionCode());

        // Both failure scripts put the member's name in the message, which shows that the scripted
        // exception itself arrived.
        Assert.Contains(member, e.Message, StringComparison.Ordinal);
        Assert.Equal(released, Java.Released.Select(r => r.ClassName));
    }

    [Fact]
    public void A_failing_package_name_still_releases_the_context()
    {
        // The context has been obtained by the time this call fails, so it still has to be
        // released.
        _android.Fail(FakeAndroid.ContextClass, "getPackageName");

        Assert.Throws<JavaException>(() => SystemBridge.GetPackageName());

        Assert.Equal(FakeAndroid.ContextClass, Assert.Single(Java.Released).ClassName);
    }
}
