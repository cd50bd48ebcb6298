using Engine.Audio;
using Engine.Content;

namespace Plinth.Sounds.Impl;

/// <summary>A sound backed by the audio clip of the same name under "Sounds/".</summary>
public sealed class AudioClipEntity : ISoundEntity
{
    public const string Folder = "Sounds/";

    private readonly AudioClip? _clip;

    /// <summary>Loads the clip at once; a name with no clip (or one that is no valid resource path) leaves the entity without one.</summary>
    public AudioClipEntity(string name, Resources resources)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(resources);
        Id = name;
        try
        {
            _clip = resources.Load<AudioClip>(Folder + name);
        }
        catch (ResourcePathException)
        {
            // Not a path we can load from: the entity stays silent, like a missing clip.
            _clip = null;
        }
    }

    public string Id { get; }

    public T? GetSource<T>() where T : class => _clip as T;
}
