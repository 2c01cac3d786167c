/*
 * Tests how CameraController places a rig on its target and a child camera behind it, and how a
 * CameraDelta zone changes the controller's offset. BuildRig makes the rig and target inside a
 * runtime, and the tests then change the controller's fields or call its methods, stepping frames
 * where movement matters. FollowPoint gives the expected resting place of the camera relative to
 * the rig.
 */
namespace Pebblequay.Game.Tests.World;

public class CameraControllerTests
{
    /// <summary>A rig whose camera looks down at 40 degrees, following a target at (2, 0, 3).</summary>
    private static (CameraController rig, Transform target) BuildRig(GameRuntime g, float speedFollowing, float distance = 8f)
        => g.Build(() =>
        {
            var target = new GameObject("Player").transform;
            target.position = new Vector3(2, 0, 3);
            var rig = new GameObject("CameraRig");
            var cam = new GameObject("Camera");
            cam.transform.SetParent(rig.transform, false);
            cam.transform.localRotation = EulerMath.FromEuler(40, 0, 0);
            // The fields are set after AddComponent, yet creation records them: a distance of 9
            // ends up in resetDistance. Keep these assignments inside the Build callback.
            var cc = rig.AddComponent<CameraController>();
            cc.camera = cam.AddComponent<Camera>();
            cc.followingTarget = target;
            cc.speedFollowing = speedFollowing;
            cc.distance = distance;
            return (cc, target);
        });

    /// <summary>
    /// The rig is not turned in these tests, so the camera's world forward also serves as a
    /// direction in rig space. At 40 degrees down and distance 8 the point is about (0, 6.14,
    /// -6.13), with the one unit lift included.
    /// </summary>
    private static Vector3 FollowPoint(CameraController cc) => cc.camera.transform.forward * -cc.distance + Vector3.UnitY;

    [Fact]
    public void CreationPutsTheCameraSixAndAHalfBackAndRecordsRotationAndDistance()
    {
        using var g = new GameRuntime();
        var (cc, _) = BuildRig(g, 5f, distance: 9f);
        // The starting offset is 6.5 whatever the distance, here 9, and has no lift; the follow
        // point only comes in once frames run.
        AssertNear(cc.camera.transform.forward * -6.5f, cc.camera.transform.localPosition);
        Assert.Equal(cc.camera.transform.rotation, cc.startRotation);
        Assert.Equal(9f, cc.resetDistance);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(1000f)]
    public void AtARateOfOneOrMoreTheCameraSitsOnItsFollowPointEveryFrame(float speedFollowing)
    {
        using var g = new GameRuntime();
        var (cc, target) = BuildRig(g, speedFollowing);
        // A frame covers speedFollowing * 0.02 of the way, so 50 gives exactly 1. A speed of 1000
        // gives 20, which would overshoot unless the share is held to 1; moving both target and
        // distance in each pass would expose that.
        for (int i = 0; i < 5; i++)
        {
            target.position += new Vector3(0.3f, 0, 0.1f);
            cc.distance += 0.5f;
            g.Frames(1);
            Assert.Equal(target.position, cc.transform.position);
            AssertNear(FollowPoint(cc), cc.camera.transform.localPosition);
        }
    }

    [Fact]
    public void ARaisedDistanceEasesTheCameraBackAlongItsViewKeepingTheOneUnitLift()
    {
        using var g = new GameRuntime();
        var (cc, _) = BuildRig(g, 50f);
        // At speed 50 this frame puts the camera right on its follow point, which is why last can
        // start at 8.
        g.Frames(1);
        cc.speedFollowing = 5f; // 0.1 of the way per frame
        cc.distance = 12f;
        float last = 8f;
        for (int i = 0; i < 30; i++)
        {
            g.Frames(1);
            var offset = cc.camera.transform.localPosition - Vector3.UnitY;
            // Still on the viewing line through the lifted point...
            Assert.True(Vector3.Cross(Vector3.Normalize(offset), cc.camera.transform.forward).Length() < 1e-4f);
            float back = offset.Length();
            // ...and going back a little each frame, never past the new distance.
            Assert.True(back > last && back < 12f, $"frame {i}: {back}");
            last = back;
        }
        // Each frame leaves 0.9 of the gap, so 8 becomes 8.4, then 8.76. After 30 frames the gap
        // is 4 * 0.9^30, about 0.17, which puts the camera near 11.83.
        Assert.True(last > 11.8f);
    }

