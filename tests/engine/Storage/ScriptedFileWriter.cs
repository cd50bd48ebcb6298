using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A real file writer that can be told to fail halfway through a write or at the rename.</summary>
internal sealed class ScriptedFileWriter : IFileWriter
{
    private readonly DurableFileWriter _real = new();

    /// <summary>Writes the first half of the bytes, then throws as a full disk would.</summary>
    public bool FailWritesHalfway { get; set; }

    public bool FailRenames { get; set; }

    public int Operations { get; private set; }

    public void WriteAllBytesDurably(string path, ReadOnlySpan<byte> bytes)
    {
        Operations++;
        if (FailWritesHalfway)
        {
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
            throw new IOException("No space left on device");
        }

        _real.WriteAllBytesDurably(path, bytes);
    }

    public void Replace(string tempPath, string destinationPath)
    {
        Operations++;
        if (FailRenames)
        {
            throw new IOException("The file is in use by another process");
        }

        _real.Replace(tempPath, destinationPath);
    }
}
