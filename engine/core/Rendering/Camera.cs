using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Rendering;

public enum CameraClear
{
    /// <summary>Fills the screen with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Fills the screen with the sky: a vertical gradient from <see cref="Camera.SkyTop"/> to <see cref="Camera.SkyBottom"/>.</summary>
    Sky,
    /// <summary>Draws over what is already there (overlay cameras).</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the visible height in
/// world units; with a <see cref="ReferenceAspect"/> the view widens on narrow screens so that a playfield
/// of that aspect always fits, and a wider screen shows more background instead of stretching anything.
/// </summary>
public sealed class Camera : Component
{
    [field: Serialized] public float OrthographicSize { get; set; } = 5f;
    [field: Serialized] public float ReferenceAspect { get; set; }
    [field: Serialized] public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    [field: Serialized] public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    [field: Serialized] public Color SkyTop { get; set; } = Color.White;
    [field: Serialized] public Color SkyBottom { get; set; } = Color.White;
    [field: Serialized] public bool IsOverlay { get; set; }
    [field: Serialized] public int Depth { get; set; }
    /// <summary>Layers of scene objects this camera draws (bit n for layer n).</summary>
    [field: Serialized] public int CullingMask { get; set; } = ~0;

    /// <summary>Overlay cameras drawn after this base camera, in order.</summary>
    public List<Camera> Stack { get; private set; } = [];

    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged <see cref="MainCameraTag"/> in the current world.</summary>
    public static Camera? Main => World.Current.Rendering.MainCamera;

    protected internal override void OnEnable() => World.Rendering.AddCamera(this);
    protected internal override void OnDisable() => World.Rendering.RemoveCamera(this);

    protected internal override void OnCloned(Component source) => Stack = [];

    /// <summary>Half the visible height after widening for <see cref="ReferenceAspect"/>.</summary>
    public float EffectiveSize
    {
        get
        {
            float aspect = World.Screen.Aspect;
            if (ReferenceAspect > 0 && aspect < ReferenceAspect) return OrthographicSize * ReferenceAspect / aspect;
            return OrthographicSize;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => World.Screen.Height / (2f * EffectiveSize);

    /// <summary>A screen point (pixels, origin bottom-left; z = distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = World.Screen;
        float ppu = PixelsPerUnit;
        var p = Transform.Position;
        return new Vector3(p.X + (screen.X - s.Width * 0.5f) / ppu, p.Y + (screen.Y - s.Height * 0.5f) / ppu, p.Z + screen.Z);
    }

    /// <summary>A world point to the screen (pixels, origin bottom-left; z = distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = World.Screen;
        float ppu = PixelsPerUnit;
        var p = Transform.Position;
        return new Vector3((world.X - p.X) * ppu + s.Width * 0.5f, (world.Y - p.Y) * ppu + s.Height * 0.5f, world.Z - p.Z);
    }

    /// <summary>A world point to drawing pixels (origin top-left, y down).</summary>
    internal Vector2 WorldToDraw(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X, World.Screen.Height - s.Y);
    }
}
