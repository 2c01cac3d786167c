namespace Pebblequay.Game.Slimes;

// The body's parts: finding the body's centre, re-centring on it, losing parts to the vacuum and respawning.
public sealed partial class Slime
{
    /// <summary>The radius every part's sphere gets back on respawn, whatever the template had.</summary>
    public const float RespawnPartRadius = 0.08f;

    /// <summary>
    /// The body's centre: the midpoint between the last active part and the active part farthest from it (the
    /// first one found wins a tie). With one active part that part's position; with none, part 0's position
    /// serves as reference and the centre is the origin. With <paramref name="horizontalOnly"/> only x and z count
    /// and the result's y is 0.
    /// </summary>
    public static Vector3 BodyCentre(IReadOnlyList<Rigidbody> parts, bool horizontalOnly)
    {
        Vector3 Pos(Rigidbody p)
        {
            var v = p.transform.position;
            return horizontalOnly ? new Vector3(v.X, 0f, v.Z) : v;
        }

        var reference = Pos(parts[0]);
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].gameObject.activeInHierarchy) reference = Pos(parts[i]);

        float best = -1f;
        var centre = Vector3.Zero;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].gameObject.activeInHierarchy) continue;
            var p = Pos(parts[i]);
            float d = Vector3.Distance(reference, p);
            if (d > best)
            {
                best = d;
                centre = (reference + p) * 0.5f;
            }
        }
        return centre;
    }

    /// <summary>The parts' local positions at creation: the body's shape at rest.</summary>
    private Vector3[] restLayout = [];

    /// <summary>
    /// Gives every part's spring the rest it has in the body's shape at the body's present size and turn. The
    /// engine's automatic anchor would take whatever layout the parts have when a joint becomes active, and a
    /// respawned slime (every part at one point) or a zone waking mid-squash would keep that as its new shape;
    /// so the anchors are set here instead: at creation and whenever the parts are released to physics again.
    /// </summary>
    private void SetRestAnchors()
    {
        for (int i = 0; i < slimeParts.Length; i++)
        {
            if (slimeParts[i].GetComponent<SpringJoint>() is not { connectedBody: { } other } joint) continue;
            int j = Array.IndexOf(slimeParts, other);
            if (j < 0) continue;
            joint.autoConfigureConnectedAnchor = false;
            joint.anchor = Vector3.Zero;
            var offset = transform.TransformVector(restLayout[i] - restLayout[j]);
            joint.connectedAnchor = Vector3.Transform(offset, Quaternion.Inverse(other.rotation));
        }
    }

    /// <summary>Moves this object to <paramref name="centre"/> while every part (active or not) keeps its world position.</summary>
    private void MoveOnto(Vector3 centre)
    {
        var delta = centre - transform.position;
        if (delta == Vector3.Zero) return;
        transform.position = centre;
        foreach (var part in slimeParts) part.transform.position -= delta;
    }

    /// <summary>
    /// The vacuum has taken one part (it switches the part off itself). Each loss slows the slime; the fourth
    /// leaves it barely moving. The last one collects the slime: it is switched off, its sequences stop, and
    /// then the collected event is raised, once.
    /// </summary>
    public void Removed()
    {
        removedParts++;
        movingSpeed *= 0.9f;
        // The hop sequence retimes its wait from this before every wait, so a weakened slime hops more slowly.
        timeToJump = rstTimeJump * (deltaMoveTime * removedParts + 1f) * 1.1f;
        if (removedParts == 4)
        {
            movingSpeed = 0.1f;
            timeToJump = 1f;
        }
        ResetFlower();
        if (removedParts >= slimeParts.Length && !removed)
        {
            removed = true;
            StopAllSequences();
            gameObject.SetActive(false);
            OnSlimeCollected.Invoke();
        }
    }

    /// <summary>
    /// Makes the slime whole again at <paramref name="position"/>. It neither switches the slime on nor restarts
    /// its hopping: the generator does both.
    /// </summary>
    public void Respawn(Vector3 position)
    {
        transform.position = position;
        removed = false;
        removedParts = 0;
        movingSpeed = rstMovingSpeed;
        timeToJump = rstTimeJump;
        moveTimer = 0f;
        direction = Vector3.Zero;
        mCBlob.isoLevel = rstIsoLevel;
        foreach (var part in slimeParts)
        {
            part.gameObject.SetActive(true);
            part.velocity = Vector3.Zero;
            if (part.GetComponent<SphereCollider>() is { } sphere) sphere.radius = RespawnPartRadius;
            part.transform.position = position;
        }
    }
}
