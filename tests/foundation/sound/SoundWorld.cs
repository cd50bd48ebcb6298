using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using FusionTubes.Testing;

namespace Plinth.Tests.Sound;

/// <summary>A headless world with its own content and data folders and a way to add silent clips by name.</summary>
internal sealed class SoundWorld : IDisposable
{
    private readonly TempWorld _temp = new();

    public HeadlessHost Host => _temp.Host;

    public World World => _temp.World;

    public string ContentDirectory => _temp.ContentDirectory;

    /// <summary>Writes "Sounds/<paramref name="name"/>.wav", a silent clip lasting <paramref name="seconds"/>.</summary>
    public SoundWorld WithClip(string name, float seconds = 1f)
    {
        _temp.WithClip(name, seconds);
        return this;
    }

    public SoundWorld WithClips(float seconds, params string[] names)
    {
        foreach (var name in names) WithClip(name, seconds);
        return this;
    }

    /// <summary>A fresh store on the saved file: what the next run would read.</summary>
    public SettingsStore ReopenSettings() => _temp.ReopenSettings();

    public void Dispose() => _temp.Dispose();
}
