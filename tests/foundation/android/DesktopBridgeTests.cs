/*
 * Checks that Android calls made on the desktop fail with a clear JavaUnavailableException instead
 * of returning made-up values. One test goes through the static helpers, which reach the desktop
 * bridge by way of the world built in the constructor; the other calls the bridge directly. The
 * remaining platform services are headless.
 */
using Engine.Android;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Plinth.Android;

namespace Plinth.Tests.Android;

public sealed class DesktopBridgeTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps runs from sharing or deleting each other's data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ft-desktop-java-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;

    public DesktopBridgeTests()
    {
        var platform = new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics()) { Java = new DesktopJavaBridge() };
        _world = new World(platform, new WorldOptions { DataDirectory = _data, ContentDirectory = _data });
    }

    public void Dispose()
    {
        _world.Dispose();
        // Deleting a directory that does not exist throws, so it is looked for first. The world is
        // disposed before its data and content directory goes.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void On_the_desktop_every_android_call_says_android_is_not_available()
    {
        Assert.False(_world.Java.IsAvailable);

        // None of these defers the failure: Alert.Show throws on posting and CheckAsync throws
        // rather than returning a failed request.
        foreach (var call in new Action[]
                 {
                     () => SystemBridge.GetActivity(),
                     () => SystemBridge.GetPackageName(),
                     () => SystemBridge.GetVersionCode(),
                     () => Alert.Show("t", "m", "b", null),
                     () => CheckObbService.CheckAsync(),
                 })
        {
            var e = Assert.Throws<JavaUnavailableException>(call);
            Assert.StartsWith("Android is not available", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_member_of_the_desktop_bridge_refuses_and_names_what_was_asked()
    {
        var bridge = new DesktopJavaBridge();
        // The class and number are arbitrary, as each call is expected to refuse whatever object
        // it gets.
        var someObject = new JavaObject("java.lang.Object", 1);

        // The quotes are part of the expected text, so a one-letter name such as "m" cannot match
        // by chance inside another word.
        Assert.Contains("\"a.B\"", Assert.Throws<JavaUnavailableException>(() => bridge.NewObject("a.B")).Message, StringComparison.Ordinal);
        Assert.Contains("\"a.C\"", Assert.Throws<JavaUnavailableException>(() => bridge.FindClass("a.C")).Message, StringComparison.Ordinal);
        Assert.Contains("\"m\"", Assert.Throws<JavaUnavailableException>(() => bridge.Call(someObject, "m")).Message, StringComparison.Ordinal);
        Assert.Contains("\"n\"", Assert.Throws<JavaUnavailableException>(() => bridge.Call<int>(someObject, "n")).Message, StringComparison.Ordinal);
        Assert.Contains("\"f\"", Assert.Throws<JavaUnavailableException>(() => bridge.GetField<int>(someObject, "f")).Message, StringComparison.Ordinal);
        Assert.Contains("\"s\"", Assert.Throws<JavaUnavailableException>(() => bridge.GetStaticField<int>(someObject, "s")).Message, StringComparison.Ordinal);
        // Release takes no member name, so only the exception type is checked.
        Assert.Throws<JavaUnavailableException>(() => bridge.Release(someObject));
    }
}
