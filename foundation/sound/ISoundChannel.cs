namespace Plinth.Sounds;

/// <summary>One playback voice of the sound manager.</summary>
public interface ISoundChannel
{
    /// <summary>The channel's index, 0 to 7.</summary>
    int Id { get; }

    /// <summary>The <see cref="ISoundEntity.Id"/> last started here; null before the first start. Stopping keeps it.</summary>
    string? EntityId { get; }

    bool IsPlaying { get; }

    /// <summary>Game time in seconds of the last start; 0 before the first.</summary>
    float StartTime { get; }

    /// <summary>0 to 1; applied at once, also to a sound that is playing.</summary>
    float Volume { get; set; }

    /// <summary>Starts <paramref name="entity"/>; a negative <paramref name="loopCount"/> loops until stopped, any other value plays once.</summary>
    void Play(ISoundEntity entity, int loopCount);

    void Stop();
}
