/*
 * Checks that TransformPoint takes a point local to a rectangle to screen pixels on an overlay
 * canvas, and to world units on a canvas drawn by a camera.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TransformPointTests
{
    [Fact]
    public void On_an_overlay_canvas_a_local_point_lands_in_screen_pixels_with_the_scale_factor_and_the_rectangle_scale()
    {
        using var ui = new InterfaceFixture();
        ui.Canvas.SceneObject.GetComponent<CanvasScaler>()!.ScaleFactor = 2f;
        var obj = ui.Place("Bar", 100, 200, 50, 20); // pivot at the bottom-left corner
        var rect = obj.GetComponent<RectTransform>()!;

        // The canvas scale applies last: (100 + 10) × 2 = 220 and (200 + 5) × 2 = 410.
        Assert.Equal(new Vector3(220, 410, 0), rect.TransformPoint(new Vector2(10, 5)));

        obj.Transform.LocalScale = new Vector3(3, 1, 1); // about the pivot
        // Only the local x is tripled, since the pivot stays put: (100 + 10 × 3) × 2 = 260.
        Assert.Equal(new Vector3(260, 410, 0), rect.TransformPoint(new Vector2(10, 5)));
    }

    [Fact]
    public void On_a_camera_canvas_a_local_point_is_what_the_camera_sees_at_that_pixel()
    {
        using var ui = new InterfaceFixture();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 4.8f; // 100 pixels per unit at 960 high
        ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.Camera = cam;
        ui.Host.Tick();
        // The bar starts at the centre of the 540 × 960 screen, where the camera looks. Local x =
        // 100 is 100 pixels to the right of it, so one world unit.
        var rect = ui.Place("Bar", 270, 480, 100, 20).GetComponent<RectTransform>()!;

        var world = rect.TransformPoint(new Vector2(100, 0));
        Assert.Equal(1f, world.X, 4);
        Assert.Equal(0f, world.Y, 4);
    }
}
