/*
 * Pins the camera's conversions between world and screen, and the rules by which a main or display
 * camera is chosen. Each test opens a HeadlessHost before it creates scene objects and builds its
 * cameras with MakeCamera. The projection tests compare with hand-worked pixels of a 1280 by 720
 * screen, then check that rays cast from pixels project back onto them. The last test changes
 * tags, depth and enabled state one after another, so the order of its steps matters.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Desktop.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The factor 0.57735 is the tangent of 30 degrees, half of a 60 degree vertical view. At depth
    /// 10 the view reaches 5.7735 up, so that height lands on row 0. Sideways, x = 5 gives 5 /
    /// 0.57735 / 10 * 360 = 311.8 pixels from the centre, column 951.8; half the height, 360,
    /// scales both axes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 640, 360)]
    [InlineData(5, 0, 10, 640 + 5 / 0.57735 / 10 * 360, 360)]
    [InlineData(-5, 0, 10, 640 - 5 / 0.57735 / 10 * 360, 360)]
    [InlineData(0, 5.7735, 10, 640, 0)]
    [InlineData(0, -5.7735, 10, 640, 720)]
    public void World_points_land_where_a_left_handed_camera_sees_them(float x, float y, float z, double sx, double sy)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), Screen);
        // The last argument of these Equal calls is the number of decimal places compared, not a
        // tolerance.
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        // The third component is the depth along the view direction in world units, not a
        // normalised value.
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void A_turned_camera_centres_what_it_looks_at_and_reports_points_behind_it()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0)); // looking along +X
        var ahead = cam.WorldToScreenPoint(new Vector3(11, 2, 3), Screen);
        Assert.Equal(640, ahead.X, 1);
        Assert.Equal(360, ahead.Y, 1);
        Assert.Equal(10, ahead.Z, 3);
        // Looking along +X, the right-hand side is -Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(11, 2, 0), Screen).X > 640);
        // The camera stands at x = 1, so -9 is 10 units behind it, as 11 was 10 units ahead. The
        // sign of Z is what tells them apart.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-9, 2, 3), Screen).Z < 0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1279, 719)]
    [InlineData(200, 600)]
    [InlineData(640, 360)]
    public void Screen_rays_project_back_onto_their_pixel(float sx, float sy)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(3, 4, -5), MathUtil.Euler(20, -30, 0));
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy), Screen);
        // Two distances pin the ray's direction as well as its starting point.
        foreach (float d in new[] { 1f, 25f })
        {
            var back = cam.WorldToScreenPoint(ray.GetPoint(d), Screen);
            Assert.Equal(sx, back.X, 2);
            Assert.Equal(sy, back.Y, 2);
        }
        // The ray starts on the near plane rather than at the camera: its origin lies NearClip
        // ahead, measured along the forward axis.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_and_display_falls_back_to_lowest_depth()
    {
        using var host = new HeadlessHost();
        var ctx = host.Context;
        var side = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        side.Depth = 2;
        var low = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        low.Depth = -1;
        // No camera carries the main tag yet, so Main is null while ForDisplay still finds one,
        // preferring depth -1 to 2.
        Assert.Null(Camera.Main);
        Assert.Same(low, Camera.ForDisplay(ctx));

        var main = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(main, Camera.Main);
        Assert.Same(main, Camera.ForDisplay(ctx));
        main.Enabled = false;
        Assert.Null(Camera.Main);
        // Switched on again first, so that the null below can come only from the inactive object.
        main.Enabled = true;
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
