using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace App.GameScene.Entities;

/// <summary>
/// The padlock of a goal tube: swings while the goal is pending (set going as the stage starts and when
/// its tube is touched, then coming to rest), then leaps off and falls away spinning.
/// </summary>
public sealed class KeyLock : Component
{
    /// <summary>Downward acceleration of the falling padlock, world units per second squared.</summary>
    public const float GullForce = 9.81f;

    /// <summary>Spin of the falling padlock, degrees per second.</summary>
    public const float SpinAngle = 281.0f;

    // Below this height the padlock is off every screen and is destroyed.
    private const float FloorY = -10f;

    [Serialized] private PadlockSwing? _animator;
    [Serialized] private Transform? _rotationImage;
    [Serialized] private SceneObject? _swingImage;

    public bool IsDropping { get; private set; }

    internal void Setup(PadlockSwing animator, Transform rotationImage, SceneObject swingImage)
    {
        _animator = animator;
        _rotationImage = rotationImage;
        _swingImage = swingImage;
    }

    /// <summary>Its tube was touched (a ball lifted out or dropped in): the padlock swings again. Nothing once it is unlocked.</summary>
    public void Jolt()
    {
        if (!IsDropping) _animator?.Jolt();
    }

    /// <summary>Detaches the padlock where it is and lets it fall.</summary>
    public void Unlock()
    {
        Transform.SetParent(null, keepWorldPosition: true);
        _swingImage?.SetActive(false);
        _rotationImage?.SceneObject.SetActive(true);
        if (_animator is not null) _animator.Enabled = false;
        IsDropping = true;
        StartRoutine(Drop());
    }

    private IEnumerator Drop()
    {
        var t = Transform;
        var pos = t.Position;
        float angle = _rotationImage?.LocalEulerAngles.Y ?? 0f;
        // Up and away from x = 0, the middle of the tube rows.
        var velocity = new Vector3(pos.X >= 0f ? 1f : -1f, 2f, 0f);
        while (true)
        {
            if (pos.Y < FloorY)
            {
                SceneObject.Destroy();
                yield break;
            }
            float dt = World.Time.DeltaTime;
            pos += velocity * dt;
            t.Position = pos;
            if (_rotationImage is not null) _rotationImage.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
            velocity.Y -= GullForce * dt;
            angle += (dt * SpinAngle) % 360f;
            yield return null;
        }
    }
}