    [Fact]
    public void ResetDistanceRestoresTheAuthoredDistanceExactly()
    {
        using var g = new GameRuntime();
        var (cc, _) = BuildRig(g, 5f, distance: 7.3f);
        for (int i = 0; i < 37; i++) cc.distance += 0.1f;
        cc.ResetDistance();
        // Compared without a tolerance: taking the 37 additions off again could leave a rounding
        // error, so the recorded value itself has to come back.
        Assert.Equal(7.3f, cc.distance);
    }

    [Fact]
    public void AStationViewHoldsTheRigUntilMoveToNothingWhichAlsoStopsOthersSequences()
    {
        using var g = new GameRuntime();
        var (cc, target) = BuildRig(g, 50f);
        g.Frames(1);
        var station = new GameObject("CameraTarget").transform;
        station.position = new Vector3(20, 10, 0);
        station.rotation = EulerMath.FromEuler(60, 90, 0);
        bool seasonRan = false;
        IEnumerator<Wait> Season()
        {
            // The sequence has no end of its own, so a false isRunning later shows that it was
            // stopped from outside.
            while (true)
            {
                seasonRan = true;
                yield return Wait.NextFrame;
            }
        }
        var season = cc.StartSequence(Season());

        cc.MoveTo(station);
        var rigAt = cc.transform.position;
        float before = Vector3.Distance(cc.camera.transform.position, station.position);
        for (int i = 0; i < 20; i++)
        {
            target.position += new Vector3(1, 0, 0);
            g.Frames(1);
        }
        // The target has gone 20 units along X by now, so an equal position shows that the rig was
        // held, not merely slow.
        Assert.Equal(rigAt, cc.transform.position);
        Assert.True(Vector3.Distance(cc.camera.transform.position, station.position) < before * 0.5f);

        cc.SetMoveNull();
        Assert.False(season.isRunning);
        // Cleared after the stop, so that one more step of the sequence in the next frame would
        // show.
        seasonRan = false;
        g.Frames(1);
        Assert.False(seasonRan);
        // An exact match after a single frame works because speed 50 covers the whole way at once.
        Assert.Equal(target.position, cc.transform.position);
    }

    [Fact]
    public void ACameraZoneHandsItsOffsetOnlyToThePlayerAndClearsItOnExit()
    {
        using var g = new GameRuntime();
        var (cc, _) = BuildRig(g, 5f);
        var (zone, player, slime) = g.Build(() =>
        {
            var z = new GameObject("CameraZone").AddComponent<CameraDelta>();
            z.cameraController = cc;
            z.deltaPosition = new Vector3(0, 2, -1);
            var p = new GameObject("Player") { tag = "Player" }.AddComponent<SphereCollider>();
            var s = new GameObject("Slime") { tag = "Slime" }.AddComponent<SphereCollider>();
            return (z, p, s);
        });
        // The trigger methods are called by hand, so no physics step or overlap is needed. The
        // slime goes first, while the offset is still zero, and leaves while the player is inside,
        // to show that its exit does not clear the player's offset.
        zone.OnTriggerEnter(slime);
        Assert.Equal(Vector3.Zero, cc.deltaPosition);
        zone.OnTriggerEnter(player);
        Assert.Equal(new Vector3(0, 2, -1), cc.deltaPosition);
        zone.OnTriggerExit(slime);
        Assert.Equal(new Vector3(0, 2, -1), cc.deltaPosition);
        zone.OnTriggerExit(player);
        Assert.Equal(Vector3.Zero, cc.deltaPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
