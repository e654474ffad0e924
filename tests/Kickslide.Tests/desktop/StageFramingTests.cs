/*
 * Checks the camera placement that frames a board for a given field of view and aspect ratio.
 * CameraPosition picks the eye point and Fits judges it, so the tests need no renderer.
 */
using Game.Grid;
using Kickslide.Desktop.Stage;

namespace Kickslide.Tests.Desktop;

public class StageFramingTests
{
    [Theory]
    [InlineData(10, 12, 40f, 0.5625f)]
    [InlineData(5, 7, 40f, 0.5625f)]
    [InlineData(6, 16, 40f, 0.5625f)]
    [InlineData(10, 12, 55f, 1.6f)]
    public void The_whole_board_is_in_view_from_the_nearest_such_point(int w, int h, float fov, float aspect)
    {
        var size = new GridSize(w, h);
        var eye = StageFraming.CameraPosition(size, StageFraming.Forward, fov, aspect);

        Assert.True(StageFraming.Fits(size, eye, StageFraming.Forward, fov, aspect));
        // A step of 0.3 along the view direction must already cut off part of the board, which
        // proves the eye is no farther back than needed.
        var closer = eye + StageFraming.Forward * 0.3f;
        Assert.False(StageFraming.Fits(size, closer, StageFraming.Forward, fov, aspect));
        // Looking at the board's centre from above and in front of it.
        var toCentre = new Vec3(w / 2f, 0, h / 2f) - eye;
        // A dot product above 0.9999 allows under one degree between the two directions.
        Assert.True(Vec3.Dot(Vec3.Normalize(toCentre), StageFraming.Forward) > 0.9999f);
        Assert.True(eye.Y > 0 && eye.Z < h / 2f);
    }

    [Fact]
    public void A_wider_board_puts_the_camera_farther_away()
    {
        var narrow = StageFraming.CameraPosition(new GridSize(6, 12), StageFraming.Forward, 40f, 0.5625f);
        var wide = StageFraming.CameraPosition(new GridSize(12, 12), StageFraming.Forward, 40f, 0.5625f);
        Assert.True(wide.Y > narrow.Y * 1.5f);
    }
}
