/*
 * Streams raw frames from DemoClip into ffmpeg's standard input while ffmpeg reads DemoSound's
 * track from a temporary WAV file. The arguments and the search for ffmpeg are checked before
 * anything is written. The exit code is 0 on success, 1 when ffmpeg is missing or fails, and 2 for
 * wrong usage.
 */
using System.Diagnostics;
using System.Globalization;
using ClipGen;

// Draws the demonstration clip and encodes it with ffmpeg (VP8 picture, Vorbis sound, WebM) into the file
// given as the only argument (content/Movies/Movie_Demo.webm by default).
if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
{
    Console.Error.WriteLine("usage: ClipGen [OUTPUT.webm]");
    return 2;
}
string output = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("content", "Movies", "Movie_Demo.webm"));
string? ffmpeg = FindOnPath(OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg");
if (ffmpeg is null)
{
    Console.Error.WriteLine("ClipGen needs ffmpeg on the PATH to encode the clip.");
    return 1;
}

// Standard input already carries the picture, so the sound needs a file; the process id keeps
// simultaneous runs apart.
string sound = Path.Combine(Path.GetTempPath(), $"clipgen-{Environment.ProcessId}.wav");
File.WriteAllBytes(sound, DemoSound.Wav(DemoSound.Render(DemoClip.Seconds)));
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
try
{
    var info = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
    string size = string.Create(CultureInfo.InvariantCulture, $"{DemoClip.Width}x{DemoClip.Height}");
    string rate = DemoClip.FrameRate.ToString(CultureInfo.InvariantCulture);
    // Raw video has no header, so the size, rate and pixel format given here must match what
    // DemoClip draws.
    foreach (var a in (string[])[
        "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", size, "-framerate", rate, "-i", "pipe:0",
        "-i", sound, "-map", "0:v", "-map", "1:a",
        "-c:v", "libvpx", "-b:v", "400k", "-crf", "8", "-pix_fmt", "yuv420p", "-auto-alt-ref", "0",
        "-c:a", "libvorbis", "-q:a", "2", "-shortest",
        "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", output])
        info.ArgumentList.Add(a);
    using var process = Process.Start(info)!;
    // Reading starts before the frames are sent; otherwise a full error pipe could block ffmpeg
    // while this program is blocked writing to it.
    var errors = process.StandardError.ReadToEndAsync();
    // Closing the stream tells ffmpeg the picture has ended, so it must happen before WaitForExit,
    // or both would wait forever.
    using (var input = process.StandardInput.BaseStream)
    {
        for (int frame = 0; frame < DemoClip.Frames; frame++) input.Write(DemoClip.Draw(frame));
    }
    process.WaitForExit();
    if (process.ExitCode != 0)
    {
        Console.Error.WriteLine($"ffmpeg failed ({process.ExitCode}): {await errors}");
        return 1;
    }
}
finally
{
    File.Delete(sound);
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{output}: {DemoClip.Frames} frames of {DemoClip.Width}×{DemoClip.Height} at {DemoClip.FrameRate} fps, {new FileInfo(output).Length} bytes"));
return 0;

static string? FindOnPath(string name)
{
    foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
    {
        // Combining an empty entry with the name would look in the current folder.
        if (folder.Length == 0) continue;
        string candidate = Path.Combine(folder, name);
        if (File.Exists(candidate)) return candidate;
    }
    return null;
}
