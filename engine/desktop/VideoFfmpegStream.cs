using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// One clip decoded by the ffmpeg program on a thread of its own: it asks ffprobe for the format,
/// decodes the sound into one clip, then pipes raw RGBA frames into a few buffers reused from frame to
/// frame, a little ahead of the player. The frame loop only takes finished frames under a short lock and
/// sees the opening's outcome in <see cref="Poll"/>; it never waits for the decoder.
/// </summary>
internal sealed class VideoFfmpegStream : IVideoStream
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    private const int Buffers = 4;

    /// <summary>Sound kept in memory, about six minutes of stereo; a longer clip's sound stops there.</summary>
    private const int MaxSoundBytes = 64 << 20;

    private readonly VideoSource _source;
    private readonly string? _ffmpeg;
    private readonly string? _ffprobe;
    private readonly object _gate = new();
    private readonly Queue<(int Index, byte[] Pixels)> _ready = new(Buffers);
    private readonly Stack<byte[]> _free = new(Buffers);

    // Written by the decoder thread under the gate, read by Poll.
    private VideoStreamState _workerState;
    private string? _workerError;
    private VideoFormat _workerFormat;
    private AudioClip? _workerSound;
    private int _generation;
    private bool _disposed;
    private Process? _process;

    public VideoFfmpegStream(VideoSource source, string? ffmpeg, string? ffprobe)
    {
        _source = source;
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
        var thread = new Thread(Run) { IsBackground = true, Name = "Video decoder" };
        thread.Start();
    }

    public VideoStreamState State { get; private set; }
    public string? Error { get; private set; }
    public VideoFormat Format { get; private set; }
    public AudioClip? Sound { get; private set; }

    public bool IsDisposed
    {
        get
        {
            lock (_gate) return _disposed;
        }
    }

    public void Poll()
    {
        if (State != VideoStreamState.Opening) return;
        lock (_gate)
        {
            State = _workerState;
            Error = _workerError;
            Format = _workerFormat;
            Sound = _workerSound;
        }
    }

    public int TakeFrame(int frameIndex, Span<byte> rgba)
    {
        lock (_gate)
        {
            int taken = -1;
            byte[]? pixels = null;
            while (_ready.Count > 0 && _ready.Peek().Index <= frameIndex)
            {
                var next = _ready.Dequeue();
                if (pixels is not null) _free.Push(pixels);
                (taken, pixels) = next;
            }
            if (pixels is null) return -1;
            pixels.AsSpan(0, Math.Min(pixels.Length, rgba.Length)).CopyTo(rgba);
            _free.Push(pixels);
            Monitor.PulseAll(_gate);
            return taken;
        }
    }

    public void Rewind()
    {
        Process? running;
        lock (_gate)
        {
            _generation++;
            while (_ready.Count > 0) _free.Push(_ready.Dequeue().Pixels);
            running = _process;
            Monitor.PulseAll(_gate);
        }
        VideoProcesses.Kill(running);
    }

    public void Dispose()
    {
        Process? running;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            running = _process;
            Monitor.PulseAll(_gate);
        }
        VideoProcesses.Kill(running);
    }

    private void Run()
    {
        try
        {
            if (_ffmpeg is null || _ffprobe is null)
                throw new VideoFailure($"Cannot play \"{_source.Address}\": ffmpeg is not installed (ffmpeg and ffprobe were not found on the PATH).");
            var probe = VideoProbe.Run(_ffprobe, _source);
            var (width, height) = probe.DecodedSize;
            var format = new VideoFormat(width, height, probe.FrameRate, probe.Length);
            var sound = probe.HasSound ? ReadSound() : null;
            lock (_gate)
            {
                if (_disposed) return;
                for (int i = 0; i < Buffers; i++) _free.Push(new byte[format.FrameBytes]);
                _workerFormat = format;
                _workerSound = sound;
                _workerState = VideoStreamState.Ready;
            }
            Decode(probe, format);
        }
        catch (Exception e)
        {
            // Anything that escapes here would end the whole program from this thread: it becomes the clip's error.
            Fail(e is VideoFailure ? e.Message : $"Cannot play \"{_source.Address}\": {e.Message}");
        }
    }

    private void Fail(string message)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _workerState = VideoStreamState.Failed;
            _workerError = message;
        }
    }

    /// <summary>The first sound track as 16-bit stereo at 44.1 kHz; null when it cannot be decoded (the picture plays silent).</summary>
    private AudioClip? ReadSound()
    {
        using var process = Launch([
            "-nostdin", "-v", "error", .. VideoProcesses.Input(_source),
            "-map", "0:a:0", "-vn", "-sn", "-dn", "-ac", VideoWav.Channels.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-ar", VideoWav.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "s16le", "-acodec", "pcm_s16le", "pipe:1",
        ]);
        if (process is null) return null;
        new VideoErrorLines().Attach(process);
        using var pcm = new MemoryStream();
        var buffer = new byte[81920];
        var output = process.StandardOutput.BaseStream;
        int read;
        while ((read = output.Read(buffer)) > 0 && pcm.Length < MaxSoundBytes) pcm.Write(buffer, 0, read);
        VideoProcesses.Kill(process);
        process.WaitForExit();
        Forget(process);
        if (pcm.Length == 0) return null;
        var wav = VideoWav.Wrap(pcm.GetBuffer().AsSpan(0, (int)Math.Min(pcm.Length, MaxSoundBytes)));
        return new AudioClip(Path.GetFileNameWithoutExtension(_source.Address), wav, "wav", VideoWav.Seconds(wav.Length));
    }

    /// <summary>Pipes frames pass after pass: each rewind starts the decoder again from the first frame.</summary>
    private void Decode(VideoProbe probe, VideoFormat format)
    {
        string[] input = VideoProcesses.Input(_source);
        string filter = $"fps={probe.FrameRateText}" + (format.Width != probe.Width || format.Height != probe.Height ? $",scale={format.Width}:{format.Height}" : "");
        while (true)
        {
            int generation;
            lock (_gate)
            {
                if (_disposed) return;
                generation = _generation;
            }
            using var process = Launch([
                "-nostdin", "-v", "error", .. input,
                "-map", "0:v:0", "-an", "-sn", "-dn", "-vf", filter, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
            ]);
            if (process is null) return;
            var errors = new VideoErrorLines();
            errors.Attach(process);
            int frames = Pipe(process.StandardOutput.BaseStream, generation);
            VideoProcesses.Kill(process);
            process.WaitForExit();
            Forget(process);

            lock (_gate)
            {
                if (_disposed) return;
                if (generation == _generation && frames == 0 && process.ExitCode != 0)
                {
                    _workerState = VideoStreamState.Failed;
                    _workerError = $"Cannot play \"{_source.Address}\": {errors.Last(input[^1], _source.Address) ?? $"ffmpeg stopped with code {process.ExitCode}"}.";
                    return;
                }
                // The pass is over: wait for a rewind (or the end of the stream) before the next one.
                while (generation == _generation && !_disposed) Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Reads frames into free buffers until the pass ends, a rewind starts another or the stream is let go.</summary>
    private int Pipe(Stream output, int generation)
    {
        int index = 0;
        while (true)
        {
            byte[] pixels;
            lock (_gate)
            {
                while (_free.Count == 0 && generation == _generation && !_disposed) Monitor.Wait(_gate);
                if (generation != _generation || _disposed) return index;
                pixels = _free.Pop();
            }
            bool whole;
            try
            {
                output.ReadExactly(pixels);
                whole = true;
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or ObjectDisposedException)
            {
                // The pass ended, or a rewind or dispose killed the decoder.
                whole = false;
            }
            lock (_gate)
            {
                if (!whole || generation != _generation || _disposed)
                {
                    _free.Push(pixels);
                    return index;
                }
                _ready.Enqueue((index++, pixels));
            }
        }
    }

    /// <summary>Starts ffmpeg unless the stream was let go meanwhile; the process is killed by a rewind or dispose.</summary>
    private Process? Launch(string[] arguments)
    {
        var process = VideoProcesses.Start(_ffmpeg!, arguments);
        lock (_gate)
        {
            if (!_disposed)
            {
                _process = process;
                return process;
            }
        }
        VideoProcesses.Kill(process);
        process.Dispose();
        return null;
    }

    private void Forget(Process process)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_process, process)) _process = null;
        }
    }
}
