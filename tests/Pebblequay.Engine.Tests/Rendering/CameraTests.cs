/*
 * Checks the camera's mapping between world and screen, its choice of main camera and its sphere
 * visibility test against values worked out by hand. Tests that need a scene open a Runtime first
 * and then call MakeCamera, which also sets the screen size on the Camera type; the depth test
 * calls Camera.Perspective alone. Screen points carry pixels in X and Y, and depth along the view
 * axis in Z. The default 1280 by 720 screen puts the centre at (640, 360), which the pixel
 * assertions rely on where no other size is passed.
 */
namespace Pebblequay.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, int width = 1280, int height = 720)
    {
        Camera.SetScreenSize(width, height);
        var go = new GameObject("Camera");
        go.transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    public static TheoryData<Vector3, string> Directions => new()
    {
        // Looking along +z from the origin: x is right, y is up (screen y grows downwards).
        { new Vector3(2f, 0f, 10f), "right" },
        { new Vector3(-2f, 0f, 10f), "left" },
        { new Vector3(0f, 2f, 10f), "up" },
        { new Vector3(0f, -2f, 10f), "down" },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void World_axes_land_where_a_left_handed_camera_shows_them(Vector3 world, string side)
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var s = cam.WorldToScreenPoint(world);
        // Z is distance along the view axis, not straight-line distance, so a point 2 to the side
        // at z = 10 still gives exactly 10.
        Assert.Equal(10f, s.Z, 3);
        switch (side)
        {
            case "right": Assert.True(s.X > 640f + 50f && MathF.Abs(s.Y - 360f) < 0.01f, $"{s}"); break;
            case "left": Assert.True(s.X < 640f - 50f && MathF.Abs(s.Y - 360f) < 0.01f, $"{s}"); break;
            case "up": Assert.True(s.Y < 360f - 50f && MathF.Abs(s.X - 640f) < 0.01f, $"{s}"); break;
            default: Assert.True(s.Y > 360f + 50f && MathF.Abs(s.X - 640f) < 0.01f, $"{s}"); break;
        }
    }

    [Fact]
    public void A_point_on_the_view_axis_is_at_the_centre_and_one_behind_has_negative_depth()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), EulerMath.FromEuler(0f, 90f, 0f));
        // A yaw of 90 degrees looks along +x.
        var ahead = cam.WorldToScreenPoint(new Vector3(6f, 2f, 3f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(5f, ahead.Z, 3);
        // The camera stands at x = 1 looking along +x, so x = -4 is 5 units behind it; the sign of
        // Z is what tells such a point from a visible one.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-4f, 2f, 3f)).Z < 0f);
    }

    [Fact]
    public void The_vertical_field_of_view_reaches_the_top_edge()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.fieldOfView = 90f;
        // At 45 degrees up (tan = 1) a point sits on the top edge; at 45 degrees right it is inside a wide screen.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0f, 5f, 5f)).Y, 2);
        // With tan 45° = 1 spanning the 360 pixels from centre to top, the same slope sideways
        // also moves 360 pixels, to 1000 of 1280. A stretched aspect ratio would break this.
        Assert.Equal(640f + 360f, cam.WorldToScreenPoint(new Vector3(5f, 0f, 5f)).X, 2);
    }

    [Fact]
    public void Screen_points_and_rays_invert_the_projection_for_a_turned_camera()
    {
        using var rt = new Runtime();
        // Pitch, yaw and roll are all non-zero and the screen is not 16:9, so a swapped axis, a
        // wrong rotation order or a fixed aspect ratio cannot cancel out.
        var cam = MakeCamera(new Vector3(3f, 5f, -8f), EulerMath.FromEuler(25f, -30f, 5f), 1024, 600);
        Vector3[] points = [new(0f, 0f, 0f), new(-4f, 1f, 6f), new(2f, -1f, -2f)];
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");

            // The ray gets no depth, so it is checked by direction: for unit vectors a dot product
            // above 0.99999 means less than about 0.26 degrees apart.
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toPoint = Vector3.Normalize(p - ray.origin);
            Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.99999f, $"the ray through {s} misses {p}");
        }
        var centreRay = cam.ScreenPointToRay(new Vector2(512f, 300f));
        Assert.True(Vector3.Dot(centreRay.direction, cam.transform.forward) > 0.99999f);
        // Rays start on the near plane rather than at the camera, which is why the loop measures
        // its direction from ray.origin.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(centreRay.origin - cam.transform.position, cam.transform.forward), 4);
    }

    [Fact]
    public void The_projection_maps_the_near_and_far_planes_to_the_ends_of_gl_depth()
    {
        var p = Camera.Perspective(60f, 16f / 9f, 0.5f, 200f);
        static float Ndc(Matrix4x4 m, float z)
        {
            // The point is a row vector multiplied by the matrix; dividing by W afterwards gives
            // the normalised depth.
            var c = Vector4.Transform(new Vector4(0f, 0f, z, 1f), m);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(p, 0.5f), 4);
        Assert.Equal(1f, Ndc(p, 200f), 3);
        Assert.InRange(Ndc(p, 10f), -1f, 1f);
    }

    [Fact]
    public void Main_is_the_earliest_created_active_enabled_camera()
    {
        using var rt = new Runtime();
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var second = MakeCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(first, Camera.main);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main);

        first.gameObject.SetActive(false);
        Assert.Same(second, Camera.main);
        // Immediate destruction is needed because no frame runs before the next assertion.
        Object.DestroyImmediate(second.gameObject);
        Assert.Null(Camera.main);
        first.gameObject.SetActive(true);
        Assert.Same(first, Camera.main);
        Assert.Single(Camera.allCameras);
    }
    /// <summary>
    /// The edge cases follow from distance to a slanted plane, not from height or width alone. The
    /// top plane is y = z, so (0, 10.6, 10) lies 0.6 / √2 = 0.42 outside and a radius of 0.5
    /// reaches it, while 11.0 lies 0.71 outside. On the left, 19.5 is 1.72 past the edge at 17.78,
    /// or 0.84 from the plane: too far for 0.5, near enough for 1.5.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Balls => new()
    {
        // Camera at the origin looking along +z, 90 degrees vertically, 16:9 (so the sides are at |x| = 1.78 z).
        { new Vector3(0f, 0f, 10f), 0.5f, true },      // ahead
        { new Vector3(0f, 0f, -3f), 0.5f, false },     // behind
        { new Vector3(0f, 0f, -0.3f), 0.5f, true },    // behind, but reaching past the near plane
        { new Vector3(0f, 10.6f, 10f), 0.5f, true },   // its edge over the top edge of the view
        { new Vector3(0f, 11.0f, 10f), 0.5f, false },  // just above it
        { new Vector3(-19.5f, 0f, 10f), 0.5f, false }, // left of the view
        { new Vector3(-19.5f, 0f, 10f), 1.5f, true },  // the same, larger
        { new Vector3(0f, 0f, 60.3f), 0.5f, true },    // straddling the far plane
        { new Vector3(0f, 0f, 61f), 0.5f, false },     // past it
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void A_ball_is_seen_when_any_part_of_it_is_inside_the_view(Vector3 centre, float radius, bool seen)
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.fieldOfView = 90f;
        // The last two rows depend on this: 60.3 - 0.5 falls short of 60, 61 - 0.5 does not.
        cam.farClipPlane = 60f;
        Assert.Equal(seen, cam.SeesSphere(centre, radius));
    }
}
