namespace Plinth.Sounds;

/// <summary>A playable sound resource, known by its name.</summary>
public interface ISoundEntity
{
    /// <summary>The name the entity was created for.</summary>
    string Id { get; }

    /// <summary>The loaded source object when it is a <typeparamref name="T"/>; otherwise null, never an error.</summary>
    T? GetSource<T>() where T : class;
}
