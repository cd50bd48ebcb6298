using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.SceneGraph;
using Plinth.Sounds.Impl;

namespace Plinth.Sounds;

/// <summary>
/// The one sound player: plays sounds by kind and name on eight channels, each an audio source on the
/// manager's own object, which survives scene loads. Music uses channel 0, voice channel 1 and effects
/// channels 2 to 7. Every start applies the kind's master volume; every stop is a fade.
/// </summary>
public sealed class SoundManager : Component
{
    public const int NumChannels = 8;

    /// <summary>The loop count that loops a sound until it is stopped.</summary>
    public const int LoopInfinite = -1;

    /// <summary>How long effects and voice take to fade out when stopped, whatever the caller asks.</summary>
    public const float ShortFadeSeconds = 0.1f;

    private const int FirstSeChannel = 2;
    private const int SeChannelCount = NumChannels - FirstSeChannel;

    // One manager per world; the game runs a single world, so this is the process-wide instance.
    private static readonly ConditionalWeakTable<World, SoundManager> s_instances = new();

    private readonly Dictionary<string, ISoundEntity> _cache = new(StringComparer.Ordinal);
    private readonly SoundFader _fader;
    private ISoundChannel[]? _channels;
    private MasterVolume? _masterVolume;

    public SoundManager()
    {
        _fader = new SoundFader(() => World.Time.DeltaTime);
    }

    /// <summary>
    /// The current world's manager, created on first access (or after its object was destroyed) on a new
    /// object named "SoundManager" that is kept across scene loads.
    /// </summary>
    public static SoundManager Instance
    {
        get
        {
            var world = World.Current;
            if (s_instances.TryGetValue(world, out var existing) && !existing.SceneObject.IsDestroyed) return existing;

            var obj = new SceneObject("SoundManager");
            var created = obj.AddComponent<SoundManager>();
            obj.DontDestroyOnLoad();
            s_instances.AddOrUpdate(world, created);
            return created;
        }
    }

    /// <summary>
    /// The levels and the mute switch, read from the settings store when the manager starts, or at
    /// the first use before that.
    /// </summary>
    public MasterVolume MasterVolume => _masterVolume ??= MasterVolume.Load(World.Settings);

    /// <summary>The eight channels, index k having <see cref="ISoundChannel.Id"/> k.</summary>
    internal IReadOnlyList<ISoundChannel> Channels => GetChannels();

    /// <summary>
    /// Starts the sound named <paramref name="entityId"/> (below "Sounds/") on a channel of
    /// <paramref name="kind"/>. Music already playing under that name, and not fading out, is left alone.
    /// A name without a clip plays nothing.
    /// </summary>
    /// <param name="loopCount">Below 0 (<see cref="LoopInfinite"/>) loops; any other value plays once.</param>
    public void Play(SoundKind kind, string entityId, int loopCount = 0)
    {
        ArgumentNullException.ThrowIfNull(entityId);
        var channel = SelectChannel(kind, entityId);
        if (channel is null) return;

        if (kind == SoundKind.Bgm && channel.EntityId == entityId && channel.IsPlaying && !_fader.IsFadingOut(channel)) return;

        var entity = GetEntity(entityId);
        channel.Volume = MasterVolume.GetVolume(kind);
        channel.Play(entity, loopCount);
    }

    /// <summary>
    /// Without a name, whether any channel of <paramref name="kind"/> plays; with one, whether the
    /// lowest channel of the kind that last started that name still plays it.
    /// </summary>
    public bool IsPlaying(SoundKind kind, string? entityId = null)
    {
        var (first, count) = kind switch
        {
            SoundKind.Bgm => (0, 1),
            SoundKind.Se => (FirstSeChannel, SeChannelCount),
            SoundKind.Voice => (1, 1),
            _ => (0, 0),
        };
        if (count == 0) return false;

        var channels = GetChannels();
        for (int i = first; i < first + count; i++)
        {
            if (string.IsNullOrEmpty(entityId))
            {
                if (channels[i].IsPlaying) return true;
            }
            else if (channels[i].EntityId == entityId)
            {
                return channels[i].IsPlaying;
            }
        }
        return false;
    }

    /// <summary>
    /// Fades the kind's channels to silence and stops them. Only music uses <paramref name="fadeOutSec"/>;
    /// effects and voice always take <see cref="ShortFadeSeconds"/>. A music fade of 0 silences the
    /// channel at once without stopping it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="kind"/> is not a <see cref="SoundKind"/>.</exception>
    public void Stop(SoundKind kind, float fadeOutSec = 0f)
    {
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a sound kind.");

        var channels = GetChannels();
        switch (kind)
        {
            case SoundKind.Bgm:
                _fader.SetFade(channels[0], 0f, fadeOutSec);
                break;
            case SoundKind.Se:
                for (int i = FirstSeChannel; i < NumChannels; i++) _fader.SetFade(channels[i], 0f, ShortFadeSeconds);
                break;
            case SoundKind.Voice:
                _fader.SetFade(channels[1], 0f, ShortFadeSeconds);
                break;
            default:
                break; // Ambient has no channel
        }
    }

    /// <summary>Switches the mute and saves the master volume at once. Sounds already playing keep their volume.</summary>
    public void Mute(bool isMute)
    {
        MasterVolume.Mute = isMute;
        MasterVolume.Save(World.Settings);
    }

    protected override void Start()
    {
        _masterVolume ??= MasterVolume.Load(World.Settings);
        // A routine of this component: it lives as long as the object, which outlives scene loads.
        StartRoutine(_fader.ExecuteFader());
    }

    private ISoundChannel[] GetChannels()
    {
        if (_channels is not null) return _channels;
        var channels = new ISoundChannel[NumChannels];
        for (int i = 0; i < NumChannels; i++) channels[i] = new AudioClipChannel(i, SceneObject, doubleBuffer: false);
        return _channels = channels;
    }

    private ISoundChannel? SelectChannel(SoundKind kind, string entityId) => kind switch
    {
        SoundKind.Bgm => GetChannels()[0],
        SoundKind.Se => SelectSeChannel(GetChannels(), entityId),
        SoundKind.Voice => GetChannels()[1],
        _ => null,
    };

    // A free effect channel if there is one; else the channel already playing this sound; else the oldest start.
    private static ISoundChannel SelectSeChannel(ISoundChannel[] channels, string entityId)
    {
        for (int i = FirstSeChannel; i < NumChannels; i++)
        {
            if (!channels[i].IsPlaying) return channels[i];
        }

        for (int i = FirstSeChannel; i < NumChannels; i++)
        {
            if (channels[i].EntityId == entityId) return channels[i];
        }

        var oldest = channels[FirstSeChannel];
        for (int i = FirstSeChannel + 1; i < NumChannels; i++)
        {
            if (channels[i].StartTime < oldest.StartTime) oldest = channels[i];
        }
        return oldest;
    }

    // Each name is loaded once and kept, a name without a clip included.
    private ISoundEntity GetEntity(string entityId)
    {
        if (_cache.TryGetValue(entityId, out var cached)) return cached;
        var entity = new AudioClipEntity(entityId, World.Resources);
        _cache[entity.Id] = entity;
        return entity;
    }
}
