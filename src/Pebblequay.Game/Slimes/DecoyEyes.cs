namespace Pebblequay.Game.Slimes;

/// <summary>
/// Keeps a decoy's eye pair turned as the slime's own: the slime sets its eyes' world turn every frame, and a
/// decoy that only inherited the body's turn would look the other way from its original.
/// </summary>
public sealed class DecoyEyes : Behaviour
{
    /// <summary>The slime's own eye pair.</summary>
    public Transform source = null!;

    public override void LateUpdate() => transform.rotation = source.rotation;
}
