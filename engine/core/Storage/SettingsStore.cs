using System.Globalization;

namespace Engine;

/// <summary>
/// The persistent key-value store behind saved progress and settings: string keys, each holding
/// one 32-bit integer, 32-bit float or string.
/// </summary>
/// <remarks>
/// <para>Reading a key as a type other than the one it holds gives the default, and a set replaces
/// both value and type. Changes stay in memory until <see cref="Save"/> or <see cref="TrySave"/>.</para>
/// <para>Saving writes "&lt;file&gt;.tmp" next to the file, flushes it to the device and renames it over
/// the file, so the file on disk is always either the old or the new content. A file that cannot be
/// read or parsed when the store opens is renamed to "&lt;file&gt;.corrupt-&lt;UTC yyyyMMddHHmmss&gt;" and the
/// store starts empty; it is never deleted.</para>
/// <para>The file is one UTF-8 JSON object:
/// <code>
/// {
///   "version": 1,
///   "entries": {
///     "GameData.StageNo": { "int": 3 },
///     "MasterVolume.Se": { "float": 0.5 },
///     "GameData.Pets": { "string": "0" }
///   }
/// }
/// </code>
/// Each entry is an object with exactly one member whose name is the type. Integers are 32-bit.
/// Floats are written in the shortest form that reads back to the same bits; NaN and the infinities,
/// which JSON numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// Entries are written in ordinal key order so that unchanged data gives an unchanged file.
/// Unknown top-level members are ignored; anything else that does not match is a format error.</para>
/// <para>Meant for the main thread; it is not safe to use from several threads at once.</para>
/// </remarks>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly IFileWriter _writer;

    // Set when an unreadable file could not be moved aside: saving over it would destroy it.
    private bool _unreadableFileInPlace;

    /// <summary>Opens the store at <paramref name="filePath"/>, loading the file now if there is one.</summary>
    /// <param name="filePath">The settings file; relative paths are taken from the current directory.</param>
    /// <param name="log">Receives a warning when a damaged file is moved aside and an error when a save fails.</param>
    /// <param name="writer">How files are written; <see cref="DurableFileWriter"/> when null.</param>
    public SettingsStore(string filePath, Log log, IFileWriter? writer = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _writer = writer ?? new DurableFileWriter();
        Load();
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes that have not been saved yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out SettingValue value) ? value.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out SettingValue value) ? value.Float : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out SettingValue value) ? value.String : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Like <see cref="TrySave"/>, for callers that have nothing to do about a failure beyond the logged error.</summary>
    public void Save() => TrySave();

    /// <summary>
    /// Writes the entries to <see cref="FilePath"/> atomically and durably, creating its directory.
    /// Does nothing when there are no unsaved changes.
    /// </summary>
    /// <returns>
    /// False when the file could not be written; the error has been logged, the previous file is
    /// untouched and the store stays dirty so a later save tries again.
    /// </returns>
    public bool TrySave()
    {
        if (!IsDirty)
        {
            return true;
        }

        if (_unreadableFileInPlace && !TryMoveAside("it could not be loaded earlier"))
        {
            _log.Error($"Settings were not saved: \"{FilePath}\" could not be loaded and cannot be moved aside, so it is kept as it is.");
            return false;
        }

        byte[] bytes = SettingsFile.Serialize(_entries);
        string tempPath = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _writer.WriteAllBytesDurably(tempPath, bytes);
            _writer.Replace(tempPath, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to \"{FilePath}\": {e.Message}");
            TryDelete(tempPath);
            return false;
        }

        IsDirty = false;
        return true;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out SettingValue old) && old.SameAs(value))
        {
            return;
        }

        _entries[key] = value;
        IsDirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAsideOrKeep($"it could not be read: {e.Message}");
            return;
        }

        Dictionary<string, SettingValue> loaded;
        try
        {
            loaded = SettingsFile.Parse(bytes);
        }
        catch (FormatException e)
        {
            MoveAsideOrKeep($"it is damaged: {e.Message}");
            return;
        }

        foreach ((string key, SettingValue value) in loaded)
        {
            _entries[key] = value;
        }
    }

    private void MoveAsideOrKeep(string reason)
    {
        if (!TryMoveAside(reason))
        {
            _unreadableFileInPlace = true;
            _log.Error($"Settings file \"{FilePath}\" could not be loaded ({reason}) nor moved aside; starting from defaults and leaving it untouched.");
        }
    }

    private bool TryMoveAside(string reason)
    {
        string asidePath = FreeAsidePath();
        try
        {
            _writer.Replace(FilePath, asidePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        _unreadableFileInPlace = false;
        _log.Warning($"Settings file \"{FilePath}\" was moved to \"{asidePath}\" because {reason}; starting from defaults.");
        return true;
    }

    private string FreeAsidePath()
    {
        string basePath = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string candidate = basePath;
        for (int n = 2; File.Exists(candidate); n++)
        {
            candidate = FormattableString.Invariant($"{basePath}-{n}");
        }

        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }
}
