namespace Engine.Storage;

/// <summary>The file operations the settings store needs to save atomically.</summary>
/// <remarks>A seam so tests can make a save fail halfway; the game uses <see cref="DurableFileWriter"/>.</remarks>
public interface IFileWriter
{
    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="bytes"/> and flushes them to the device.</summary>
    void WriteAllBytesDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="tempPath"/> to <paramref name="destinationPath"/> in one step, replacing any file already there.</summary>
    void Replace(string tempPath, string destinationPath);
}
