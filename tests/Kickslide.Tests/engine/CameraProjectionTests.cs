using Engine;

namespace Kickslide.Tests.EngineLayer;

public class CameraProjectionTests
{
    [Fact]
    public void A_point_lands_in_the_window_where_the_perspective_puts_it()
    {
        var driver = new HeadlessDriver();
        driver.World.ScreenSize = new Vec2i(400, 800);
        var o = driver.World.CreateObject("Main Camera");
        o.Position = new Vec3(1, 2, 3);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 90f;

        // Straight ahead (+z), the middle; at 45° up, the top edge; half a width off at depth 1 (aspect 0.5), the right edge.
        Assert.True(camera.WorldToScreen(new Vec3(1, 2, 8), out var ahead));
        Assert.Equal(new Vec2(200, 400), ahead);
        Assert.True(camera.WorldToScreen(new Vec3(1, 4, 5), out var top));
        Assert.Equal(0f, top.Y, 3);
        Assert.True(camera.WorldToScreen(new Vec3(1.5f, 2, 4), out var right));
        Assert.Equal(400f, right.X, 3);
        Assert.False(camera.WorldToScreen(new Vec3(1, 2, 1), out _), "behind the camera");
    }
}
