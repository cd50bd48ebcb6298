using Plinth.Sounds;

namespace Plinth.Tests.Sound;

/// <summary>A channel that only keeps its volume the way real channels do (clamped) and counts stops.</summary>
internal sealed class FakeChannel(int id, float volume = 1f) : ISoundChannel
{
    private float _volume = volume;

    public int Id { get; } = id;
    public string? EntityId => null;
    public bool IsPlaying => true;
    public float StartTime => 0f;
    public int Stops { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public void Play(ISoundEntity entity, int loopCount) => throw new NotSupportedException();

    public void Stop() => Stops++;
}
