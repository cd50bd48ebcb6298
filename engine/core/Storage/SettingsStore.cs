using System.Globalization;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The persistent key-value store behind saved progress and settings: string keys, each holding
/// one 32-bit integer, 32-bit float or string.
/// </summary>
/// <remarks>
/// <para>Reading a key as a type other than the one it holds gives the default (for an entry from the
/// file, with one warning: the file holds what the game does not expect), and a set replaces both value
/// and type. Changes stay in memory until <see cref="Save"/> or <see cref="TrySave"/>.</para>
/// <para>Saving writes "&lt;file&gt;.tmp" next to the file, flushes it to the device and renames it over
/// the file, so the file on disk is always either the old or the new content.</para>
/// <para>Opening reads the file entry by entry (see <see cref="SettingsReader"/>): a damaged entry reads
/// as its default with one warning naming it, and every other entry is kept. The damaged file is then
/// copied to "&lt;file&gt;.corrupt-&lt;UTC yyyyMMddHHmmss&gt;" and the file rewritten from what was read. A
/// file that is not a plain file in the folder (a pipe, a device, a folder, a link that leads nowhere or
/// out of the folder), that is empty or larger than 4 MiB is never opened; it, or a file that cannot be
/// read, is moved to that name and the store starts empty. A file of a later format version is read for the entries this
/// build knows, and copied to "&lt;file&gt;.version-N-&lt;UTC yyyyMMddHHmmss&gt;" before it is first saved over.
/// Nothing is ever deleted. What the player should hear of is in <see cref="LoadProblem"/> and
/// <see cref="SaveProblem"/>.</para>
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
/// Unknown top-level members are ignored. A byte order mark, comments and trailing commas are read.</para>
/// <para>Meant for the main thread; it is not safe to use from several threads at once.</para>
/// </remarks>
public sealed class SettingsStore
{
    private const int MostDamageWarnings = 20;

    private readonly Dictionary<string, SettingValue> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mistypedWarned = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly IFileWriter _writer;

    // Set when an unusable file could not be moved aside: saving over it would destroy it.
    private bool _unusableFileInPlace;

    // The file as it was loaded, until the first save replaces it: a copy of it is kept when it turns out damaged.
    private byte[]? _loadedBytes;

    // A copy of the loaded file to keep beside it before the first save: "corrupt" or "version-N".
    private string? _copyBeforeSave;

    // While the file is opened, trouble is a warning: the game starts all the same, from what could be read.
    private bool _loading;

    /// <summary>Opens the store at <paramref name="filePath"/>, loading the file now if there is one.</summary>
    /// <param name="filePath">The settings file; relative paths are taken from the current directory.</param>
    /// <param name="log">Receives a warning for each damaged entry and for a file set aside, and an error when a save fails.</param>
    /// <param name="writer">How files are written; <see cref="DurableFileWriter"/> when null.</param>
    public SettingsStore(string filePath, Log log, IFileWriter? writer = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _writer = writer ?? new DurableFileWriter();
        _loading = true;
        Load();
        _loading = false;
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes that have not been saved yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>What was wrong with the file when the store opened it (or with an entry read since); null when nothing was.</summary>
    public SettingsProblem? LoadProblem { get; private set; }

    /// <summary>Why the last save failed; null once a save succeeds.</summary>
    public SettingsProblem? SaveProblem { get; private set; }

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

    /// <summary>Like <see cref="TrySave"/>, for callers that have nothing to do about a failure beyond the logged error and <see cref="SaveProblem"/>.</summary>
    public void Save() => TrySave();

    /// <summary>
    /// Writes the entries to <see cref="FilePath"/> atomically and durably, creating its directory.
    /// Does nothing when there are no unsaved changes.
    /// </summary>
    /// <returns>
    /// False when the file could not be written; the error has been logged and is in
    /// <see cref="SaveProblem"/>, the previous file is untouched and the store stays dirty so a later
    /// save tries again.
    /// </returns>
    public bool TrySave()
    {
        if (!IsDirty)
        {
            return true;
        }

        if (_unusableFileInPlace && !TryMoveAside("it could not be loaded earlier", out _))
        {
            return SaveFailed("the file there could not be read and cannot be moved aside, so it is kept as it is");
        }

        if (_copyBeforeSave is not null && _loadedBytes is not null && !TryKeepCopy())
        {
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
            TryDelete(tempPath);
            return SaveFailed(e.Message);
        }

        IsDirty = false;
        _loadedBytes = null;
        if (SaveProblem is not null)
        {
            _log.Info($"Settings were saved to \"{FilePath}\" again.");
            SaveProblem = null;
        }

        return true;
    }

    private bool SaveFailed(string reason)
    {
        string message = $"Settings could not be saved to \"{FilePath}\": {reason}";
        if (_loading)
        {
            _log.Warning(message);
        }
        else
        {
            _log.Error(message);
        }

        // The same cause again is the same trouble: the player has heard of it once.
        if (SaveProblem?.Reason != reason)
        {
            SaveProblem = new SettingsProblem(SettingsProblemKind.NotSaved, FilePath, reason);
        }

        return false;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind == kind)
        {
            return true;
        }

        if (value.Loaded && _mistypedWarned.Add(key))
        {
            EntryOfWrongType(key, value.Kind, kind);
        }

        return false;
    }

