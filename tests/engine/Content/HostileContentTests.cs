/*
 * Spoils one good content file at a time and checks how the loader responsible for it reports the
 * failure. The constructor writes a valid file per loader and starts a headless host over them;
 * the theory then replaces or damages one through HostileFile and runs the matching check. Checks
 * that expect warnings read them from the host's log sink, which starts fresh for each case
 * because xUnit builds a new instance. The check runs on a worker task under a time limit, as
 * opening a pipe nobody writes to can block forever.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Tests.Storage;
using Engine.Video;
using FusionTubes.Testing;

namespace Engine.Tests.Content;

/// <summary>
/// Every loader against every way a file can be there and still fail it, made with real files: each ends
/// where its documentation says (a record error naming the record, a picture or sound left out with one
/// warning, a text that says why, a clip refused with the reason), at once, never blocking on a pipe.
/// </summary>
public sealed class HostileContentTests : IDisposable
{
    private readonly ScratchDirectory _scratch = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The files are valid before a test spoils one, so a failed load is due to the damage and not
    /// to the fixture.
    /// </summary>
    public HostileContentTests()
    {
        _scratch.WriteFile("content/Records/Thing.json", """{ "Count": 3 }""");
        _scratch.WriteFile("content/Texts/Policy.txt", "The policy.");
        _scratch.WriteFile("content/Movies/Clip.webm", "a clip's bytes");
        Directory.CreateDirectory(_scratch.Combine("content", "Images"));
        File.WriteAllBytes(_scratch.Combine("content", "Images", "Ball.png"), PngWriter.Encode(4, 4, new byte[4 * 4 * 4]));
        Directory.CreateDirectory(_scratch.Combine("content", "Sounds"));
        File.WriteAllBytes(_scratch.Combine("content", "Sounds", "Click.wav"), TempWorld.SilentWav(0.2f));
        _host = new HeadlessHost(new WorldOptions { ContentDirectory = _scratch.Combine("content"), DataDirectory = _scratch.Combine("data") });
    }

    public void Dispose()
    {
        // The host goes first because its data directory lies inside the scratch directory that is
        // deleted next.
        _host.Dispose();
        _scratch.Dispose();
    }

    /// <summary>
    /// Maps each loader name used in the cases to its file, relative to the content root and with
    /// the extension that resource paths leave out.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["record"] = "Records/Thing.json",
        ["text"] = "Texts/Policy.txt",
        ["picture"] = "Images/Ball.png",
        ["sound"] = "Sounds/Click.wav",
        ["clip"] = "Movies/Clip.webm",
    };

    public static TheoryData<string, HostileKind> Cases => new()
    {
        { "record", HostileKind.Unreadable }, { "record", HostileKind.LinkOut }, { "record", HostileKind.Fifo },
        { "text", HostileKind.Unreadable }, { "text", HostileKind.LinkOut }, { "text", HostileKind.Fifo },
        { "picture", HostileKind.Unreadable }, { "picture", HostileKind.LinkOut }, { "picture", HostileKind.Fifo }, { "picture", HostileKind.Cut },
        { "sound", HostileKind.Unreadable }, { "sound", HostileKind.LinkOut }, { "sound", HostileKind.Fifo },
        { "clip", HostileKind.Unreadable }, { "clip", HostileKind.Fifo },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Every_loader_ends_every_failure_on_its_documented_path_at_once(string loader, HostileKind kind)
    {
        string file = s_files[loader];
        // The file is split at its slashes so that Combine joins the parts with the platform's
        // separator.
        HostileFile.Make(kind, _scratch.Combine(["content", .. file.Split('/')]), _scratch.Combine("outside"));
        var resources = _host.World.Resources;

        // On a worker, so a read that waits on the pipe fails the test instead of hanging the run.
        var check = Task.Run(() =>
        {
            switch (loader)
            {
                case "record": CheckRecord(resources, kind); break;
                case "text": CheckText(resources, kind); break;
                case "clip": CheckClip(resources, kind); break;
                // Pictures and sounds share one check, since both are left out as null with a
                // single warning.
                default: CheckLeftOut(resources, loader, file); break;
            }
        });
        // Wait also rethrows a failed assertion from the worker, wrapped in an AggregateException,
        // so a wrong result fails the test as a timeout does.
        Assert.True(check.Wait(TimeSpan.FromSeconds(30)), $"reading {file} ({kind}) did not come back: it waits on the file");
    }

    private void CheckRecord(Resources resources, HostileKind kind)
    {
        var error = Assert.Throws<RecordException>(() => resources.LoadRecord<Thing>("Records/Thing"));
        // A pipe counts as Invalid because it is no plain file, while a file that is denied or
        // leads outside counts as Unreadable.
        Assert.Equal(kind == HostileKind.Fifo ? RecordFault.Invalid : RecordFault.Unreadable, error.Fault);
        Assert.StartsWith("\"Records/Thing\": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(kind switch
        {
            HostileKind.Unreadable => "Permission denied",
            HostileKind.LinkOut => "outside the content",
            _ => "not a plain file",
        }, error.Message, StringComparison.Ordinal);
        // The forgiving load: null, and the same reason once.
        Assert.Null(resources.Load<Thing>("Records/Thing"));
        // The list covers both calls, so LoadRecord throws without logging and only Load writes
        // the warning.
        Assert.Equal([error.Message], Warnings());
    }

    private void CheckText(Resources resources, HostileKind kind)
    {
        if (kind == HostileKind.Fifo)
        {
            // A pipe says it holds nothing, and is read as such without being opened.
            Assert.Equal("", resources.LoadText("Texts/Policy"));
            return;
        }
        var error = Assert.Throws<RecordException>(() => resources.LoadText("Texts/Policy"));
        Assert.Equal(RecordFault.Unreadable, error.Fault);
        Assert.StartsWith("\"Texts/Policy\": cannot be read from Texts/Policy", error.Message, StringComparison.Ordinal);
        Assert.Null(resources.Load<string>("Texts/Policy"));
        // As with records, only the forgiving load logs.
        Assert.Single(Warnings());
    }

    private void CheckLeftOut(Resources resources, string loader, string file)
    {
        // Cuts the extension off: "Images/Ball.png" becomes "Images/Ball", the form the loaders
        // take.
        string path = file[..file.LastIndexOf('.')];
        object? loaded = loader == "picture" ? resources.Load<ImageAsset>(path) : resources.Load<AudioClip>(path);
        Assert.Null(loaded);
        // The second load must give null again without another warning, which the Single below
        // verifies over both.
        Assert.Null(loader == "picture" ? resources.Load<ImageAsset>(path) : resources.Load<AudioClip>(path));
        var warning = Assert.Single(Warnings());
        Assert.StartsWith($"\"{path}", warning, StringComparison.Ordinal);
    }

    private static void CheckClip(Resources resources, HostileKind kind)
    {
        // No exception here: Resolve returns null and hands back the whole sentence, in which a
        // pipe is described by the same reason as an empty file.
        Assert.Null(VideoSource.Resolve(resources.Root, "Movies/Clip", out string? error));
        Assert.Equal(
            $"Cannot play \"Movies/Clip\": {(kind == HostileKind.Unreadable ? "Permission denied" : ContentRoot.EmptyReason)}.",
            error);
    }

    /// <summary>
    /// Reads every warning the host has logged so far, so an unrelated one would also break the
    /// checks that expect exactly one.
    /// </summary>
    private List<string> Warnings() => [.. _host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    public sealed class Thing
    {
        public int Count;
    }
}
