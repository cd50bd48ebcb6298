using System.Buffers.Binary;
using System.Text;
using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace FusionTubes.Testing;

/// <summary>A headless world with its own content and data folders, removed again on dispose.</summary>
public sealed class TempWorld : IDisposable
{
    private readonly string _root;

    /// <param name="content">A content root to use instead of an empty one of its own.</param>
    /// <param name="settingsFile">The bytes of a settings file the world finds when it opens, as a player's disk would hold them.</param>
    /// <param name="ads">An advertisement SDK instead of the scripted one.</param>
    public TempWorld(string? content = null, int width = 540, int height = 960, byte[]? settingsFile = null, IAdMediationSdk? ads = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "fusiontubes-test-" + Guid.NewGuid().ToString("N"));
        ContentDirectory = content ?? Path.Combine(_root, "content");
        DataDirectory = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(_root, "content"));
        if (settingsFile is not null)
        {
            Directory.CreateDirectory(DataDirectory);
            File.WriteAllBytes(Path.Combine(DataDirectory, "settings.json"), settingsFile);
        }

        Host = new HeadlessHost(new WorldOptions { ContentDirectory = ContentDirectory, DataDirectory = DataDirectory }, width: width, height: height, ads: ads);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string ContentDirectory { get; }
    public string DataDirectory { get; }

    /// <summary>Writes "Sounds/<paramref name="name"/>.wav", a silent clip lasting <paramref name="seconds"/>.</summary>
    public TempWorld WithClip(string name, float seconds = 0.2f)
    {
        var dir = Path.Combine(ContentDirectory, "Sounds");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".wav"), SilentWav(seconds));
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

    /// <summary>8-bit mono PCM at 1000 bytes a second: the length is all the headless backend looks at.</summary>
    public static byte[] SilentWav(float seconds)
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
