namespace Engine.Storage;

/// <summary>Writes through the operating system's file API and waits until the bytes reach the device.</summary>
/// <remarks>
/// The containing directory is not synced after the rename (that needs a native call), so a power cut
/// just after a save can bring back the previous file; it cannot leave a partial one.
/// </remarks>
public sealed class DurableFileWriter : IFileWriter
{
    public void WriteAllBytesDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string tempPath, string destinationPath) =>
        File.Move(tempPath, destinationPath, overwrite: true);
}
