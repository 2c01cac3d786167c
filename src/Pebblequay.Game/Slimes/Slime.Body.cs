namespace Pebblequay.Game.Slimes;

// Effects on the whole body used by pouring, pens and merges: unfreezing, dropping the parts, shaking and
// bursting, closing the eyes.
public sealed partial class Slime
{
    /// <summary>Spring strength the parts get when they are released to physics again.</summary>
    public const float UnfrozenSpring = 100f;

    /// <summary>How many slimes a burst makes.</summary>
    public const int BurstPieces = 6;

    public void UnfreezeBlobs(bool force) => StartSequence(Unfreezing(force));

    /// <summary>
    /// One frame later the parts are released to physics, all gathered at part 0 with firm springs; with
    /// <paramref name="force"/> they are flung apart one frame after that. Re-centring is allowed again at the end.
    /// A pen's slime gathers over its own centre instead, at part 0's height: a body that has just grown to a merged
    /// size spans nearly the whole pen, and its part 0 can have been pushed through the fence as it grew, which
    /// would put the whole slime outside. The centre is inside: a merge makes the slime in the pen's middle and the
    /// loader puts a far one back at the pen's origin.
    /// </summary>
    public IEnumerator<Wait> Unfreezing(bool force)
    {
        yield return Wait.NextFrame;
        var gather = slimeParts[0].position;
        if (Object.Exists(currentFerm)) gather = new Vector3(transform.position.X, gather.Y, transform.position.Z);
        foreach (var part in slimeParts)
        {
            part.isKinematic = false;
            part.position = gather;
            if (part.GetComponent<SpringJoint>() is { } joint) joint.spring = UnfrozenSpring;
        }
        SetRestAnchors(); // the body may have grown since it was made
        yield return Wait.NextFrame;
        if (force)
            foreach (var part in slimeParts) Push(part, Random.onUnitSphere * 30f);
        updatePosition = true;
    }

    /// <summary>Drops every part 10 units straight down; the springs bring them back in a splash.</summary>
    public void ResetBlobsPositions()
    {
        foreach (var part in slimeParts) part.transform.position -= Vector3.UnitY * 10f;
    }

    public void Shake() => StartSequence(Shaking());

    /// <summary>Two seconds of trembling in place, then the slime bursts into six smaller ones and is switched off.</summary>
    public IEnumerator<Wait> Shaking()
    {
        var start = transform.position;
        float timer = 2f;
        while (timer > 0f)
        {
            float a = Random.Range(-0.1f, 0.1f);
            float b = Random.Range(-0.1f, 0.1f);
            transform.position = start + Vector3.UnitZ * a + Vector3.UnitX * b;
            timer -= Time.deltaTime;
            yield return Wait.NextFrame;
        }
        for (int i = 0; i < BurstPieces; i++)
        {
            var copy = Object.Instantiate(bigSlimeTemplate, transform.position + Vector3.UnitY, Quaternion.Identity);
            copy.transform.localScale = new Vector3(15f);
            var piece = copy.GetComponent<Slime>()!;
            piece.eye1.gameObject.SetActive(false);
            piece.crystalCost = 0f;
            piece.slimeInside = 0;
            piece.SetColor(color);
            piece.UnfreezeBlobs(true);
            piece.mCBlob.enabled = true;
        }
        gameObject.SetActive(false);
    }

    /// <summary>The eyes shrink shut, frame by frame. An eye already shut ends at once.</summary>
    public IEnumerator<Wait> EyeOff()
    {
        while (eye1.localScale.X > 0f)
        {
            // Stop at zero: a negative scale would turn the eye inside out for its last frame.
            var s = eye1.localScale - Vector3.One * Time.deltaTime;
            eye1.localScale = Vector3.Max(s, Vector3.Zero);
            yield return Wait.NextFrame;
        }
    }
}
