namespace Pebblequay.Game.Blob;

/// <summary>
/// A metaball that flies straight at <see cref="speed"/> inside its container and bounces off the container's walls,
/// keeping its radius and the container's <see cref="Container.safeZone"/> from them.
/// </summary>
public sealed class BouncingBall : MetaBall
{
    public float speed = 0.5f;
    public Container? container;

    /// <summary>Where the ball flies (unit length), picked at random on start.</summary>
    public Vector3 direction;

    /// <summary>How far a ball that touched a wall is pulled back inside before it flies on.</summary>
    public const float wallPullBack = 0.01f;

    public override void Start()
    {
        base.Start();
        direction = Random.onUnitSphere;
        container = GetComponentInParent<Container>();
    }

    public override void Update()
    {
        var box = container!.transform;
        var p = transform.position;
        var c = box.position;
        var s = box.localScale;
        float reach = radius + container.safeZone;

        // Per axis: past the far wall turn back and step inside, else past the near wall likewise.
        if (p.X + reach > c.X + s.X / 2f) Bounce(ref p.X, -1f, Vector3.UnitX);
        else if (p.X - reach < c.X - s.X / 2f) Bounce(ref p.X, 1f, Vector3.UnitX);
        if (p.Y + reach > c.Y + s.Y / 2f) Bounce(ref p.Y, -1f, Vector3.UnitY);
        else if (p.Y - reach < c.Y - s.Y / 2f) Bounce(ref p.Y, 1f, Vector3.UnitY);
        if (p.Z + reach > c.Z + s.Z / 2f) Bounce(ref p.Z, -1f, Vector3.UnitZ);
        else if (p.Z - reach < c.Z - s.Z / 2f) Bounce(ref p.Z, 1f, Vector3.UnitZ);

        transform.position = p + speed * direction * Time.deltaTime;
    }

    /// <summary>Reflects the direction on the wall whose inward normal is <paramref name="inward"/> × axis, and steps inward.</summary>
    private void Bounce(ref float coordinate, float inward, Vector3 axis)
    {
        direction = Vector3.Reflect(direction, inward * axis);
        coordinate += inward * wallPullBack;
    }
}