    private void EntryOfWrongType(string key, SettingKind held, SettingKind wanted)
    {
        _log.Warning($"Settings entry \"{key}\" in \"{FilePath}\" holds {held.Name()}, but the game reads it as {wanted.Name()}; it reads as its default.");
        LoadProblem = LoadProblem is { Kind: SettingsProblemKind.Damaged } damaged
            ? damaged with { LostEntries = damaged.LostEntries + 1 }
            : new SettingsProblem(SettingsProblemKind.Damaged, FilePath, "an entry holds a value of the wrong type") { LostEntries = 1 };
        if (_loadedBytes is not null)
        {
            // Not saved over yet: the file as it was is kept before the next save replaces it.
            _copyBeforeSave = "corrupt";
        }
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
        SettingsFileCheck.Result check = SettingsFileCheck.Inspect(FilePath);
        if (check.Verdict == SettingsFileCheck.Verdict.Missing)
        {
            return;
        }

        if (check.Verdict == SettingsFileCheck.Verdict.Refused)
        {
            SetAside(check.Reason!, check.IsFolder);
            return;
        }

        byte[]? bytes;
        try
        {
            bytes = SettingsFileCheck.ReadCapped(check.ReadPath, check.Length);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read: {e.Message}", isFolder: false);
            return;
        }

        if (bytes is null)
        {
            SetAside(FormattableString.Invariant($"it has grown past {SettingsFileCheck.MaxBytes / (1024 * 1024)} MiB, more than saved settings can take"), isFolder: false);
            return;
        }

        SettingsReadResult read = SettingsFile.Parse(bytes);
        foreach ((string key, SettingValue value) in read.Entries)
        {
            _entries[key] = value.AsLoaded();
        }

        _loadedBytes = bytes;
        if (read.Version > SettingsFile.Version)
        {
            _copyBeforeSave = FormattableString.Invariant($"version-{read.Version}");
            _log.Warning(FormattableString.Invariant(
                $"Settings file \"{FilePath}\" was written by a later version of the game (format {read.Version}); the entries this version knows are read, and a copy of the file is kept before it is first saved over."));
        }

        if (read.Version > SettingsFile.Version)
        {
            // What a later version may hold that this one cannot read is not damage: the copy keeps it.
            foreach (SettingsDamage news in read.Damage.Where(d => d.UnknownType).Take(MostDamageWarnings))
            {
                _log.Info($"Settings entry \"{news.Key}\" in \"{FilePath}\" is of a kind this version does not know ({news.Reason}); it is left out.");
            }

            read.Damage.RemoveAll(d => d.UnknownType);
        }

        if (read.Damage.Count > 0)
        {
            ReportDamage(read, bytes);
        }
    }

