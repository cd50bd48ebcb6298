using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Content;

/// <summary>
/// Resources loaded by path from the content root (relative, '/'-separated, no extension): templates
/// registered in code, JSON records, text, audio clips, images and sprites. A missing or mistyped resource
/// gives null from <see cref="Load{T}"/>; <see cref="LoadRecord{T}"/> says why instead. A path that would
/// leave the content root is refused with <see cref="ResourcePathException"/>.
/// </summary>
public sealed class Resources
{
    private readonly World _world;
    private readonly Dictionary<string, Func<World, SceneObject>> _templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> _cache = [];

    // Plain texts first; records and tables are text too.
    private static readonly string[] s_textExtensions = [".txt", ".json", ".md", ".csv"];

    internal Resources(World world, ContentRoot root)
    {
        _world = world;
        Root = root;
        Json = new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = false,
            IncludeFields = true,
            TypeInfoResolver = DefaultResolver(),
        };
        Json.Converters.Add(new ColorJsonConverter());
    }

    public ContentRoot Root { get; }

    /// <summary>
    /// Options records are read with; add converters before the first load. A trimmed or ahead-of-time build
    /// reads only the types whose compile-time metadata is put in front of <see cref="JsonSerializerOptions.TypeInfoResolverChain"/>;
    /// other builds also read any other type by reflection.
    /// </summary>
    public JsonSerializerOptions Json { get; }

    /// <summary>Registers a template built on first use. The builder makes a template root with <see cref="World.CreateTemplate"/>.</summary>
    public void RegisterTemplate(string path, Func<World, SceneObject> build)
    {
        ContentRoot.Validate(path);
        _templateBuilders[path] = build;
        _templates.Remove(path);
    }

    public bool HasTemplate(string path) => _templateBuilders.ContainsKey(path);

    /// <summary>
    /// Loads a resource of type T, or null when there is none of that type at the path. A file that is there
    /// but cannot be used (unreadable, linked out of the content folder, not a picture or a sound) also gives
    /// null, with one warning saying why.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        ContentRoot.Validate(path);
        var type = typeof(T);
        if (type == typeof(SceneObject)) return LoadTemplate(path) as T;
        if (typeof(Component).IsAssignableFrom(type)) return LoadTemplate(path)?.GetComponent<T>();
        if (_cache.TryGetValue((path, type), out var cached)) return cached as T;
        object? value;
        try
        {
            value = type switch
            {
                _ when type == typeof(string) => Root.ReadText(path, s_textExtensions),
                _ when type == typeof(AudioClip) => LoadClip(path),
                _ when type == typeof(ImageAsset) => LoadImage(path),
                _ when type == typeof(Sprite) => LoadImage(path) is { } img ? new Sprite(img) : null,
                _ when type == typeof(byte[]) => Root.ReadBytes(path, ""),
                _ => LoadRecord(path, type),
            };
        }
        catch (ContentFileException e)
        {
            _world.Log.Warning(e.Message);
            value = null;
        }
        catch (ResourcePathException e)
        {
            // The path itself passed above: the file it found is a link out of the content folder.
            _world.Log.Warning($"{Excerpt.Quote(path, Excerpt.PathLength)} cannot be read: {e.Reason}.");
            value = null;
        }
        _cache[(path, type)] = value;
        return value as T;
    }

    /// <summary>
    /// Reads the text resource at the path (see <see cref="Load{T}"/> for the extensions tried), or says why
    /// there is none: missing, or there but unreadable (with the system's reason). Only texts that were read
    /// are cached.
    /// </summary>
    /// <exception cref="RecordException">There is no text to read at the path.</exception>
    public string LoadText(string path)
    {
        ContentRoot.Validate(path);
        var key = (path, typeof(string));
        if (_cache.TryGetValue(key, out var cached) && cached is string hit) return hit;
        string? text;
        try
        {
            text = Root.ReadText(path, s_textExtensions);
        }
        catch (Exception e) when (e is ContentFileException or ResourcePathException)
        {
            throw Unreadable(path, e is ContentFileException c ? c.File : path, e);
        }
        if (text is null)
        {
            throw Missing(path, $"{path}{s_textExtensions[0]}");
        }
        _cache[key] = text;
        return text;
    }

    /// <summary>
    /// Loads the JSON record at the path, or says why there is none: missing (naming the content folder
    /// when the folder itself is at fault), unreadable, or not valid for <typeparamref name="T"/> (naming
    /// the field, the value found, the file and the line). Only records that were read are cached.
    /// </summary>
    /// <exception cref="RecordException">There is no valid record at the path.</exception>
    public T LoadRecord<T>(string path) where T : class
    {
        ContentRoot.Validate(path);
        var key = (path, typeof(T));
        if (_cache.TryGetValue(key, out var cached) && cached is T hit) return hit;
        var value = (T)ReadRecord(path, typeof(T));
        _cache[key] = value;
        return value;
    }

    /// <summary>Loads on a later frame: the result is there in the next frame's update phase.</summary>
    public async Task<T?> LoadAsync<T>(string path, CancellationToken token = default) where T : class
    {
        ContentRoot.Validate(path);
        await _world.Routines.NextFrame(token);
        return Load<T>(path);
    }

    /// <summary>
    /// Forgets what was read from the content root and the templates built from it, so changed files are
    /// read again and templates are built anew on their next load. Objects already made stay as they are.
    /// </summary>
    public void ClearCache()
    {
        _cache.Clear();
        _templates.Clear();
    }

    private SceneObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!_templateBuilders.TryGetValue(path, out var build)) return null;
        var template = build(_world);
        if (!template.IsTemplate) throw new InvalidOperationException($"The builder of \"{path}\" must return a template root (World.CreateTemplate).");
        _templates[path] = template;
        return template;
    }

    private object? LoadRecord(string path, Type type)
    {
        long traced = StartupTrace.Begin();
        try
        {
            return ReadRecord(path, type);
        }
        catch (RecordException e)
        {
            // Missing is an answer here (null); a record that is there but broken is worth a word.
            if (e.Fault != RecordFault.Missing) _world.Log.Warning(e.Message);
            return null;
        }
        finally
        {
            StartupTrace.End(StartupTrace.Work.Records, traced);
        }
    }

    private object ReadRecord(string path, Type type)
    {
        const string extension = ".json";
        string file = path + extension;
        string? text;
        try
        {
            text = Root.ReadText(path, extension);
        }
        catch (Exception e) when (e is ContentFileException or ResourcePathException)
        {
            throw Unreadable(path, file, e);
        }
        if (text is null) throw Missing(path, file);
        if (text.Length == 0)
            throw new RecordException(path, RecordFault.Invalid, null, $"is not valid JSON ({file}, line 1): {ContentRoot.EmptyReason}.");

        object? value;
        try
        {
            value = JsonSerializer.Deserialize(text, Json.GetTypeInfo(type));
        }
        catch (JsonException e)
        {
            var (field, problem) = JsonFaults.Describe(e, text, file, type);
            throw new RecordException(path, RecordFault.Invalid, field, problem, e);
        }
        catch (Exception e) when (e is NotSupportedException or FormatException or InvalidOperationException or ArgumentException)
        {
            throw new RecordException(path, RecordFault.Invalid, null, $"cannot be read as a {type.Name} record ({file}): {e.Message}", e);
        }
        return value ?? throw new RecordException(path, RecordFault.Invalid, null, $"holds null, not a {type.Name} record ({file}).");
    }

    // A file that is there but that the system refuses, or that a link takes out of the content folder.
    private static RecordException Unreadable(string path, string file, Exception e)
    {
        string reason = e switch { ContentFileException c => c.Reason, ResourcePathException r => r.Reason, _ => e.Message };
        return new RecordException(path, RecordFault.Unreadable, null, $"cannot be read from {Excerpt.Of(file, Excerpt.PathLength)}: {reason}.", e);
    }

    private RecordException Missing(string path, string file)
    {
        string problem = Root.FindProblem() is { } rootProblem
            ? $"is missing: {rootProblem}."
            : $"is missing: there is no {Excerpt.Of(file, Excerpt.PathLength)} in the content folder {Excerpt.Quote(Root.RootDirectory, Excerpt.PathLength)}.";
        return new RecordException(path, RecordFault.Missing, null, problem);
    }

    // Reflection reads any record type, but only where the serializer's own switch allows it: trimmed and
    // ahead-of-time builds turn the switch off and the trimmer cuts this branch away with it.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reached only with reflection enabled, which trimmed builds turn off.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only with reflection enabled, which ahead-of-time builds turn off.")]
    private static IJsonTypeInfoResolver DefaultResolver() =>
        JsonSerializer.IsReflectionEnabledByDefault ? new DefaultJsonTypeInfoResolver() : JsonTypeInfoResolver.Combine();

    private ImageAsset? LoadImage(string path)
    {
        var bytes = Root.ReadBytes(path, ".png");
        if (bytes is null) return null;
        if (PngCheck.FindProblem(bytes) is { } problem)
        {
            _world.Log.Warning($"\"{path}.png\" is not a PNG image that can be drawn: {problem}.");
            return null;
        }
        return ImageAsset.FromPng(path, bytes);
    }

    private AudioClip? LoadClip(string path)
    {
        foreach (var ext in (ReadOnlySpan<string>)[".wav", ".ogg"])
        {
            var bytes = Root.ReadBytes(path, ext);
            if (bytes is null) continue;
            float? length = ext == ".wav" ? AudioLength.OfWav(bytes) : AudioLength.OfOgg(bytes);
            if (length is null)
            {
                _world.Log.Warning($"\"{path}{ext}\" is not a readable {ext[1..]} file.");
                return null;
            }
            return new AudioClip(path[(path.LastIndexOf('/') + 1)..], bytes, ext[1..], length.Value);
        }
        return null;
    }
}

