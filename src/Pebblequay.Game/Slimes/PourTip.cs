namespace Pebblequay.Game.Slimes;

/// <summary>
/// The arrow over the first pen, shown once the tutorial slime is pumped away: it has said what it had to say when
/// the first pour begins, and goes for good (a later start never shows it again, the tutorial being done).
/// </summary>
public sealed class PourTip : Behaviour
{
    public PlayerController player = null!;

    public override void Update()
    {
        if (Object.Exists(player) && player.pouring) gameObject.SetActive(false);
    }
}
