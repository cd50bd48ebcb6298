using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Engine.Audio;
using Engine.Video;

namespace Engine.Desktop;

/// <summary>
/// One clip decoded by the ffmpeg program on a thread of its own: it asks ffprobe for the format,
/// decodes the sound into one clip, then pipes raw RGBA frames into a few buffers reused from frame to
/// frame, a little ahead of the player. The frame loop only takes finished frames under a short lock and
/// sees the decoder's outcome in <see cref="Poll"/>, at any time: a pass that fails (damaged data, no
/// decoder for the codec, no picture at all) fails the stream. The program running is killed by a rewind;
/// <see cref="Dispose"/> kills it, waits until it is reaped and lets the thread end.
/// </summary>
internal sealed class VideoFfmpegStream : IVideoStream
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    private const int Buffers = 4;

    /// <summary>Sound kept in memory, about six minutes of stereo; a longer clip's sound stops there.</summary>
    private const int MaxSoundBytes = 64 << 20;

    /// <summary>How long a dispose waits for the thread once its program is killed; it ends at once unless the system is stuck.</summary>
    private static readonly TimeSpan s_stopLimit = TimeSpan.FromSeconds(5);

    private readonly VideoSource _source;
    private readonly string? _ffmpeg;
    private readonly string? _ffprobe;
    private readonly object _gate = new();
    private readonly Queue<(int Index, byte[] Pixels)> _ready = new(Buffers);
    private readonly Stack<byte[]> _free = new(Buffers);
    private readonly Thread _thread;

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
        _thread = new Thread(Run) { IsBackground = true, Name = "Video decoder" };
        _thread.Start();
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
        // A failure can come at any time, also long after the stream was ready.
        if (State == VideoStreamState.Failed) return;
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
        // Every wait and read of the thread ends once its program is gone; it reaps the program on its way out.
        if (Thread.CurrentThread != _thread) _thread.Join(s_stopLimit);
    }

    private void Run()
    {
        try
        {
            if (_ffmpeg is null || _ffprobe is null)
                throw new VideoFailure($"Cannot play \"{_source.Address}\": ffmpeg is not installed (ffmpeg and ffprobe were not found on the PATH).");
            if (!TryRunChild(_ffprobe, VideoProbe.Arguments(_source), process => VideoProbe.Read(process, _source), out var probe)) return;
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
        TryRunChild(_ffmpeg!, [
            "-nostdin", "-v", "error", .. VideoProcesses.Input(_source),
            "-map", "0:a:0", "-vn", "-sn", "-dn", "-ac", VideoWav.Channels.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-ar", VideoWav.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "s16le", "-acodec", "pcm_s16le", "pipe:1",
        ], process =>
        {
            new VideoErrorLines().Attach(process);
            var read = new MemoryStream();
            var buffer = new byte[81920];
            var output = process.StandardOutput.BaseStream;
            int n;
            while ((n = output.Read(buffer)) > 0 && read.Length < MaxSoundBytes) read.Write(buffer, 0, n);
            VideoProcesses.Kill(process); // past the limit it would still be decoding
            return read;
        }, out var pcm);
        if (pcm is null || pcm.Length == 0) return null;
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
            var errors = new VideoErrorLines();
            // -xerror: damaged data ends the pass with an error instead of a picture that stops moving.
            if (!TryRunChild(_ffmpeg!, [
                "-nostdin", "-v", "error", "-xerror", .. input,
                "-map", "0:v:0", "-an", "-sn", "-dn", "-vf", filter, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
            ], process =>
            {
                errors.Attach(process);
                int frames = Pipe(process.StandardOutput.BaseStream, generation);
                bool cut;
                lock (_gate) cut = generation != _generation || _disposed;
                // A pass that ended by itself is let finish, so its exit code is its own; one cut short is killed.
                if (cut) VideoProcesses.Kill(process);
                process.WaitForExit();
                return (Frames: frames, Exit: process.ExitCode);
            }, out var ended)) return;

            lock (_gate)
            {
                if (_disposed) return;
                // A pass cut short by a rewind says nothing; one that ran to its own end must have gone well:
                // no error, some picture, and not a clip that ends early with an error said (a cut file).
                string? said = errors.Last(input[^1], _source.Address);
                if (generation == _generation && (ended.Exit != 0 || ended.Frames == 0 || (said is not null && ended.Frames + 1 < format.FrameCount)))
                {
                    string why = said ?? (ended.Exit != 0 ? $"ffmpeg stopped with code {ended.Exit}" : "no picture could be decoded from it");
                    _workerState = VideoStreamState.Failed;
                    _workerError = $"Cannot play \"{_source.Address}\": {why}.";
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

    /// <summary>
    /// Starts <paramref name="program"/> as the stream's program of the moment (a rewind or dispose kills it),
    /// hands it to <paramref name="use"/>, then kills and reaps it, whatever happened. Nothing is started, and
    /// the answer is false, once the stream was let go.
    /// </summary>
    private bool TryRunChild<T>(string program, string[] arguments, Func<Process, T> use, [MaybeNullWhen(false)] out T result)
    {
        result = default;
        lock (_gate)
        {
            if (_disposed) return false;
        }
        var process = VideoProcesses.Start(program, arguments);
        try
        {
            lock (_gate)
            {
                if (_disposed) return false;
                _process = process;
            }
            result = use(process);
            return true;
        }
        finally
        {
            lock (_gate)
            {
                if (ReferenceEquals(_process, process)) _process = null;
            }
            VideoProcesses.Reap(process);
            process.Dispose();
        }
    }
}
