/*
 * Plays one sound at a time through engine audio sources added to a scene object. Play takes the
 * clip from the entity, moves to the other source if the current one is still sounding, then sets
 * that source up and starts it. IsPlaying and Volume look only at the active source, while Stop
 * resets them all.
 */
using Engine.Audio;
using Engine.Core;
using Engine.SceneGraph;

namespace Plinth.Sounds.Impl;

/// <summary>A channel made of one audio source, or two that take turns when double-buffered.</summary>
public sealed class AudioClipChannel : ISoundChannel
{
    private readonly AudioSource[] _sources;
    private readonly World _world;
    /// <summary>
    /// Moves only when Play interrupts a sound: 0, 1, 0 with two sources, always 0 with one, as (0
    /// + 1) % 1 is 0.
    /// </summary>
    private int _activeSource;
    private float _volume = 1f;

    /// <param name="id">The channel's index.</param>
    /// <param name="go">The object that receives the channel's audio sources.</param>
    /// <param name="doubleBuffer">Two sources, so that a restart goes to the other one.</param>
    public AudioClipChannel(int id, SceneObject go, bool doubleBuffer)
    {
        ArgumentNullException.ThrowIfNull(go);
        Id = id;
        _world = go.World;
        _sources = new AudioSource[doubleBuffer ? 2 : 1];
        for (int i = 0; i < _sources.Length; i++)
        {
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            _sources[i] = source;
        }
    }

    public int Id { get; }

    public string? EntityId { get; private set; }

    public float StartTime { get; private set; }

    public bool IsPlaying => _sources[_activeSource].IsPlaying;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            // The idle source is not touched; Play hands it the stored volume when its turn comes.
            _sources[_activeSource].Volume = _volume;
        }
    }

    public void Play(ISoundEntity entity, int loopCount)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var clip = entity.GetSource<AudioClip>();
        // Leaving before any change keeps a running sound, EntityId and StartTime as they were.
        if (clip is null)
        {
            _world.Log.Info("Unsupported Source Type");
            return;
        }

        if (_sources[_activeSource].IsPlaying)
        {
            _sources[_activeSource].Stop();
            _activeSource = (_activeSource + 1) % _sources.Length;
        }

        var source = _sources[_activeSource];
        // Stop leaves its sources muted, so without this the next start would be silent.
        source.Mute = false;
        source.Clip = clip;
        source.Loop = loopCount < 0;
        source.Volume = _volume;
        source.Play();

        StartTime = (float)_world.Time.Time;
        EntityId = entity.Id;
    }

    public void Stop()
    {
        foreach (var source in _sources)
        {
            source.Mute = true;
            source.Stop();
            source.Clip = null;
        }
    }
}