    private void ReportDamage(SettingsReadResult read, byte[] bytes)
    {
        foreach (SettingsDamage damage in read.Damage.Take(MostDamageWarnings))
        {
            _log.Warning(Describe(damage, bytes));
        }

        if (read.Damage.Count > MostDamageWarnings)
        {
            _log.Warning(FormattableString.Invariant($"Settings file \"{FilePath}\" has {read.Damage.Count - MostDamageWarnings} more damaged places."));
        }

        int lost = read.Damage.Count(d => d.Key is not null);
        LoadProblem = new SettingsProblem(SettingsProblemKind.Damaged, FilePath, Describe(read.Damage[0], bytes))
        {
            LostEntries = lost,
            PartSkipped = read.Damage.Any(d => d.Key is null && (d.ResumedAt is not null || d.ReadingEnded)),
        };

        // Kept beside, then repaired at once from what was read: a game killed before its next save
        // still finds every entry that could be read.
        _copyBeforeSave = "corrupt";
        IsDirty = true;
        if (TrySave())
        {
            _log.Warning(FormattableString.Invariant(
                $"Settings file \"{FilePath}\" was damaged; {read.Entries.Count} entries were read and saved again, {lost} read as their defaults. The damaged file is kept as \"{LoadProblem.CopyPath}\"."));
        }
    }

    private string Describe(SettingsDamage damage, ReadOnlySpan<byte> bytes)
    {
        (int line, int column) = SettingsReader.Position(bytes, damage.Offset);
        string where = FormattableString.Invariant($"line {line}, column {column}");
        if (damage.Key is not null)
        {
            return $"Settings entry \"{damage.Key}\" in \"{FilePath}\" is damaged ({damage.Reason}, at {where}); it reads as its default.";
        }

        string after = damage.ResumedAt is { } resumed
            ? FormattableString.Invariant($"; reading went on at line {SettingsReader.Position(bytes, resumed).Line}")
            : damage.ReadingEnded ? "; nothing after it could be read" : "";
        return $"Settings file \"{FilePath}\" is damaged at {where}: {damage.Reason}{after}.";
    }

    /// <summary>Writes the loaded file to a name of its own beside it; false (the save failed) when it cannot be kept.</summary>
    private bool TryKeepCopy()
    {
        string copyPath = FreeAsidePath(_copyBeforeSave!);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _writer.WriteAllBytesDurably(copyPath, _loadedBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(copyPath);
            return SaveFailed($"a copy of the file as it was could not be kept first ({e.Message}), so it is not saved over");
        }

        _copyBeforeSave = null;
        if (LoadProblem is { Kind: SettingsProblemKind.Damaged, CopyPath: null } damaged)
        {
            LoadProblem = damaged with { CopyPath = copyPath };
        }
        else if (LoadProblem is null)
        {
            _log.Info($"The settings file as it was is kept as \"{copyPath}\".");
        }

        return true;
    }

    private void SetAside(string reason, bool isFolder)
    {
        if (TryMoveAside(reason, out string asidePath, isFolder))
        {
            LoadProblem = new SettingsProblem(SettingsProblemKind.Unusable, FilePath, reason) { CopyPath = asidePath };
            return;
        }

        _unusableFileInPlace = true;
        LoadProblem = new SettingsProblem(SettingsProblemKind.Unusable, FilePath, reason);
        _log.Warning($"Settings file \"{FilePath}\" could not be loaded ({reason}) nor moved aside; starting from defaults and leaving it untouched.");
    }

    private bool TryMoveAside(string reason, out string asidePath, bool isFolder = false)
    {
        asidePath = FreeAsidePath("corrupt");
        try
        {
            if (isFolder || (Directory.Exists(FilePath) && new DirectoryInfo(FilePath).LinkTarget is null))
            {
                Directory.Move(FilePath, asidePath);
            }
            else
            {
                _writer.Replace(FilePath, asidePath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        _unusableFileInPlace = false;
        _log.Warning($"Settings file \"{FilePath}\" was moved to \"{asidePath}\" because {reason}; starting from defaults.");
        return true;
    }

    private string FreeAsidePath(string what)
    {
        // Named by the wall clock, so a player tells the copies apart by when they were made.
#pragma warning disable RS0030
        string basePath = FilePath + "." + what + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string candidate = basePath;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate) || new FileInfo(candidate).LinkTarget is not null; n++)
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
