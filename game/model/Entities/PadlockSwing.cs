using Engine.Core;
using Engine.SceneGraph;

namespace App.GameScene.Entities;

/// <summary>
/// The swing of a padlock picture about z: a jolt sets it rocking, and the rocking dies away within a few
/// seconds until the padlock hangs still, so a resting board draws nothing new and the window can sleep.
/// It is jolted as it first appears (the stage starts, an undo brings the padlock back) and whenever its
/// tube is touched; a jolt never cuts a wider swing short, and the angle never jumps.
/// </summary>
public sealed class PadlockSwing : Component
{
    /// <summary>Below this swing, in degrees, the padlock is let hang straight: too small a step to be seen.</summary>
    public const float RestDegrees = 0.25f;

    [Serialized] private Transform? _target;
    // Degrees a jolt swings it to, the seconds of one swing to and fro, and the seconds until a jolt's swing has died away.
    [Serialized] private float _amplitude = 10f;
    [Serialized] private float _period = 1.6f;
    [Serialized] private float _settleSeconds = 5f;
    private float _angle;
    private float _speed;

    internal void Setup(Transform target) => _target = target;

    /// <summary>Still rocking; false once it hangs straight.</summary>
    public bool IsSwinging { get; private set; }

    /// <summary>The swing now, in degrees either side of hanging straight.</summary>
    public float Amplitude => IsSwinging ? MathF.Sqrt(_angle * _angle + Square((_speed + Damping * _angle) / Frequency)) : 0f;

    // The swing decays as e^(-Damping·t), from a jolt's amplitude to the rest within the settle time.
    private float Damping => MathF.Log(Math.Max(_amplitude, RestDegrees * 2f) / RestDegrees) / Math.Max(_settleSeconds, 0.1f);

    private float Frequency => MathF.Tau / Math.Max(_period, 0.1f);

    protected override void Start() => Jolt();

    /// <summary>Sets it swinging at least as wide as a jolt swings it, from the angle it has and in the way it moves.</summary>
    public void Jolt()
    {
        float wide = Math.Max(_amplitude, 0f);
        // A padlock not shown (a tube without a goal) stays as it hangs.
        if (!IsActiveAndEnabled || wide <= RestDegrees || Amplitude >= wide) return;
        // The angle stays; the speed is what it takes to reach the jolt's amplitude.
        float direction = _speed < 0f ? -1f : 1f;
        _speed = direction * Frequency * MathF.Sqrt(Math.Max(0f, wide * wide - _angle * _angle)) - Damping * _angle;
        IsSwinging = true;
    }

    protected override void Update()
    {
        if (!IsSwinging) return;
        Advance(World.Time.DeltaTime);
        if (Amplitude < RestDegrees)
        {
            _angle = 0f;
            _speed = 0f;
            IsSwinging = false;
        }
        if (_target is not null) _target.LocalRotationZ = _angle;
    }

    /// <summary>The damped swing over <paramref name="dt"/> seconds, exactly, so it looks the same at any frame rate.</summary>
    private void Advance(float dt)
    {
        float damping = Damping;
        float frequency = Frequency;
        float a = _angle;
        float b = (_speed + damping * a) / frequency;
        float decay = MathF.Exp(-damping * dt);
        var (sin, cos) = MathF.SinCos(frequency * dt);
        _angle = decay * (a * cos + b * sin);
        _speed = decay * ((frequency * b - damping * a) * cos - (frequency * a + damping * b) * sin);
    }

    private static float Square(float x) => x * x;
}
