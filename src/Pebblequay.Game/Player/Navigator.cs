namespace Pebblequay.Game.Player;

/// <summary>The big-slime hint's arrow: every frame its forward axis points at <see cref="target"/>, world up as up.</summary>
public sealed class Navigator : Behaviour
{
    /// <summary>What the arrow points at.</summary>
    public Transform target = null!;
    /// <summary>Where the camera looks while the hint plays.</summary>
    public Transform target2 = null!;

    public override void Update()
    {
        if (Object.Exists(target)) transform.LookAt(target.position, Vector3.UnitY);
    }
}
