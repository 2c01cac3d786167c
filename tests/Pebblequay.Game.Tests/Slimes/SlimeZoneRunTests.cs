
/*
 * Runs the slime demo scene frame by frame at 60 frames a second and measures how the bodies
 * behave over time. One test lets the slimes wander and tracks depth, distance, speed, travel and
 * squashing; the other drives them against the fence. Both gather extremes over the whole run and
 * judge them at the end, so a failure gives the worst value but not its frame. GroundHeight
 * supplies the terrain under a point, since the island is not flat enough to compare with a fixed
 * height.
 */
namespace Pebblequay.Game.Tests.Slimes;

/// <summary>The demo zone run headless, as the executable would, for two minutes of game time.</summary>
public class SlimeZoneRunTests
{
    [Fact]
    public void TenWildSlimesLiveTwoMinutesOnTheirIslandAboveTheGroundAndKeepMoving()
    {
        using var rt = new Runtime(seed: 7) { rethrowExceptions = true };
        Physics.deterministic = true;
        rt.RegisterScene(SlimeZoneDemo.Name, GameScenes.Find(SlimeZoneDemo.Name)!.buildIndex, SlimeZoneDemo.Build);
        rt.LoadSceneNow(SlimeZoneDemo.Name);
        const float dt = 1f / 60f;
        // The slimes are looked up after one frame, once the scene has been running.
        rt.Frame(dt);
        var slimes = Object.FindObjectsOfType<Slime>();
        Assert.Equal(SlimeZoneDemo.SlimeCount, slimes.Count);
        // The surfaces are looked at once a second; meshing every frame would only make the run slow.
        void Meshers(bool on)
        {
            foreach (var s in slimes) s.mCBlob.enabled = on;
        }
        Meshers(false);

        var island = FindObject("Ground").GetComponent<MeshFilter>()!.sharedMesh!;
        var path = new float[slimes.Count];
        var last = slimes.Select(s => s.transform.position).ToArray();
        float lowestPart = float.MaxValue, lowestSurface = float.MaxValue, farthest = 0f, fastest = 0f;
        float spreadSeen = 0f;
        int frames = (int)(120f / dt);
        for (int f = 0; f < frames; f++)
        {
            // True on the last frame of each second (f = 59, 119, ...). The mesher is on for just
            // that frame, so the surface read below belongs to the current pose.
            bool look = f % 60 == 59;
            if (look) Meshers(true);
            rt.Frame(dt);
            if (look) Meshers(false);
            // Parts are measured on every sixth frame and on the frames where the surface is
            // looked at.
            if (f % 6 != 0 && !look) continue;
            for (int k = 0; k < slimes.Count; k++)
            {
                var s = slimes[k];
                Assert.True(s.gameObject.activeInHierarchy, "the zone fell asleep with the player in it");
                float minY = float.MaxValue, maxY = float.MinValue;
                foreach (var part in s.slimeParts)
                {
                    var p = part.position;
                    var capsule = part.GetComponent<CapsuleCollider>()!;
                    // The capsule is taken as upright: its lowest point is half its scaled height
                    // below the centre. With height 1, scale 0.5 and a centre at 0.3, that is
                    // 0.05.
                    float bottom = p.Y - capsule.height * 0.5f * part.transform.lossyScale.Y;
                    lowestPart = MathF.Min(lowestPart, bottom - GroundHeight(island, p.X, p.Z));
                    // The larger of |x| and |z| is the distance that counts against a square fence
                    // centred on the origin.
                    farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
                    fastest = MathF.Max(fastest, part.velocity.Length());
                    minY = MathF.Min(minY, p.Y);
                    maxY = MathF.Max(maxY, p.Y);
                }
                spreadSeen = MathF.Max(spreadSeen, maxY - minY);
                // Adds up straight steps between samples, so hopping to and fro counts as travel
                // even if the slime ends where it began.
                path[k] += Vector3.Distance(last[k], s.transform.position);
                last[k] = s.transform.position;
            }
            if (look)
                foreach (var s in slimes)
                {
                    var mesh = s.GetComponent<MeshFilter>()!.sharedMesh!;
                    var m = s.transform.localToWorldMatrix;
                    // The mesh holds its arrays at fixed sizes; only vertices used by triangles count.
                    var tris = mesh.triangles;
                    var verts = mesh.vertices;
                    var low = new Vector3(0f, float.MaxValue, 0f);
                    for (int t = 0; t < tris.Length; t += 3)
                    {
                        // A triangle with the same index three times is an unused slot in the
                        // fixed-size array; counting its vertex could invent a low point.
                        if (tris[t] == tris[t + 1] && tris[t + 1] == tris[t + 2]) continue;
                        for (int c = 0; c < 3; c++)
                        {
                            var v = Vector3.Transform(verts[tris[t + c]], m);
                            if (v.Y < low.Y) low = v;
                        }
                    }
                    // The body's lowest point against the grass right under it.
                    if (low.Y < float.MaxValue) lowestSurface = MathF.Min(lowestSurface, low.Y - GroundHeight(island, low.X, low.Z));
                }
        }

        // Heights are above the grass right under each point. The drawn body never dips into it by more than a
        // sliver; the carrying capsules only by the contact solver's give on landing.
        Assert.True(lowestSurface > -0.03f, $"a body surface sank to {lowestSurface}");
        Assert.True(lowestPart > -0.04f, $"a part sank to {lowestPart}");
        // With no surface seen, lowestSurface would still be float.MaxValue and pass the depth
        // check above, so that case is ruled out here.
        Assert.True(lowestSurface < float.MaxValue, "no surface was drawn");
        Assert.True(farthest < SlimeZoneDemo.FenceHalf, $"a part got to {farthest} from the middle, past the fence");
        Assert.True(fastest < 12f, $"a part flew at {fastest} m/s");
        Assert.All(path, p => Assert.True(p > 0.5f, $"a slime only travelled {p} m"));
        Assert.True(spreadSeen > 0.05f, "the bodies never squashed");
        Assert.Equal(0, rt.exceptionCount);
    }

