using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Plinth.Sounds;

/// <summary>
/// Moves channel volumes linearly towards a target and stops a channel whose fade reaches silence.
/// One fade per channel; a new request for a channel replaces its running fade.
/// </summary>
public sealed class SoundFader
{
    private readonly List<FaderState> _states = new(SoundManager.NumChannels);
    private readonly List<FaderState> _removeList = new(SoundManager.NumChannels);
    private readonly Func<float> _deltaTime;

    /// <param name="deltaTime">The scaled duration of the frame being run, in seconds.</param>
    public SoundFader(Func<float> deltaTime)
    {
        ArgumentNullException.ThrowIfNull(deltaTime);
        _deltaTime = deltaTime;
    }

    /// <summary>
    /// The endless per-frame routine; its first pass runs in the frame it is started. With no fade
    /// running it asks for no frame of its own, so silence lets an idle game stop drawing.
    /// </summary>
    public IEnumerator ExecuteFader()
    {
        while (true)
        {
            Step();
            yield return _states.Count > 0 ? null : Routine.NextFrameWhenAwake;
        }
    }

    /// <summary>
    /// Fades <paramref name="channel"/> to <paramref name="targetVolume"/> over <paramref name="seconds"/>,
    /// from the volume it has now. A time of 0 (or less) sets the volume at once, ends any fade of the
    /// channel and never stops it. Targets are clamped to 0..1 so that every fade can complete.
    /// </summary>
    public void SetFade(ISoundChannel channel, float targetVolume, float seconds)
    {
        ArgumentNullException.ThrowIfNull(channel);
        int index = _states.FindIndex(s => s.Channel.Id == channel.Id);
        targetVolume = Math.Clamp(targetVolume, 0f, 1f);
        if (!(seconds > 0f))
        {
            channel.Volume = targetVolume;
            if (index >= 0) _states.RemoveAt(index);
            return;
        }

        var state = index >= 0 ? _states[index] : new FaderState(channel);
        state.TargetVolume = targetVolume;
        state.DeltaVolume = (targetVolume - channel.Volume) / seconds;
        if (index < 0) _states.Add(state);
        // The routine may have passed already this frame: the next frame must come for the fade.
        World.CurrentOrNull?.Idle.KeepAwake();
    }

    /// <summary>Whether <paramref name="channel"/> has a running fade that lowers its volume.</summary>
    public bool IsFadingOut(ISoundChannel channel)
    {
        foreach (var state in _states)
        {
            if (ReferenceEquals(state.Channel, channel)) return state.DeltaVolume < 0f;
        }
        return false;
    }

    private void Step()
    {
        if (_states.Count == 0) return;
        float delta = _deltaTime();
        foreach (var state in _states)
        {
            state.Update(delta);
            if (state.IsCompleted) _removeList.Add(state);
        }

        // Removed only after the walk: the list must not change while it is iterated.
        foreach (var state in _removeList)
        {
            if (state.TargetVolume == 0f) state.Channel.Stop();
            _states.Remove(state);
        }
        _removeList.Clear();
    }

    private sealed class FaderState(ISoundChannel channel)
    {
        private const float SnapDistance = 1e-5f;

        public ISoundChannel Channel { get; } = channel;

        public float TargetVolume { get; set; }

        /// <summary>Volume units per second; negative when fading out.</summary>
        public float DeltaVolume { get; set; }

        public bool IsCompleted => Channel.Volume == TargetVolume;

        /// <summary>One frame's step, clamped so the volume lands on the target instead of passing it.</summary>
        public void Update(float deltaTime)
        {
            float v = Channel.Volume;
            float low = Math.Min(TargetVolume, v);
            float high = Math.Max(TargetVolume, v);
            float next = Math.Clamp(v + DeltaVolume * deltaTime, low, high);
            // Float steps leave an inaudible remainder; snapping it keeps a fade of n frames at n frames.
            if (MathF.Abs(next - TargetVolume) < SnapDistance) next = TargetVolume;
            Channel.Volume = next;
        }
    }
}
