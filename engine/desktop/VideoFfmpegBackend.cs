using Engine.Video;

namespace Engine.Desktop;

/// <summary>
/// The desktop's video service: decodes with the ffmpeg and ffprobe programs found on the PATH. Without
/// them every clip fails with a message that says ffmpeg is missing; nothing waits or crashes.
/// </summary>
public sealed class VideoFfmpegBackend : IVideoBackend
{
    private readonly List<VideoFfmpegStream> _streams = [];
    private readonly string? _ffmpeg;
    private readonly string? _ffprobe;

    /// <param name="ffmpeg">The ffmpeg program; found on the PATH when null.</param>
    /// <param name="ffprobe">The ffprobe program; found on the PATH when null.</param>
    public VideoFfmpegBackend(string? ffmpeg = null, string? ffprobe = null)
    {
        _ffmpeg = ffmpeg ?? VideoProcesses.Find("ffmpeg");
        _ffprobe = ffprobe ?? VideoProcesses.Find("ffprobe");
    }

    /// <summary>Both programs were found.</summary>
    public bool IsAvailable => _ffmpeg is not null && _ffprobe is not null && File.Exists(_ffmpeg) && File.Exists(_ffprobe);

    public IVideoStream Open(VideoSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _streams.RemoveAll(s => s.IsDisposed);
        var stream = new VideoFfmpegStream(source, IsAvailable ? _ffmpeg : null, IsAvailable ? _ffprobe : null);
        _streams.Add(stream);
        return stream;
    }

    /// <summary>Stops every decoder still running.</summary>
    public void Dispose()
    {
        foreach (var s in _streams) s.Dispose();
        _streams.Clear();
    }
}
