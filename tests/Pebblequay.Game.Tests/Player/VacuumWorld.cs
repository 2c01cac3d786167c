namespace Pebblequay.Game.Tests.Player;

/// <summary>
/// A started player with its vacuum equipment (sensing sphere, back blobs, balls, wave, poured slime) floating
/// without gravity at the origin and facing +z, in a runtime of 0.02 s frames (one physics step each). Slimes for
/// it to pump are held still (kinematic parts, no hopping), so what moves them is the vacuum alone.
/// </summary>
internal sealed class VacuumWorld : IDisposable
{
    public readonly GameRuntime g = new();
    public PlayerController p = null!;
    public HudWidgets hud = null!;
    public readonly Template crystal = PenBuilder.CrystalTemplate();

    public VacuumWorld(Action<PlayerController>? author = null)
    {
        Physics.deterministic = true;
        p = g.Build(() =>
        {
            var p = PlayerFixture.AddPlayer(withHud: h => hud = h);
            p.partForSlime = 5;
            p.capacity = 10;
            p.speedPumping = 1f;
            p.speedMoving = 5f;
            p.cameraDelta = 0.1f;
            p.startSlimeBackPosition = p.GetComponentsInChildren<Transform>().Single(t => t.name == "SlimeBackPosition");
            PlayerEquipment.Equip(p);
            author?.Invoke(p);
            return p;
        });
        g.Frames(1);
    }

    public void Frames(int n) => g.Frames(n);

    /// <summary>A slime that stays where it is put until the vacuum pulls it; <paramref name="parts"/> parts on a ring.</summary>
    public Slime HeldSlime(Vector3 at, int parts = 5, Color? color = null, float levelPumping = 1f, bool strongly = false,
        SlimeType kind = SlimeType.USUAL, float cost = 1f, Color? emission = null)
    {
        var body = SlimeTemplates.OrdinaryBody();
        body.parts = parts;
        body.jumpValue = 0f;
        body.movingSpeed = 0f;
        body.levelPumping = levelPumping;
        body.crystalCost = cost;
        if (color is { } c) body.color = c;
        var template = SlimeTemplates.Ordinary(crystal, SlimeTemplates.Big(crystal), body);
        var slime = g.Build(() =>
        {
            var s = Object.Instantiate(template, at, Quaternion.Identity).GetComponent<Slime>()!;
            s.stronglyPump = strongly;
            s.slimeType = kind;
            foreach (var part in s.slimeParts) part.isKinematic = true;
            if (emission is { } e) s.SetEmissionColor(e);
            return s;
        });
        return slime;
    }

    /// <summary>Where a slime sits in front of the character so that its parts touch the sensing sphere.</summary>
    public static readonly Vector3 InFront = new(0f, 0.35f, 0.95f);

    /// <summary>
    /// Fills the bottle with <paramref name="n"/> parts the way the gun takes them, from a slime of that many parts
    /// parked out of reach.
    /// </summary>
    public Slime Fill(int n, Color color, SlimeType kind = SlimeType.USUAL, float cost = 1f, Color? emission = null)
    {
        var s = HeldSlime(new Vector3(0f, 0f, 40f), parts: n, color: color, kind: kind, cost: cost, emission: emission);
        Frames(1);
        foreach (var part in s.slimeParts) p.TakePart(s, part);
        return s;
    }

    public void Dispose() => g.Dispose();
}
