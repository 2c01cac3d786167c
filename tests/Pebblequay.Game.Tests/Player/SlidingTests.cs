/*
 * Drives a capsule on a floor into solid boxes with the joystick and checks how physics moves it.
 * OnFloorBeside builds the scene in one go (floor, the caller's obstacle, then the player) and
 * hands over a settled runtime that the calling test has to dispose. The theory measures how far
 * the character travels along the obstacle's face, and the fact counts trigger contacts after a
 * head-on push. Frames last 0.02 s, so a frame count converts directly into the seconds the checks
 * speak of.
 */
namespace Pebblequay.Game.Tests.Player;

/// <summary>Walking into a rail, a wall or a post at an angle slides the character along it.</summary>
public class SlidingTests
{
    private static (GameRuntime g, PlayerController p) OnFloorBeside(Action build)
    {
        var g = new GameRuntime();
        Physics.deterministic = true;
        var p = g.Build(() =>
        {
            var floor = new GameObject("Floor") { tag = "Ground" };
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, level with the
            // capsule's lower end (0.9 - 1.8 / 2).
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            build();
            var p = PlayerFixture.AddPlayer();
            p.speedMoving = 5f;
            var body = p.GetComponent<Rigidbody>()!;
            // The fixture switches gravity off because it has no ground. Here there is a floor,
            // and the frozen rotation keeps the capsule upright when it hits something off centre.
            body.useGravity = true;
            body.constraints = RigidbodyConstraints.FreezeRotation;
            var capsule = p.gameObject.AddComponent<CapsuleCollider>();
            capsule.radius = 0.35f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0f, 0.9f, 0f);
            return p;
        });
        // Ten frames, 0.2 s, let the player start and come to rest before any steering.
        g.Frames(10);
        return (g, p);
    }

    private static void Box(string name, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// The name selects the obstacle in the test's switch, where a name without a case of its own
    /// gets the wall.
    /// </summary>
    public static TheoryData<string, Vector2, Vector3> Cases => new()
    {
        // what stands in the way, the joystick's deflection (x right, y forward), the way it should slide
        { "rail along z on the right", new Vector2(0.7f, 0.7f), Vector3.UnitZ },
        { "rail along z on the right", new Vector2(0.9f, 0.3f), Vector3.UnitZ },
        { "rail end ahead", new Vector2(0.4f, 0.9f), Vector3.UnitX },
        { "wall at 30 degrees ahead", new Vector2(0f, 1f), new Vector3(MathF.Cos(MathF.PI / 6f), 0f, MathF.Sin(MathF.PI / 6f)) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void WalkingIntoAnObstacleAtAnAngleSlidesAlongIt(string obstacle, Vector2 stick, Vector3 along)
    {
        var (g, p) = OnFloorBeside(() =>
        {
            switch (obstacle)
            {
                // The near face is at x = 0.8 - 0.075 = 0.725, so the capsule of radius 0.35 first
                // has to close a gap of 0.375.
                case "rail along z on the right": Box("Rail", new Vector3(0.8f, 0.5f, 3f), new Vector3(0.15f, 2f, 10f)); break;
                case "rail end ahead": Box("Rail", new Vector3(0f, 0.5f, 5.7f), new Vector3(0.15f, 2f, 10f)); break;
                // Turned by -30 degrees, the box's long side runs along (cos 30, sin 30) in x and
                // z, the direction its case expects.
                default: Box("Wall", new Vector3(0f, 0.5f, 1.2f), new Vector3(20f, 2f, 0.3f), -30f); break;
            }
        });
        using (g)
        {
            g.Steer(stick, 60); // press, then a second of holding the stick over
            // Measuring starts only here, so the approach to the obstacle does not count as
            // sliding.
            var moved = p.transform.position;
            g.Steer(stick, 90);
            var step = p.transform.position - moved;
            step.Y = 0f;
            float slid = Vector3.Dot(step, Vector3.Normalize(along));
            Assert.True(slid > 1.5f, $"slid {slid:0.00} along {along} in 1.8 s ({step})");
            Assert.Equal(0, g.rt.exceptionCount);
        }
    }

    private sealed class StayCounter : Behaviour
    {
        public int stays;
        public override void OnTriggerStay(Collider other) { if (other.gameObject.tag == "Player") stays++; }
    }

    [Fact]
    public void PressedStraightIntoARailAndLeftStandingTheCharacterStillTouchesWhatItStandsIn()
    {
        // A pen's reach round the character, as at the fence where the pour button comes up.
        StayCounter reach = null!;
        var (g, p) = OnFloorBeside(() =>
        {
            Box("Rail", new Vector3(0f, 0.5f, 0.6f), new Vector3(10f, 2f, 0.15f));
            var zone = new GameObject("Reach");
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(6f, 3f, 6f);
            reach = zone.AddComponent<StayCounter>();
        });
        using (g)
        {
            g.Steer(Vector2.UnitY, 60); // straight into the rail: the slide leaves nothing of the steering
            g.Steer(null, 150);         // and three seconds standing there
            // Read after the long stand, so only the next ten steps count: the body must still be
            // awake and every step must report the contact.
            int before = reach.stays;
            g.Steer(null, 10);
            Assert.False(p.rb.IsSleeping());
            Assert.True(reach.stays - before >= 10, $"{reach.stays - before} lasting contacts in 10 steps");
            Assert.Equal(0, g.rt.exceptionCount);
        }
    }
}