    [Fact]
    public void SlimesDrivenAtTheFenceAsHardAsAMergePullsStayBehindIt()
    {
        using var rt = LoadDemo();
        var slimes = Object.FindObjectsOfType<Slime>();
        float farthest = 0f;
        // 20 s of hops of length 5 (a merge's pull), towards +x and then towards -z.
        for (int f = 0; f < 1200; f++)
        {
            // The length is sqrt(4.6² + 1.9²), about 4.98. The push turns after 600 frames, or 10
            // s, so two sides of the fence are tried.
            var push = f < 600 ? new Vector3(4.6f, 1.9f, 0f) : new Vector3(0f, 1.9f, -4.6f);
            foreach (var s in slimes)
            {
                // Written again before each frame, so that a direction the slime picks for itself
                // cannot last.
                s.direction = push;
                s.moveTimer = 10f;
            }
            rt.Frame(1f / 60f);
            foreach (var s in slimes)
                foreach (var part in s.slimeParts)
                    farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(part.position.X), MathF.Abs(part.position.Z)));
        }
        // The lower bound gives the upper one its meaning: a run in which no part came near the
        // fence would prove nothing about it.
        Assert.True(farthest > SlimeZoneDemo.FenceHalf - 0.6f, $"the slimes never got to the fence ({farthest})");
        Assert.True(farthest < SlimeZoneDemo.FenceHalf, $"a part got through the fence to {farthest}");
    }

    /// <summary>
    /// Loads the demo and steps one frame before looking up the slimes to switch their meshers off.
    /// The caller owns the runtime and must dispose it.
    /// </summary>
    private static Runtime LoadDemo()
    {
        var rt = new Runtime(seed: 7) { rethrowExceptions = true };
        Physics.deterministic = true;
        rt.RegisterScene(SlimeZoneDemo.Name, GameScenes.Find(SlimeZoneDemo.Name)!.buildIndex, SlimeZoneDemo.Build);
        rt.LoadSceneNow(SlimeZoneDemo.Name);
        rt.Frame(1f / 60f);
        foreach (var s in Object.FindObjectsOfType<Slime>()) s.mCBlob.enabled = false; // nobody looks here
        return rt;
    }

    /// <summary>
    /// First throws when no object with a mesh has this name, so a renamed island fails at once.
    /// </summary>
    private static GameObject FindObject(string name) => Object.FindObjectsOfType<MeshFilter>().First(f => f.gameObject.name == name).gameObject;

    /// <summary>The height of the island's top surface at (x, z): the highest upward-facing triangle over that point.</summary>
    private static float GroundHeight(Mesh mesh, float x, float z)
    {
        // The vertices are used as they are, so the mesh's own coordinates must match the world's.
        var v = mesh.vertices;
        var t = mesh.triangles;
        float best = float.MinValue;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            // Twice the signed area of the triangle seen from above. Near zero it is a vertical
            // wall or a sliver, which has no single height at a point and would make the divisions
            // below blow up.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            // l1, l2 and l3 are the weights of a, b and c at the point. For corners (0,0), (1,0)
            // and (0,1) in x and z, the point (0.25, 0.25) gets 0.5, 0.25 and 0.25.
            float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float l3 = 1f - l1 - l2;
            // A negative weight means that the point lies outside. The small slack keeps a point
            // on a shared edge from being missed by both triangles through rounding.
            if (l1 < -1e-5f || l2 < -1e-5f || l3 < -1e-5f) continue;
            best = MathF.Max(best, l1 * a.Y + l2 * b.Y + l3 * c.Y);
        }
        Assert.True(best > float.MinValue, $"({x}, {z}) is off the island");
        return best;
    }
}
