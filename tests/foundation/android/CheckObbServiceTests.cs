/*
 * Checks that CheckObbService looks for the expansion file by exact name and, when it is missing,
 * raises an alert and stays pending until the button is pressed. Each test gets an empty directory
 * that the scripted getCanonicalPath call answers with, so writing a file there before CheckAsync
 * decides the outcome. The request can be polled through IsOk and Pending or yielded from a
 * routine. For the dialog tests the order is CheckAsync, RunInterfaceThread, then PressButton.
 */
using System.Collections;
using Engine.Android;
using Engine.SceneGraph;
using FusionTubes.Testing;
using Plinth.Android;

namespace Plinth.Tests.Android;

public sealed class CheckObbServiceTests : IDisposable
{
    private readonly TempWorld _world = new();
    private readonly string _obbDirectory;
    private readonly FakeAndroid _android;

    public CheckObbServiceTests()
    {
        _obbDirectory = Path.Combine(_world.DataDirectory, "obb");
        Directory.CreateDirectory(_obbDirectory);
        // Version 3 and package "P" make main.3.P.obb the one accepted name; the file names in the
        // tests depend on these values.
        _android = new FakeAndroid(Java, _obbDirectory, versionCode: 3, packageName: "P");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessJavaBridge Java => _world.Host.Java;

    [Fact]
    public void A_present_file_named_for_version_and_package_needs_no_dialog()
    {
        File.WriteAllBytes(Path.Combine(_obbDirectory, "main.3.P.obb"), [1]);

        var request = CheckObbService.CheckAsync();

        Assert.True(request.IsOk);
        Assert.False(request.Pending);
        // Opening a dialog would have to go through runOnUiThread, so its absence from the log
        // proves that none was even queued.
        Assert.DoesNotContain(Java.Log, l => l.Contains("runOnUiThread", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row spoils one part of main.3.P.obb: the package, the version, the prefix or the
    /// ending. A looser match, such as a prefix test, would let the last row through.
    /// </summary>
    [Theory]
    [InlineData("main.3.Q.obb")]
    [InlineData("main.4.P.obb")]
    [InlineData("patch.3.P.obb")]
    [InlineData("main.3.P.obb.part")]
    public void Another_file_name_does_not_count(string name)
    {
        File.WriteAllBytes(Path.Combine(_obbDirectory, name), [1]);

        var request = CheckObbService.CheckAsync();

        Assert.False(request.IsOk);
        Assert.True(request.Pending);
    }

    [Fact]
    public void A_directory_at_the_expected_path_counts_as_missing()
    {
        // The name is right but the entry is a directory, so a check that accepts any kind of path
        // would wrongly report success.
        Directory.CreateDirectory(Path.Combine(_obbDirectory, "main.3.P.obb"));

        var request = CheckObbService.CheckAsync();

        Assert.False(request.IsOk);
        Assert.True(request.Pending);
    }

    [Fact]
    public void The_path_is_the_canonical_obb_directory_and_the_references_taken_are_released()
    {
        var request = CheckObbService.CheckAsync();

        var log = Java.Log;
        int obbDir = FindIndex(log, ".getObbDir()");
        // Without this, a missing entry (-1) would make the next line look at log[0] and fail with
        // a misleading message.
        Assert.True(obbDir >= 0);
        Assert.EndsWith(".getCanonicalPath()", log[obbDir + 1], StringComparison.Ordinal);
        // The context is released straight after the path is read, before the version code is
        // asked for with another context.
        Assert.StartsWith("release android.content.Context#", log[obbDir + 2], StringComparison.Ordinal);
        Assert.True(FindIndex(log, ".versionCode") > obbDir);
        // Three contexts (directory, version code, package name), the manager and the info; never the file object.
        Assert.Equal(3, Java.Released.Count(r => r.ClassName == FakeAndroid.ContextClass));
        Assert.DoesNotContain(Java.Released, r => r.ClassName == FakeAndroid.FileClass);
        Assert.False(request.IsOk);
    }

    [Fact]
    public void A_missing_file_shows_the_alert_and_stays_pending_until_its_button_is_pressed()
    {
        var request = CheckObbService.CheckAsync();
        _android.RunInterfaceThread();

        var built = string.Join("\n", Java.Log);
        Assert.Contains($".setTitle(\"Failed to start.\")", built, StringComparison.Ordinal);
        Assert.Contains($".setMessage(\"{CheckObbService.CheckObbRequest.Message}\")", built, StringComparison.Ordinal);
        Assert.Contains($".setPositiveButton(\"Quit App.\", proxy ", built, StringComparison.Ordinal);
        Assert.Equal(
            "Cannot start the app because the resource file is not found.\n\nPlease try one of the following methods:\n"
            + "1. Allow access to external storage.\n2. Reinstall the app.\n"
            + "   Please make sure you have enough free space and good network connection.",
            CheckObbService.CheckObbRequest.Message);
        Assert.Equal(237, CheckObbService.CheckObbRequest.Message.Length);

        // Passing frames alone must not complete the request.
        _world.Host.RunFrames(5);
        Assert.True(request.Pending);

        _android.PressButton();

        Assert.False(request.Pending);
        // Pressing the button ends the wait without turning the missing file into a success.
        Assert.False(request.IsOk);
    }

    [Fact]
    public void A_routine_waiting_on_the_request_goes_on_at_the_first_frame_after_the_press()
    {
        var request = CheckObbService.CheckAsync();
        _android.RunInterfaceThread();
        var owner = new SceneObject("boot").AddComponent<Waiter>();
        // Zero means not resumed yet; the routine overwrites it with the frame count at which it
        // goes on.
        int resumedAt = 0;
        owner.StartRoutine(Wait(request, () => resumedAt = _world.World.Time.FrameCount));

        _world.Host.RunFrames(3);
        Assert.Equal(0, resumedAt);

        _android.PressButton();
        int pressedAfter = _world.World.Time.FrameCount;
        // Runs one frame more than needed, so a late resume gives a different number: pressed
        // after frame n, the routine must record n + 1, not n + 2.
        _world.Host.RunFrames(2);

        Assert.Equal(pressedAfter + 1, resumedAt);
    }

    [Fact]
    public void The_check_works_out_the_path_on_the_main_thread_and_a_failing_call_reaches_the_caller()
    {
        _android.Fail(FakeAndroid.ContextClass, "getObbDir");

        // The exception leaves CheckAsync itself, so the caller gets no request to wait on.
        Assert.Throws<JavaException>(() => CheckObbService.CheckAsync());
        Assert.Single(Java.Released); // the context
    }

    /// <summary>
    /// Exists only to own the routine, which is started through a component.
    /// </summary>
    private sealed class Waiter : Component;

    private static IEnumerator Wait(IEnumerator request, Action resumed)
    {
        yield return request;
        resumed();
    }

    /// <summary>
    /// Returns the first entry with the suffix, or -1. Matching the end skips the object reference
    /// at the start, whose number varies.
    /// </summary>
    private static int FindIndex(IReadOnlyList<string> log, string suffix)
    {
        for (int i = 0; i < log.Count; i++)
            if (log[i].EndsWith(suffix, StringComparison.Ordinal)) return i;
        return -1;
    }
}
