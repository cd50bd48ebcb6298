using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Brindle.UserInterfaces.TapEffects;

/// <summary>
/// Emits a particle where the screen is touched, then one more each time the held touch has moved
/// <see cref="DragSpacing"/> pixels from the last one. Made once by <see cref="Create"/> and kept for the
/// whole run.
/// </summary>
public sealed class TapEffect : Component
{
    /// <summary>Screen pixels a held touch must travel before the next drag particle.</summary>
    public const float DragSpacing = 48f;

    /// <summary>How far in front of the camera the particles are placed.</summary>
    private const float Depth = 30f;

    [Serialized] private Camera? _camera;
    [Serialized] private ParticleEffect? _particleSystem;
    [Serialized] private ParticleEffect? _particleOnDrag;
    private bool _buttonDown;
    private Vector3 _prevPos;

    public Camera? Camera => _camera;
    public ParticleEffect? TapParticles => _particleSystem;
    public ParticleEffect? DragParticles => _particleOnDrag;

    internal void Configure(Camera camera, ParticleEffect onTap, ParticleEffect onDrag)
    {
        _camera = camera;
        _particleSystem = onTap;
        _particleOnDrag = onDrag;
    }

    /// <summary>Makes the tap effect from the template at <paramref name="path"/>; it survives scene loads. Null when there is no such template.</summary>
    public static TapEffect? Create(string path)
    {
        var world = World.Current;
        var template = world.Resources.Load<TapEffect>(path);
        if (template is null) return null;
        var effect = world.Instantiate(template);
        effect.SceneObject.DontDestroyOnLoad();
        return effect;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.PrimaryHeld)
        {
            _buttonDown = false;
            return;
        }
        var pointer = new Vector3(input.PointerPosition, 0f);
        ParticleEffect? system;
        if (_buttonDown)
        {
            system = _particleOnDrag;
            if (Vector3.Distance(pointer, _prevPos) < DragSpacing) return;
        }
        else
        {
            system = _particleSystem;
            _buttonDown = true;
        }
        _prevPos = pointer;
        if (system is null || _camera is null) return;
        var world = _camera.ScreenToWorldPoint(pointer);
        // The system emits at its own place, with its emission shape around it; the particles live in the world.
        system.Transform.Position = new Vector3(world.X, world.Y, _camera.Transform.LocalPosition.Z + Depth);
        system.Emit(1);
    }
}
