/*
 * Checks that a camera's conversions between world points, screen points and rays agree with each
 * other, and how the main camera is chosen. MakeCamera gives the projection tests a camera that is
 * moved and turned about all three axes, so a mistake in one axis cannot hide behind a zero. A
 * screen point carries pixels in X and Y and the distance along the view direction in Z, which the
 * way back to world space needs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// The points are in the camera's own space, where Z is the depth in front of it, and cover
    /// both kinds of projection on and off the centre line.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 10f },
        { false, 3f, -2f, 25f },
        { false, -7.5f, 4f, 3f },
        { true, 2f, 1.5f, 8f },
        { true, -4f, -3f, 40f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_returns_the_point(bool orthographic, float x, float y, float z)
    {
        using var world = new World();
        var camera = MakeCamera(orthographic);
        var point = camera.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = camera.WorldToScreenPoint(point);
        var back = camera.ScreenToWorldPoint(screen);

        // The depth is in world units along the view axis, not a normalised value, so it must
        // equal the local Z of the point.
        Assert.Equal(z, screen.Z, 3);
        AssertClose(point, back);
    }

    [Fact]
    public void Screen_points_count_from_the_bottom_left_and_behind_the_camera_is_negative_depth()
    {
        using var world = new World();
        var camera = MakeCamera(orthographic: false);
        var centre = camera.WorldToScreenPoint(camera.Transform.Position + (camera.Transform.Forward * 10f));
        var above = camera.WorldToScreenPoint(camera.Transform.Position + (camera.Transform.Forward * 10f) + camera.Transform.Up);
        var right = camera.WorldToScreenPoint(camera.Transform.Position + (camera.Transform.Forward * 10f) + camera.Transform.Right);
        // This point lies one unit behind the camera. The sign of its depth is what tells it from
        // a point in front.
        var behind = camera.WorldToScreenPoint(camera.Transform.Position - camera.Transform.Forward);

        // The centre at 640, 360 means a screen of 1280 by 720, which the test relies on without
        // setting it.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(above.Y > centre.Y);
        // Moving along the camera's own up and right must raise Y and X, which fixes the origin at
        // the bottom left even though the camera is rolled.
        Assert.True(right.X > centre.X);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_what_is_drawn_there()
    {
        using var world = new World();
        var camera = MakeCamera(orthographic: false);
        var target = new Vector3(4f, 1f, 12f);
        var screen = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var centreRay = camera.ScreenPointToRay(new Vector2(640f, 360f));

        // The direction is measured from the ray's own origin, as the ray starts on the near plane
        // and not at the camera. A dot product of unit vectors close to 1 means they run the same
        // way.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        Assert.True(Vector3.Dot(centreRay.Direction, camera.Transform.Forward) > 0.99999f);
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(centreRay.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void The_main_camera_is_the_marked_one_else_the_first_enabled()
    {
        using var world = new World();
        // Main is read again after each change below, so a result remembered from an earlier call
        // would fail.
        var first = new GameObject("First").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        var tagged = new GameObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        // The mark alone is not enough: a disabled camera is passed over and the choice falls back
        // to the first one.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        // A camera on an inactive object counts as disabled too, and with none left the result is
        // null, not an exception.
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Callers create the World before calling this. Both the size and the field of view are set
    /// whatever the projection, so the two kinds differ only in the flag.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(1f, 2f, -3f);
        go.Transform.EulerAngles = new Vector3(15f, 30f, 5f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        camera.FieldOfView = 55f;
        return camera;
    }

    /// <summary>
    /// Allows an error of a thousandth of a unit, since the trip through the projection and back
    /// rounds the floats.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}");
    }
}
