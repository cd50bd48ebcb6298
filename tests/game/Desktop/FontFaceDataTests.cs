using Engine.Desktop;

namespace App.Tests.Desktop;

/// <summary>
/// Font files belong to the system: a player can read them but not write them. The tests run as a user who
/// may write almost anything, so the fixture is a file nobody may open for writing: the program running
/// this test (Linux refuses to write a file that is being executed).
/// </summary>
public sealed class FontFaceDataTests
{
    [Fact]
    public void A_font_file_that_cannot_be_written_is_mapped_for_reading()
    {
        string? path = UnwritableFile();
        if (path is null)
        {
            Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));
            Console.WriteLine("SKIPPED: this system lets the running program be opened for writing, so there is no unwritable file to map.");
            return;
        }
        byte[] start = new byte[16];
        using (var read = File.OpenRead(path)) read.ReadExactly(start);

        using var face = FontFaceData.Open(new FontFile(path, 0));

        Assert.Equal(new FileInfo(path).Length, face.Length);
        Assert.Equal(start, face.Bytes[..start.Length].ToArray());
    }

    private static string? UnwritableFile()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessPath is not { } running) return null;
        string path = new FileInfo(running).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? running;
        try
        {
            using var write = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return null;
        }
        catch (IOException)
        {
            return path; // "text file busy"
        }
        catch (UnauthorizedAccessException)
        {
            return path;
        }
    }
}
