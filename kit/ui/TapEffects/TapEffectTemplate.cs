using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Brindle.UserInterfaces.TapEffects;

/// <summary>
/// The tap effect's template: a camera of its own that draws only the effect's layer, over the scene's
/// cameras, placed far from the scene so no other camera sees the particles; a disc that grows and
/// fades where the screen is touched and sparks along a drag.
/// </summary>
public static class TapEffectTemplate
{
    public const string Path = "Prefabs/UI/TapEffect";

    /// <summary>The layer the particles are on; the effect's camera draws nothing else.</summary>
    public const int Layer = 30;

    /// <summary>Drawn after the scene's base cameras (depth 0) and their overlays.</summary>
    public const int CameraDepth = 100;

    private static readonly Vector3 s_place = new(1_000f, 0f, -10f);

    public static void Register(World world, string path = Path) => world.Resources.RegisterTemplate(path, Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateTemplate("TapEffect");
        root.Transform.Position = s_place;
        var camera = new SceneObject("TapCamera", root.Transform).AddComponent<Camera>();
        camera.Clear = CameraClear.Nothing;
        camera.CullingMask = 1 << Layer;
        camera.Depth = CameraDepth;
        camera.OrthographicSize = 5f;

        var tap = AddSystem(root, "OnTap", new ParticleSettings
        {
            Burst = 0,
            Lifetime = 0.45f,
            SpeedMin = 0f,
            SpeedMax = 0f,
            SizeMin = 0.35f,
            SizeMax = 0.35f,
            EndSize = 3f,
            StartColor = Color.FromBytes(255, 240, 170, 190),
            EndColor = Color.FromBytes(255, 150, 210, 0),
            Gravity = Vector2.Zero,
            Shape = ShapeKind.Circle,
            MaxParticles = 32,
        });
        var drag = AddSystem(root, "OnDrag", new ParticleSettings
        {
            Burst = 0,
            Lifetime = 0.8f,
            SpeedMin = 0.2f,
            SpeedMax = 0.8f,
            SizeMin = 0.18f,
            SizeMax = 0.3f,
            EndSize = 0.3f,
            Palette = [Color.FromBytes(255, 226, 110), Color.FromBytes(140, 220, 255), Color.FromBytes(255, 150, 190)],
            Gravity = new Vector2(0f, -1.5f),
            Radius = 0.08f,
            Shape = ShapeKind.Circle,
            MaxParticles = 128,
        });
        root.AddComponent<TapEffect>().Configure(camera, tap, drag);
        return root;
    }

    private static ParticleEffect AddSystem(SceneObject root, string name, ParticleSettings settings)
    {
        var obj = new SceneObject(name, root.Transform) { Layer = Layer };
        var system = obj.AddComponent<ParticleEffect>();
        system.Settings = settings;
        return system;
    }
}
