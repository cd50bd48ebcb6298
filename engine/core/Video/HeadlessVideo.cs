using Engine.Audio;

namespace Engine.Video;

/// <summary>A clip as the headless backend plays it: its format, how long it takes to open, and how it fails.</summary>
public sealed class HeadlessVideoClip
{
    public int Width { get; init; } = 16;
    public int Height { get; init; } = 9;
    public double FrameRate { get; init; } = 10;
    /// <summary>Seconds of one pass.</summary>
    public double Length { get; init; } = 1;
    /// <summary>Frames (polls) the stream spends opening before it is ready or fails.</summary>
    public int OpenFrames { get; init; } = 1;
    /// <summary>Frames after opening or a rewind before the first picture can be taken.</summary>
    public int FirstFrameDelay { get; init; }
    /// <summary>When set, opening fails with this message.</summary>
    public string? OpenError { get; init; }
    /// <summary>When set, the stream fails with <see cref="DecodeError"/> this many frames after it is ready.</summary>
    public int? FailAfterFrames { get; init; }
    public string DecodeError { get; init; } = "The clip's data is damaged.";
    public AudioClip? Sound { get; init; }

    internal VideoFormat Format => new(Width, Height, FrameRate, Length);
}

/// <summary>
/// Decodes nothing: plays scripted clips by address, frame after frame with no delay, and records what it
/// was asked. Every pixel of frame n is (n mod 256, n / 256, pass mod 256, 255), where pass counts rewinds.
/// </summary>
public sealed class HeadlessVideoBackend : IVideoBackend
{
    private readonly Dictionary<string, HeadlessVideoClip> _clips = new(StringComparer.Ordinal);

    /// <summary>Played for addresses nothing was scripted for; when null, they fail to open.</summary>
    public HeadlessVideoClip? DefaultClip { get; set; }

    /// <summary>Every stream opened, in order.</summary>
    public List<HeadlessVideoStream> Streams { get; } = [];

    public IEnumerable<string> OpenedAddresses => Streams.Select(s => s.Source.Address);

    public HeadlessVideoBackend Script(string address, HeadlessVideoClip clip)
    {
        _clips[address] = clip;
        return this;
    }

    public IVideoStream Open(VideoSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var clip = _clips.GetValueOrDefault(source.Address) ?? DefaultClip;
        var stream = new HeadlessVideoStream(source, clip);
        Streams.Add(stream);
        return stream;
    }

    public void Dispose() { }
}

/// <summary>A scripted stream; its counters tell tests what the player did with it.</summary>
public sealed class HeadlessVideoStream : IVideoStream
{
    private readonly HeadlessVideoClip? _clip;
    private int _polls;
    private int _readyPolls;
    private int _sinceRewind;

    internal HeadlessVideoStream(VideoSource source, HeadlessVideoClip? clip)
    {
        Source = source;
        _clip = clip;
    }

    public VideoSource Source { get; }
    public VideoStreamState State { get; private set; }
    public string? Error { get; private set; }
    public VideoFormat Format => _clip?.Format ?? default;
    public AudioClip? Sound => State == VideoStreamState.Ready ? _clip?.Sound : null;
    public int Rewinds { get; private set; }
    public bool Disposed { get; private set; }
    /// <summary>Frames handed over.</summary>
    public int Takes { get; private set; }
    /// <summary>The index asked for by the last take that handed over a frame, or -1.</summary>
    public int LastFrameAsked { get; private set; } = -1;

    public void Poll()
    {
        if (Disposed || State == VideoStreamState.Failed) return;
        _polls++;
        _sinceRewind++;
        if (State == VideoStreamState.Opening)
        {
            if (_polls < (_clip?.OpenFrames ?? 1)) return;
            if (_clip is null) Fail($"Cannot play \"{Source.Address}\": no clip is scripted under that address.");
            else if (_clip.OpenError is { } error) Fail(error);
            else
            {
                State = VideoStreamState.Ready;
                _sinceRewind = 0;
            }
            return;
        }
        _readyPolls++;
        if (_clip!.FailAfterFrames is { } after && _readyPolls >= after) Fail(_clip.DecodeError);
    }

    public int TakeFrame(int frameIndex, Span<byte> rgba)
    {
        if (State != VideoStreamState.Ready || Disposed || _sinceRewind < _clip!.FirstFrameDelay) return -1;
        int frame = Math.Clamp(frameIndex, 0, Format.FrameCount - 1);
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            rgba[i] = (byte)frame;
            rgba[i + 1] = (byte)(frame >> 8);
            rgba[i + 2] = (byte)Rewinds;
            rgba[i + 3] = 255;
        }
        Takes++;
        LastFrameAsked = frameIndex;
        return frame;
    }

    public void Rewind()
    {
        Rewinds++;
        _sinceRewind = 0;
    }

    public void Dispose() => Disposed = true;

    private void Fail(string message)
    {
        State = VideoStreamState.Failed;
        Error = message;
    }
}

/// <summary>The backend of a host without video: every clip fails to open, with a message that says so.</summary>
public sealed class NoVideoBackend : IVideoBackend
{
    public IVideoStream Open(VideoSource source) => new Unavailable(source);

    public void Dispose() { }

    private sealed class Unavailable(VideoSource source) : IVideoStream
    {
        public VideoStreamState State => VideoStreamState.Failed;
        public string? Error => $"Cannot play \"{source.Address}\": this host has no video decoder.";
        public VideoFormat Format => default;
        public AudioClip? Sound => null;
        public void Poll() { }
        public int TakeFrame(int frameIndex, Span<byte> rgba) => -1;
        public void Rewind() { }
        public void Dispose() { }
    }
}
