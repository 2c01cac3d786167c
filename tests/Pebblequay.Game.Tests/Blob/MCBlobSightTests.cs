
namespace Pebblequay.Game.Tests.Blob;

public class MCBlobSightTests
{
    /// <summary>A two-part body one metre across at <paramref name="at"/>, a camera at the origin looking along +z, and a sun.</summary>
    private static (TestRuntime game, MCBlob blob, Camera cam, Light sun) Scene(Vector3 at, Quaternion sunRotation)
    {
        var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        rt.windowDraws = true;
        var blob = BlobFixture.Build(rt, (new Vector3(-0.1f, 0f, 0f), 0.12f), (new Vector3(0.1f, 0f, 0f), 0.12f));
        blob.transform.position = at;
        var (cam, sun) = rt.Construct(() =>
        {
            var c = new GameObject("Camera").AddComponent<Camera>();
            var s = new GameObject("Sun").AddComponent<Light>();
            s.transform.rotation = sunRotation;
            return (c, s);
        });
        Camera.SetScreenSize(1280, 720);
        return (game, blob, cam, sun);
    }

    private static List<(Vector3, Vector3, Vector3)> Corners(Mesh mesh)
    {
        var v = mesh.vertices;
        return BlobFixture.LiveTriangles(mesh).Select(t => (v[t.a], v[t.b], v[t.c])).ToList();
    }

    private static readonly Quaternion SunFromAbove = EulerMath.FromEuler(90f, 0f, 0f);

    /// <summary>Moves the second part to <paramref name="x"/> and runs a frame: whether the surface was made again.</summary>
    private static bool RemadeAfterAMove(TestRuntime game, MCBlob blob, float x)
    {
        var mesh = BlobFixture.MeshOf(blob);
        int version = mesh.version;
        blob.BlobObjectsLocations[1].transform.localPosition = new Vector3(x, 0f, 0f);
        game.Frame();
        return mesh.version > version;
    }

    [Fact]
    public void A_body_nobody_sees_keeps_its_surface_until_it_is_seen_again_and_then_is_current()
    {
        var (game, blob, cam, _) = Scene(new Vector3(0f, 0f, -6f), SunFromAbove);
        using var _g = game;
        game.Frame(); // the first surface is always made
        var mesh = BlobFixture.MeshOf(blob);
        int version = mesh.version;
        Assert.True(blob.triP > 0);

        Assert.False(RemadeAfterAMove(game, blob, 0.2f)); // behind the camera: nothing remade

        cam.transform.rotation = EulerMath.FromEuler(0f, 180f, 0f); // turn round
        game.Frame();
        Assert.True(mesh.version > version);
        var seen = Corners(mesh);

        // The surface is the one a mesher that never waited makes from the same parts.
        using var fresh = new TestRuntime(0, frameTime: 1f / 60);
        var other = BlobFixture.Build(fresh.rt, (new Vector3(-0.1f, 0f, 0f), 0.12f), (new Vector3(0.2f, 0f, 0f), 0.12f));
        other.transform.position = blob.transform.position;
        fresh.Frame();
        Assert.Equal(Corners(BlobFixture.MeshOf(other)), seen);
    }

    [Fact]
    public void A_body_just_out_of_view_is_remade_while_its_shadow_may_fall_into_view()
    {
        // Above the top edge of the view; a sun from straight above throws its shadow down into the view.
        var (game, blob, _, sun) = Scene(new Vector3(0f, 8.5f, 10f), SunFromAbove);
        using var _g = game;
        game.Frame();
        Assert.True(RemadeAfterAMove(game, blob, 0.2f));

        // With the sun low behind the camera the shadow falls away from the view, and the body waits.
        sun.transform.rotation = EulerMath.FromEuler(-60f, 0f, 0f);
        Assert.False(RemadeAfterAMove(game, blob, 0.25f));
    }

    [Fact]
    public void Without_a_host_that_draws_every_pass_runs()
    {
        var (game, blob, _, _) = Scene(new Vector3(0f, 0f, -6f), SunFromAbove);
        using var _g = game;
        game.rt.windowDraws = false;
        game.Frame();
        Assert.True(RemadeAfterAMove(game, blob, 0.2f));
    }
}
