namespace Pebblequay.Game.Farms;

// Keeping the pen's slimes behind its fence.
public sealed partial class Ferm
{
    /// <summary>
    /// Authored: half the side of the square the fence walls stand on, in the pen's own space (0: no fence to keep).
    /// </summary>
    public float fenceHalfSide;

    /// <summary>How far inside the fence line a part that got through is put back: half a wall and a part's width.</summary>
    public const float FenceReturn = 0.35f;

    public override void OnEnable() => StartSequence(KeepingInside());

    /// <summary>
    /// A hop gone wild can fling a part of a big body faster than the fence's wall is thick in one physics step, and
    /// the physics then lets it through; the springs drag the rest of the body after it. Right after each step
    /// (before the slimes follow their parts), a part of one of the pen's slimes found beyond the fence line is put
    /// back just inside it and stopped. Parts pressed against the wall, and the members of a merge (carried by the
    /// merge itself), are left alone.
    /// </summary>
    private IEnumerator<Wait> KeepingInside()
    {
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            PutBackBehindFence();
        }
    }

    private void PutBackBehindFence()
    {
        if (fenceHalfSide <= 0f || slimesInside.Count == 0) return;
        var toLocal = transform.worldToLocalMatrix;
        Matrix4x4? toWorld = null;
        float back = fenceHalfSide - FenceReturn;
        foreach (var slime in slimesInside)
        {
            if (!Object.Exists(slime) || slime.toMerge) continue;
            foreach (var part in slime.slimeParts)
            {
                if (part.isKinematic || !part.gameObject.activeInHierarchy) continue;
                var local = Vector3.Transform(part.position, toLocal);
                if (MathF.Abs(local.X) <= fenceHalfSide && MathF.Abs(local.Z) <= fenceHalfSide) continue;
                local.X = Math.Clamp(local.X, -back, back);
                local.Z = Math.Clamp(local.Z, -back, back);
                toWorld ??= transform.localToWorldMatrix;
                part.position = Vector3.Transform(local, toWorld.Value);
                part.velocity = Vector3.Zero;
            }
        }
    }
}
