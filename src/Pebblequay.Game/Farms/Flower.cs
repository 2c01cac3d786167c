namespace Pebblequay.Game.Farms;

/// <summary>
/// A flower growing in a pen. It grows out of the ground from a tenth of its size; while it grows its collider is
/// off, so no slime can take it. Slimes eat only flowers of their own pen.
/// </summary>
public sealed class Flower : Behaviour
{
    /// <summary>Growth of the scale per second.</summary>
    public float growingSpeed = 1f;
    public BoxCollider boxCollider = null!;
    /// <summary>The pen that grew this flower; none for a flower placed outside any pen.</summary>
    public Ferm? currentFerm;

    public override void Start() => StartSequence(AnimateSpawning());

    /// <summary>From 0.1 up at <see cref="growingSpeed"/> a second until the scale reaches 1 (not clamped), then edible.</summary>
    public IEnumerator<Wait> AnimateSpawning()
    {
        boxCollider.enabled = false;
        transform.localScale = new Vector3(0.1f);
        while (transform.localScale.X < 1f)
        {
            transform.localScale += Vector3.One * (growingSpeed * Time.deltaTime);
            yield return Wait.NextFrame;
        }
        boxCollider.enabled = true;
    }
}
