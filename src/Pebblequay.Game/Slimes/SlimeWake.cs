namespace Pebblequay.Game.Slimes;

/// <summary>
/// A slime switched off in the middle of a flash (pumped away, or its zone put to sleep) would come back still
/// wearing the flash's colour and cost, since the flash that would have handed them back never ends. On every
/// enable after the first this gives the slime back its own colour and the cost it started with.
/// </summary>
public sealed class SlimeWake : Behaviour
{
    public Slime slime = null!;

    private bool started;

    public override void Start() => started = true;

    public override void OnEnable()
    {
        if (!started) return;
        slime.ReplaceColorFromRenderer(false);
        slime.ReplaceCost(-1);
    }
}
