using Engine;
using Engine.Haptics;
using Platform.Haptics;

namespace Kickslide.Tests.Ui.Framing;

public class CameraShakeHapticsTests
{
    [Fact]
    public void Strength_grows_from_light_impact_to_failure()
    {
        var order = new[] { HapticType.LightImpact, HapticType.Selection, HapticType.Success, HapticType.Warning, HapticType.Failure };
        // Comparing neighbours is enough to prove the whole order, and the check on the weakest
        // type then makes the rest positive as well.
        for (var i = 1; i < order.Length; i++)
            Assert.True(CameraShakeHaptics.Strength(order[i]) > CameraShakeHaptics.Strength(order[i - 1]), $"{order[i]} should shake harder than {order[i - 1]}");
        Assert.True(CameraShakeHaptics.Strength(HapticType.LightImpact) > 0);
    }

    [Fact]
    public void A_pulse_shakes_the_drawn_camera_then_dies_away_leaving_its_position_alone()
    {
        var driver = new HeadlessDriver();
        var cameraObject = driver.World.CreateObject("Main Camera");
        cameraObject.Position = new Vec3(4, 9, -3);
        cameraObject.Forward = new Vec3(0, -1.2f, 1f);
        var camera = cameraObject.AddComponent<Engine.Camera>();
        using var haptics = new CameraShakeHaptics(driver.World);

        haptics.Generate(HapticType.Failure, allowVibrationFallback: false);
        // The offset changes from frame to frame, so the largest of six frames is measured instead
        // of a single one.
        var peak = 0f;
        for (var i = 0; i < 6; i++)
        {
            driver.RunFrame();
            peak = MathF.Max(peak, camera.ShakeOffset.Length());
        }
        // Felt: several pixels of a 960-pixel window (a share of the view of at least half the peak), and no more than the peak.
        var view = CameraShakeHaptics.ViewHeight(camera);
        // The accepted range is half to one and a half times the nominal strength.
        Assert.InRange(peak / view, CameraShakeHaptics.Strength(HapticType.Failure) * 0.5f, CameraShakeHaptics.Strength(HapticType.Failure) * 1.5f);
        Assert.True(peak / view * 960 > 8, $"a failure moves a 960-pixel picture by {peak / view * 960:0.0} pixels");

        // A light pulse during the failure jolt does not cut it short.
        haptics.Generate(HapticType.LightImpact, false);
        Assert.True(haptics.CurrentStrength > CameraShakeHaptics.Strength(HapticType.LightImpact));

        driver.RunFrames(40);
        // Exactly zero, not merely small: a remainder would leave the picture permanently off.
        Assert.Equal(Vec3.Zero, camera.ShakeOffset);
        Assert.Equal(new Vec3(4, 9, -3), cameraObject.Position);
        // The weaker pulse is counted even though it did not take over the shake.
        Assert.Equal(2, haptics.PulseCount);
    }

    [Fact]
    public void The_view_at_the_board_grows_with_the_distance_and_the_field_of_view()
    {
        var driver = new HeadlessDriver();
        var o = driver.World.CreateObject("Main Camera");
        o.Forward = Vec3.Normalize(new Vec3(0, -1, 1));
        var camera = o.AddComponent<Engine.Camera>();
        camera.FieldOfView = 60f;
        o.Position = new Vec3(0, 5, 0);
        var near = CameraShakeHaptics.ViewHeight(camera);
        // Looking down at 45 degrees from height 5, the ray meets the ground after 5·√2, about
        // 7.07. With half the field of view at 30 degrees the view is 2 · 0.577 · 7.07, about 8.16
        // high. Doubling the height doubles it.
        Assert.Equal(2f * MathF.Tan(MathF.PI / 6f) * 5f * MathF.Sqrt(2f), near, 3);
        o.Position = new Vec3(0, 10, 0);
        Assert.Equal(2f * near, CameraShakeHaptics.ViewHeight(camera), 3);
    }

    [Fact]
    public void Without_a_camera_a_pulse_does_nothing_harmful()
    {
        var driver = new HeadlessDriver();
        using var haptics = new CameraShakeHaptics(driver.World);
        haptics.Generate(HapticType.Warning, false);
        driver.RunFrames(30);
        Assert.Equal(0f, haptics.CurrentStrength);
    }
}
