using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace App.Tests.Services;

/// <summary>A headless world with a data directory of its own, removed again on dispose.</summary>
internal sealed class SavedDataWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "app-services-" + Guid.NewGuid().ToString("N"));

    public SavedDataWorld()
    {
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = Path.Combine(_root, "data"),
            ContentDirectory = Path.Combine(_root, "content"),
        });
    }

    public HeadlessHost Host { get; }

    public SettingsStore Settings => Host.World.Settings;

    /// <summary>A fresh store on the saved file: what the next run would read.</summary>
    public SettingsStore ReopenSettings() => new(Settings.FilePath, new Log());

    public void Dispose()
    {
        Host.Dispose();
        if (!Directory.Exists(_root)) return; // nothing was saved
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up.
        }
    }
}
