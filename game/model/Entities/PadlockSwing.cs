using Engine;

namespace App.GameScene.Entities;

/// <summary>The idle swing of a padlock picture: a gentle rocking about z.</summary>
public sealed class PadlockSwing : Component
{
    [Serialized] private Transform? _target;
    [Serialized] private float _amplitude = 8f;
    [Serialized] private float _period = 1.6f;

    internal void Setup(Transform target) => _target = target;

    protected override void Update()
    {
        if (_target is null) return;
        _target.LocalRotationZ = _amplitude * MathF.Sin((float)World.Time.Time * MathF.Tau / _period);
    }
}
