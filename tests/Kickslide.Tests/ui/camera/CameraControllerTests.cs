/*
 * Checks the camera controller against a headless world stepped frame by frame. Setup gives each
 * test its own driver and camera, the controller is built on that camera, and the assertions read
 * the camera itself. Timings rest on 60 frames a second.
 */
using Engine;
using Game.CameraControl;
using Game.Settings;

namespace Kickslide.Tests.Ui.Framing;

public class CameraControllerTests
{
    private static (HeadlessDriver Driver, Engine.Camera Camera) Setup(int width = 1080, int height = 1920, float fov = 40f)
    {
        var driver = new HeadlessDriver();
        driver.World.ScreenSize = new Vec2i(width, height);
        var camera = driver.World.CreateObject("Main Camera").AddComponent<Engine.Camera>();
        camera.FieldOfView = fov;
        return (driver, camera);
    }

    /// <summary>
    /// The factor is height over width, divided by 16/9: 2340/1080 gives 1.21875, and 40 becomes
    /// 48.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 1.21875f)]
    [InlineData(1440, 1920, 0.75f)]
    public void The_field_of_view_follows_the_screen_shape_once(int width, int height, float factor)
    {
        var (driver, camera) = Setup(width, height);

        _ = new CameraController(new VisualSettings(), camera);

        Assert.Equal(40f * factor, camera.FieldOfView, 3);
        // A field of view that still followed the screen would drop to 22.5 on this square.
        driver.World.ScreenSize = new Vec2i(1000, 1000);
        driver.RunFrames(2);
        Assert.Equal(40f * factor, camera.FieldOfView, 3);
    }

    [Fact]
    public void AdjustCamera_tweens_for_CameraVelocity_seconds_without_snapping()
    {
        var (driver, camera) = Setup();
        var controller = new CameraController(new VisualSettings { CameraVelocity = 0.5f }, camera);
        controller.SetCamera(new Vec3(0, 10, -5));

        var target = new Vec3(2.25f, 10, 7.5f);
        controller.AdjustCamera(target);
        Assert.Equal(new Vec3(0, 10, -5), camera.GameObject.Position); // returns at once

        driver.RunFrames(15); // a quarter second
        var midway = camera.GameObject.Position;
        Assert.InRange(midway.Z, -4.9f, 7.4f);
        Assert.NotEqual(MathF.Round(midway.Z), midway.Z);

        // This makes 31 frames, one more than the half second needs.
        driver.RunFrames(16);
        Assert.Equal(target, camera.GameObject.Position);
    }

    [Fact]
    public void SetCamera_places_at_once_and_cancels_a_running_move()
    {
        var (driver, camera) = Setup();
        var controller = new CameraController(new VisualSettings { CameraVelocity = 1f }, camera);
        controller.AdjustCamera(new Vec3(5, 5, 5));
        driver.RunFrames(10);

        controller.SetCamera(new Vec3(1, 2, 3));
        Assert.Equal(new Vec3(1, 2, 3), camera.GameObject.Position);
        // Ninety frames outlast the one-second move, so a surviving tween would have pulled the
        // camera to (5, 5, 5).
        driver.RunFrames(90);
        Assert.Equal(new Vec3(1, 2, 3), camera.GameObject.Position);
    }
}
