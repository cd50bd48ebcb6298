using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Plinth.Tests.Sounds;

/// <summary>A headless world with its own content and data directories, removed again on dispose.</summary>
internal sealed class SoundWorld : IDisposable
{
    private readonly string _root;

    public SoundWorld()
    {
        _root = Path.Combine(Path.GetTempPath(), "plinth-sound-" + Guid.NewGuid().ToString("N"));
        ContentDirectory = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(ContentDirectory, "Sounds"));
        Host = new HeadlessHost(new WorldOptions
        {
            ContentDirectory = ContentDirectory,
            DataDirectory = Path.Combine(_root, "data"),
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string ContentDirectory { get; }

    /// <summary>Writes "Sounds/<paramref name="name"/>.wav", a silent clip lasting <paramref name="seconds"/>.</summary>
    public SoundWorld WithClip(string name, float seconds = 1f)
    {
        File.WriteAllBytes(Path.Combine(ContentDirectory, "Sounds", name + ".wav"), Wav(seconds));
        return this;
    }

    public SoundWorld WithClips(float seconds, params string[] names)
    {
        foreach (var name in names) WithClip(name, seconds);
        return this;
    }

    /// <summary>A fresh store on the saved file: what the next run would read.</summary>
    public SettingsStore ReopenSettings() => new(World.Settings.FilePath, new Log());

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up.
        }
    }

    // 8-bit mono PCM at 1000 bytes a second: the length is all the headless backend looks at.
    private static byte[] Wav(float seconds)
    {
        const int rate = 1000;
        int dataSize = (int)MathF.Round(seconds * rate);
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 8);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        span[44..].Fill(128);
        return bytes;
    }
}
