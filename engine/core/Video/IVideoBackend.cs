using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// Decodes clips for <see cref="VideoPlayer"/>s: the platform's video service. A backend may decode on
/// threads of its own, but a stream changes what it shows the frame loop only in <see cref="IVideoStream.Poll"/>,
/// which the player calls once per frame; nothing it offers blocks the caller.
/// </summary>
public interface IVideoBackend : IDisposable
{
    /// <summary>Starts opening a clip; the stream answers through <see cref="IVideoStream.Poll"/> on later frames.</summary>
    IVideoStream Open(VideoSource source);
}

public enum VideoStreamState
{
    /// <summary>Still reading the clip's format (and its sound).</summary>
    Opening,
    /// <summary><see cref="IVideoStream.Format"/> and <see cref="IVideoStream.Sound"/> are known; frames follow.</summary>
    Ready,
    /// <summary>The clip cannot be played; <see cref="IVideoStream.Error"/> says why.</summary>
    Failed,
}

/// <summary>The size, rate and length of a clip's picture.</summary>
public readonly record struct VideoFormat(int Width, int Height, double FrameRate, double Length)
{
    /// <summary>Frames in one pass, at least 1.</summary>
    public int FrameCount => Math.Max(1, (int)Math.Ceiling(Length * FrameRate - 1e-6));

    /// <summary>Bytes of one RGBA frame.</summary>
    public int FrameBytes => Width * Height * 4;
}

/// <summary>One open clip: its format, its sound, and its frames in order from the first.</summary>
public interface IVideoStream : IDisposable
{
    /// <summary>Takes in what the decoder did since the last call. Called once per frame, on the frame loop.</summary>
    void Poll();

    VideoStreamState State { get; }

    /// <summary>Why the clip cannot be played, once <see cref="State"/> is <see cref="VideoStreamState.Failed"/>.</summary>
    string? Error { get; }

    /// <summary>Valid once <see cref="State"/> is <see cref="VideoStreamState.Ready"/>.</summary>
    VideoFormat Format { get; }

    /// <summary>The clip's first sound track as one clip, or null when it has none.</summary>
    AudioClip? Sound { get; }

    /// <summary>
    /// Copies the newest decoded frame with an index of at most <paramref name="frameIndex"/> into
    /// <paramref name="rgba"/> (rows top to bottom, 4 bytes a pixel) and drops the frames before it.
    /// </summary>
    /// <returns>The index of the frame copied, or -1 when no such frame is decoded yet.</returns>
    int TakeFrame(int frameIndex, Span<byte> rgba);

    /// <summary>Starts the frames again from the first one (a loop, or a new play after the end).</summary>
    void Rewind();
}