/// <summary>Reads a clip's length from its file header, without decoding it.</summary>
public static class AudioLength
{
    public static float? OfWav(byte[] b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E') return null;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4, 4));
            if (size < 0) return null;
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            if (id == "fmt " && pos + 16 <= b.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 16, 4));
            if (id == "data")
            {
                if (byteRate <= 0) return null;
                int dataSize = Math.Min(size, b.Length - pos - 8);
                return dataSize / (float)byteRate;
            }
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    public static float? OfOgg(byte[] b)
    {
        // Sample rate from the Vorbis identification header, length from the last page's granule position.
        int id = IndexOf(b, "\u0001vorbis"u8, 0);
        if (id < 0 || id + 16 > b.Length) return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(id + 12, 4));
        if (rate <= 0) return null;
        long granule = -1;
        for (int p = IndexOf(b, "OggS"u8, 0); p >= 0 && p + 14 <= b.Length; p = IndexOf(b, "OggS"u8, p + 4))
            granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(p + 6, 8));
        return granule < 0 ? null : granule / (float)rate;
    }

    private static int IndexOf(byte[] b, ReadOnlySpan<byte> needle, int from)
    {
        int i = b.AsSpan(from).IndexOf(needle);
        return i < 0 ? -1 : from + i;
    }
}

/// <summary>Colours in records: "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A colour must be a string \"#RRGGBB\" or \"#RRGGBBAA\".");
        var s = reader.GetString();
        return Color.TryParseHex(s, out var c) ? c : throw new JsonException($"{Excerpt.Quote(s ?? "")} is not a colour \"#RRGGBB\" or \"#RRGGBBAA\".");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
