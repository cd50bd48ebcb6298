using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Board;

/// <summary>
/// Frames the board in the part of the window the interface leaves it, frame by frame as the window
/// changes. A portrait window keeps the design's view (the 540 × 960 playfield scaled to the window),
/// zoomed in only where that would leave a small window's board smaller than two thirds of the design's,
/// and zoomed out only where the board does not fit. A landscape window shows the board as large as its
/// room allows, never larger than the design's view would show it for the window's size. The world
/// itself never moves: only the camera does, so a resize in the middle of a move is harmless.
/// </summary>
public sealed class BoardCamera : Component
{
    /// <summary>The design's pixels per world unit: 960 pixels over the playfield's 12.8 units.</summary>
    public const float DesignPixelsPerUnit = PlayLayout.DesignHeight / (2f * ModelScene.OrthographicSize);

    /// <summary>How far a small portrait window may zoom in: up to the design's scale times this, whatever the window's size.</summary>
    public const float SmallestZoom = 2f / 3f;

    // What the board needs around its tubes: the glass and the goal plates beneath, a ball lifted at the
    // entrance (over the tube's number) and the hint's word above it.
    private const float SideRoom = 0.5f, RoomAbove = TestTube.EntranceOffsetY + 0.6f, RoomBelow = 1f;

    [Serialized] private Camera? _camera;
    [Serialized] private Stage? _stage;
    [Serialized] private PlayScreenLayout? _layout;
    private (Vector2 Min, Vector2 Max)? _board;

    internal void Configure(Camera camera, Stage stage, PlayScreenLayout layout)
    {
        _camera = camera;
        _stage = stage;
        _layout = layout;
    }

    /// <summary>The board's extent in the world, once its tubes are laid out.</summary>
    public (Vector2 Min, Vector2 Max)? Board => _board;

    /// <summary>Whether the camera shows the design's view (the playfield of the 540 × 960 screen, scaled).</summary>
    public bool ShowsDesignView { get; private set; } = true;

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        _board ??= Measure(_stage);
        var screen = World.Screen;
        var frame = Frame(screen.Width, screen.Height, _layout?.Layout ?? PlayLayout.For(screen.Width, screen.Height), _board);
        ShowsDesignView = frame is null;
        var (aspect, size, centre) = frame is { } f
            ? (0f, screen.Height / (2f * f.PixelsPerUnit), f.Center)
            : (ModelScene.ReferenceAspect, ModelScene.OrthographicSize, Vector2.Zero);
        // Set only what changes: a steady frame touches nothing.
        if (_camera.ReferenceAspect != aspect) _camera.ReferenceAspect = aspect;
        if (_camera.OrthographicSize != size) _camera.OrthographicSize = size;
        var position = new Vector3(centre, _camera.Transform.Position.Z);
        if (_camera.Transform.Position != position) _camera.Transform.Position = position;
    }

    /// <summary>
    /// The view of <paramref name="board"/> in a window: its pixels per world unit and the world point at
    /// the window's centre; null for the design's view.
    /// </summary>
    public static (float PixelsPerUnit, Vector2 Center)? Frame(int width, int height, PlayLayout layout, (Vector2 Min, Vector2 Max)? board)
    {
        if (board is not { } b) return null;
        var size = Vector2.Max(b.Max - b.Min, new Vector2(0.01f));
        var region = layout.BoardRegion;
        float inRegion = Math.Min(region.Width / size.X, region.Height / size.Y);
        float inWindow = Math.Min(width / size.X, height / size.Y);
        float linear = PlayLayout.LinearOf(width, height);
        float ppu;
        if (height > width)
        {
            float design = DesignView(width, height);
            float zoom = DesignPixelsPerUnit * Math.Clamp(linear, SmallestZoom, 1f);
            ppu = Math.Min(Math.Max(design, Math.Min(inRegion, zoom)), inWindow);
            if (MathF.Abs(ppu - design) < 0.001f) return null;
        }
        else
        {
            ppu = Math.Min(inRegion, DesignPixelsPerUnit * linear);
        }
        // In the board's room when it fits there, else in the middle of the window.
        var room = ppu <= inRegion + 0.001f ? region : new ScreenRect(0, 0, width, height);
        var roomCenter = new Vector2(room.X + (room.Width * 0.5f), room.Y + (room.Height * 0.5f));
        var offset = (roomCenter - new Vector2(width * 0.5f, height * 0.5f)) / ppu;
        return (ppu, ((b.Min + b.Max) * 0.5f) - offset);
    }

    /// <summary>Pixels per unit of the design's view: the 540 × 960 playfield fitted to the window.</summary>
    public static float DesignView(int width, int height)
    {
        float aspect = height == 0 ? 1f : (float)width / height;
        float half = aspect < ModelScene.ReferenceAspect ? ModelScene.OrthographicSize * ModelScene.ReferenceAspect / aspect : ModelScene.OrthographicSize;
        return height / (2f * half);
    }

    /// <summary>The room the board's tubes need, from their home positions; null until they exist.</summary>
    public static (Vector2 Min, Vector2 Max)? Measure(Stage? stage)
    {
        if (stage is null || stage.TestTubes.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tube in stage.TestTubes)
        {
            var p = tube.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X - SideRoom, p.Y - RoomBelow));
            max = Vector2.Max(max, new Vector2(p.X + SideRoom, p.Y + tube.Height + RoomAbove));
        }
        return (min, max);
    }
}
