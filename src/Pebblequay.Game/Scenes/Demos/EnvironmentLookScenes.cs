namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// Look scenes for the environment effects and the rating invitation, each on a small island with the map's own
/// player rig: the character walks behind a tree (which fades) and out again; the character walks from a green
/// meadow into an autumn grove whose colour spreads over the island; the HUD shows the rating invitation.
/// </summary>
public static class EnvironmentLookScenes
{
    public const string TreeHiderName = "tree-hider";
    public const int TreeHiderBuildIndex = 740;
    public const string SeasonZoneName = "season-zone";
    public const int SeasonZoneBuildIndex = 741;
    public const string RateInvitationName = "rate-invitation";
    public const int RateInvitationBuildIndex = 742;
    /// <summary>The rating invitation answered with five stars half a second after it shows, as a pleased player would.</summary>
    public const string RateGivenName = "rate-given";
    public const int RateGivenBuildIndex = 743;

    /// <summary>Where the tree stands; the character starts on its far side from the camera.</summary>
    public static readonly Vector3 treeAt = new(0f, 0f, 4f);

    private static (PlayerRig.Result rig, GameObject island) Island(Vector3 home)
    {
        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        levelManager.nextMapName = TreeHiderName;
        var rig = PlayerRig.Build(levelManager, home, []);
        Atmosphere.Apply("meadow", rig.cameraController.camera, rig.sun);
        var island = MapScenery.Island("LookIsland", Vector3.Zero, seed: 21, radius: 14f, depth: 6f, wallRadius: 11.5f);
        return (rig, island);
    }

    /// <summary>Beside the tree, then behind it (it fades) until three seconds in, then beside it again (it comes back).</summary>
    public static void BuildTreeHider()
    {
        var behind = treeAt + new Vector3(0f, 0f, 1.3f);
        var beside = behind + new Vector3(2.6f, 0f, -0.6f);
        var (rig, _) = Island(beside);
        MapScenery.Tree(treeAt, 1.3f, pine: false, seed: 3);
        MapScenery.Tree(treeAt + new Vector3(-4f, 0f, 1.5f), 1.1f, pine: true, seed: 4);
        MapScenery.Rock(treeAt + new Vector3(-2.2f, 0f, -2.2f), 0.6f, 7);
        for (int i = 0; i < 6; i++) MapScenery.FlowerTuft(treeAt + new Vector3(-3f + i * 1.3f, 0f, -2.5f + (i % 2)), 11 + i);
        var walk = rig.player.gameObject.AddComponent<LookWalk>();
        walk.waypoints = [(0.6f, beside), (3f, behind), (10f, beside)];
    }

    /// <summary>A green island whose far half is an autumn grove: the character walks into it and the island turns.</summary>
    public static void BuildSeasonZone()
    {
        var start = new Vector3(0f, 0f, -4f);
        var (rig, island) = Island(start);
        SeasonZoneBuilder.Build("AutumnGrove", new Vector3(0f, 0f, 5f), new Vector3(22f, 4f, 12f), new Color(1f, 0.68f, 0.42f, 1f),
            island.GetComponent<MeshRenderer>()!, rig.cameraController);
        for (int i = 0; i < 5; i++) MapScenery.Tree(new Vector3(-6f + i * 3f, 0f, 7f + (i % 2) * 1.5f), 1.1f, pine: i % 2 == 0, seed: 20 + i);
        var walk = rig.player.gameObject.AddComponent<LookWalk>();
        walk.waypoints = [(2f, start), (3.5f, new Vector3(0f, 0f, 2.5f))];
    }

    /// <summary>The HUD with the rating invitation open, as the second pen's purchase leaves it.</summary>
    public static void BuildRateInvitation() => BuildRateInvitation(giveStars: 0);

    public static void BuildRateGiven() => BuildRateInvitation(giveStars: 5);

    private static void BuildRateInvitation(int giveStars)
    {
        var (rig, _) = Island(new Vector3(0f, 0f, -2f));
        MapScenery.Tree(new Vector3(-3f, 0f, 4f), 1.2f, pine: true, seed: 2);
        MapScenery.Tree(new Vector3(3.5f, 0f, 5f), 1.3f, pine: false, seed: 5);
        var look = rig.player.gameObject.AddComponent<LookRate>();
        look.social = rig.social;
        if (giveStars > 0) look.tap = rig.hud.rateStars[giveStars - 1];
    }

    /// <summary>Walks the character through timed waypoints: stands at each until its time, then walks to the next.</summary>
    public sealed class LookWalk : Behaviour
    {
        public (float untilSeconds, Vector3 at)[] waypoints = [];
        public float speed = 2.5f;
        private float elapsed;

        public override void FixedUpdate()
        {
            elapsed += Time.fixedDeltaTime;
            int i = 0;
            while (i < waypoints.Length - 1 && elapsed >= waypoints[i].untilSeconds) i++;
            var body = GetComponent<Rigidbody>()!;
            var to = waypoints[i].at;
            var d = new Vector3(to.X - body.position.X, 0f, to.Z - body.position.Z);
            if (d.Length() < 0.05f)
            {
                body.velocity = Vector3.Zero;
                return;
            }
            body.drag = 0f;
            body.velocity = Vector3.Normalize(d) * speed;
            transform.rotation = EulerMath.FromEuler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        }
    }

    /// <summary>Shows the rating invitation once the HUD has started; with a star to tap, taps it half a second later if it shows.</summary>
    public sealed class LookRate : Behaviour
    {
        public SocialManager social = null!;
        public Button? tap;
        private readonly Wait half = Wait.Seconds(0.5f);

        public override void Start()
        {
            social.TryRate();
            if (tap is not null) StartSequence(Tap());
        }

        private IEnumerator<Wait> Tap()
        {
            yield return half;
            if (UI.instance.ratePanel.activeSelf) tap!.onClick.Invoke();
        }
    }
}
