using System.Numerics;
using Engine.Audio;

namespace Engine.Desktop;

/// <summary>
/// Haptics for a machine that cannot vibrate: the drawn picture moves instead. Light is a barely visible
/// nudge, heavy a short small shake. Only the picture moves; hit tests keep using the still camera.
/// </summary>
public sealed class ScreenShakeHaptics : IHaptics
{
    private const float LightPixels = 1.5f;
    private const float LightSeconds = 0.06f;
    private const float HeavyPixels = 4f;
    private const float HeavySeconds = 0.15f;
    // Direction changes per second of the heavy shake.
    private const float HeavyFrequency = 40f;

    private HapticPattern _pattern;
    private float _remaining;
    private float _duration;

    /// <summary>When off, patterns are ignored (the player's vibration switch).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A pattern is playing (or its last offset still shows): the picture moves without the world drawing anything new.</summary>
    public bool IsShaking => _remaining > 0 || Offset != Vector2.Zero;

    /// <summary>How far the picture is moved this frame, in drawing pixels.</summary>
    public Vector2 Offset { get; private set; }

    public void Play(HapticPattern pattern)
    {
        if (!Enabled) return;
        // A light nudge never cuts a heavy shake short.
        if (_remaining > 0 && _pattern == HapticPattern.Heavy && pattern == HapticPattern.Light) return;
        _pattern = pattern;
        _duration = pattern == HapticPattern.Heavy ? HeavySeconds : LightSeconds;
        _remaining = _duration;
    }

    /// <summary>Advances by real time; the host calls it once per frame before drawing.</summary>
    public void Update(float seconds)
    {
        if (_remaining <= 0 || !Enabled)
        {
            _remaining = 0;
            Offset = Vector2.Zero;
            return;
        }
        _remaining = Math.Max(0, _remaining - seconds);
        float elapsed = _duration - _remaining;
        float fade = _remaining / _duration;
        if (_pattern == HapticPattern.Light)
        {
            Offset = _remaining > 0 ? new Vector2(0, LightPixels) : Vector2.Zero;
            return;
        }
        float phase = elapsed * HeavyFrequency * MathF.Tau;
        Offset = new Vector2(MathF.Sin(phase), MathF.Cos(phase * 0.7f) * 0.5f) * (HeavyPixels * fade);
    }
}
