/*
 * Checks which screen values follow the surface size and which hold because they were reported.
 * Resize gives the size, from which safe area, resolution and orientation are derived. A Set call
 * replaces one derived value until the same call is made with null.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class ScreenInfoTests
{
    [Theory]
    [InlineData(540, 960, DeviceOrientation.Portrait)]
    [InlineData(960, 540, DeviceOrientation.LandscapeLeft)]
    [InlineData(700, 700, DeviceOrientation.LandscapeLeft)] // a square is not taller than wide
    [InlineData(699, 700, DeviceOrientation.Portrait)]
    public void Without_a_sensor_the_orientation_follows_the_surface_shape(int width, int height, DeviceOrientation expected)
    {
        var screen = new ScreenInfo();
        screen.Resize(width, height);
        Assert.Equal(expected, screen.Orientation);
    }

    [Fact]
    public void Without_a_report_the_safe_area_and_resolution_are_the_whole_surface_and_follow_its_size()
    {
        var screen = new ScreenInfo();
        screen.Resize(800, 600);
        Assert.Equal(new ScreenRect(0, 0, 800, 600), screen.SafeArea);
        Assert.Equal((800, 600), screen.Resolution);

        screen.Resize(300, 500);
        Assert.Equal(new ScreenRect(0, 0, 300, 500), screen.SafeArea);
        Assert.Equal((300, 500), screen.Resolution);
    }

    [Fact]
    public void Reported_values_hold_across_resizes_until_cleared()
    {
        var screen = new ScreenInfo();
        screen.SetSafeArea(new ScreenRect(0, 40, 540, 880));
        screen.SetResolution((1080, 1920));
        // Unknown counts as a report; only null means there is none. Derived from 960 by 540, the
        // orientation would be LandscapeLeft.
        screen.SetOrientation(DeviceOrientation.Unknown);
        screen.Resize(960, 540);

        // The area is kept as given and not cut to the new surface: 40 + 880 reaches 920, past the
        // height of 540.
        Assert.Equal(new ScreenRect(0, 40, 540, 880), screen.SafeArea);
        Assert.Equal((1080, 1920), screen.Resolution);
        Assert.Equal(DeviceOrientation.Unknown, screen.Orientation);

        screen.SetSafeArea(null);
        screen.SetResolution(null);
        screen.SetOrientation(null);
        // The derived values use the present size, though it was set while the reports still held.
        Assert.Equal(new ScreenRect(0, 0, 960, 540), screen.SafeArea);
        Assert.Equal((960, 540), screen.Resolution);
        Assert.Equal(DeviceOrientation.LandscapeLeft, screen.Orientation);
    }
}
