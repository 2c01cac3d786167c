namespace Pebblequay.Game.Farms;

// Merging: five ordinary slimes become one medium slime (worth 5), three medium ones one big slime (worth 15).
// The merge is an animation run by the pen: 4 s of gathering at the centre, 0.4 s of blending into one colour,
// then the new slime grows out of the middle; 0.5 s later the pen looks for the next group.
public sealed partial class Ferm
{
    public const float GatherSeconds = 4f, BlendSeconds = 0.4f, GrowthPerSecond = 20f, FollowUpSeconds = 0.5f;

    /// <summary>Size a new merged slime starts growing from; its trigger's radius is this over its final size.</summary>
    public const float MergeStartScale = 0.2f, MergeTriggerRadius = 3.6f;

    /// <summary>A merged slime bigger than this trembles and bursts.</summary>
    public const float ShakingSize = 50f;

    /// <summary>Merges this pen has completed since it started.</summary>
    public int mergesCompleted;

    private static readonly Wait followUpDelay = Wait.Seconds(FollowUpSeconds);

    /// <summary>
    /// Starts at most one five-merge and one three-merge: the slimes not already merging, worth 1 and worth 5,
    /// are grouped in list order; a group merges only at exactly five (ordinary) or three (medium) members.
    /// </summary>
    public void TryMerge()
    {
        var small = new List<Slime>(5);
        var medium = new List<Slime>(3);
        foreach (var s in slimesInside)
        {
            if (!Object.Exists(s) || s.toMerge) continue;
            if (s.slimeInside == 1) small.Add(s);
            else if (s.slimeInside == 5) medium.Add(s);
        }
        if (small.Count == 5) StartSequence(Merging(small, slimeSizes[0], 5));
        if (medium.Count == 3) StartSequence(Merging(medium, slimeSizes[1], 15));
    }

    /// <summary>True if any slime in the pen is of that kind.</summary>
    public bool HasSlimeType(SlimeType slimeType)
    {
        foreach (var s in slimesInside)
            if (Object.Exists(s) && s.slimeType == slimeType) return true;
        return false;
    }

    /// <summary>
    /// One merge of the group <paramref name="slimesInside"/> into a slime of uniform scale <paramref name="size"/>
    /// and worth <paramref name="slIn"/>. If a member leaves the pen before the new slime has joined it (the player
    /// empties the pen), the merge stops and lets the others go: a merged slime is never made from slimes that
    /// are no longer there.
    /// </summary>
    public IEnumerator<Wait> Merging(List<Slime> slimesInside, float size, float slIn)
    {
        Sound.Play(Cues.MergeWhoosh, transform.position);
        float timer = GatherSeconds;
        float resultCost = 0f;
        var resultColorFloat = new float[3];
        var resultEmissionColorFloat = new float[3];
        int resultSlimeType = (int)SlimeType.USUAL;

        var eyeScales = new Vector3[slimesInside.Count];
        var eyeSequences = new SequenceHandle[slimesInside.Count];
        for (int i = 0; i < slimesInside.Count; i++)
        {
            var member = slimesInside[i];
            if (!Object.Exists(member)) continue;
            member.ResetFlower();
            member.toMerge = true;
            eyeScales[i] = member.eye1.localScale;
            eyeSequences[i] = StartSequence(member.EyeOff());
        }
        FreeFlowers();

        // Gathering: every member hops towards the pen's centre.
        while (timer > 0f)
        {
            if (LeftThePen(slimesInside))
            {
                Release(slimesInside, eyeScales, eyeSequences);
                yield break;
            }
            var centre = transform.position;
            foreach (var member in slimesInside)
            {
                if (!Object.Exists(member)) continue;
                var away = member.transform.position - centre;
                member.direction = away.LengthSquared() > 0f ? Vector3.Normalize(away) * -5f : Vector3.Zero;
            }
            timer -= Time.deltaTime;
            yield return Wait.NextFrame;
        }
        if (LeftThePen(slimesInside))
        {
            Release(slimesInside, eyeScales, eyeSequences);
            yield break;
        }

        // Averaging. Fur and glowing anywhere in the pen make fur-glowing; otherwise the highest kind wins.
        bool furAndGlowing = HasSlimeType(SlimeType.FUR) && HasSlimeType(SlimeType.GLOWING);
        foreach (var member in slimesInside)
        {
            if (!Object.Exists(member)) continue;
            var c = member.color;
            var e = member.GetEmissionColor();
            resultColorFloat[0] += c.r; resultColorFloat[1] += c.g; resultColorFloat[2] += c.b;
            resultEmissionColorFloat[0] += e.r; resultEmissionColorFloat[1] += e.g; resultEmissionColorFloat[2] += e.b;
            resultCost += member.crystalCost;
            resultSlimeType = furAndGlowing ? (int)SlimeType.FUR_GLOWING : Math.Max(resultSlimeType, (int)member.slimeType);
            foreach (var part in member.slimeParts) part.isKinematic = true;
        }
        float n = slimesInside.Count;
        var resultColor = new Color(resultColorFloat[0] / n, resultColorFloat[1] / n, resultColorFloat[2] / n, 1f);
        var resultEmissionColor = new Color(resultEmissionColorFloat[0] / n, resultEmissionColorFloat[1] / n, resultEmissionColorFloat[2] / n, 1f);
        resultCost /= n;
        timer = BlendSeconds;

        // Blending: the members take on the averaged colour and their parts slide into the middle.
        while (timer > 0f)
        {
            if (LeftThePen(slimesInside))
            {
                Release(slimesInside, eyeScales, eyeSequences);
                yield break;
            }
            float dt = Time.deltaTime;
            var centre = transform.position;
            foreach (var member in slimesInside)
            {
                if (!Object.Exists(member)) continue;
                member.SetColor(Color.Lerp(member.color, resultColor, dt * 5f));
                foreach (var part in member.slimeParts)
                {
                    var t = part.transform;
                    var away = t.position - centre;
                    if (away.LengthSquared() > 0f) t.position -= Vector3.Normalize(away) * (5f * dt);
                }
            }
            timer -= dt;
            yield return Wait.NextFrame;
        }
        if (LeftThePen(slimesInside))
        {
            Release(slimesInside, eyeScales, eyeSequences);
            yield break;
        }

        // Creation: the new slime appears small in the middle, not yet under the pen.
        var newSlime = Object.Instantiate(bigSlime, transform.position, Quaternion.Identity);
        Sound.Play(Cues.MergePlop, transform.position);
        newSlime.transform.localScale = new Vector3(MergeStartScale);
        var slime = newSlime.GetComponent<Slime>()!;
        if (newSlime.GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.radius = MergeTriggerRadius / size;
            sphere.center = new Vector3(sphere.center.X, 0f, sphere.center.Z);
        }
        slime.crystalCost = resultCost;
        slime.slimeInside = (int)slIn;
        slime.slimeType = (SlimeType)resultSlimeType;
        if (slimeTypes.Length > resultSlimeType) slime.meshRenderer.sharedMaterial = slimeTypes[resultSlimeType];
        slime.SetColor(resultColor);
        slime.SetEmissionColor(resultEmissionColor);
        if (size > ShakingSize) slime.StartSequence(slime.Shaking());

        // Growth at 20 a second up to the final size.
        while (newSlime.transform.localScale.X < size)
        {
            if (LeftThePen(slimesInside))
            {
                Object.Destroy(newSlime);
                Release(slimesInside, eyeScales, eyeSequences);
                yield break;
            }
            newSlime.transform.localScale += Vector3.One * (GrowthPerSecond * Time.deltaTime);
            yield return Wait.NextFrame;
        }

        // Completion: the new slime joins the pen in place of the group.
        newSlime.transform.localScale = new Vector3(size);
        slime.StartSequence(slime.Unfreezing(false));
        slime.currentFerm = this;
        newSlime.transform.SetParent(transform, true);
        foreach (var member in slimesInside)
        {
            if (!Object.Exists(member)) continue;
            this.slimesInside.Remove(member);
            Object.Destroy(member.gameObject);
        }
        int m = this.slimesInside.Count;
        for (int i = 0; i < m; i++)
            if (this.slimesInside.Count > 0 && !Object.Exists(this.slimesInside[0])) this.slimesInside.RemoveAt(0);
        this.slimesInside.Add(slime);
        mergesCompleted++;
        SaveFerm();

        yield return followUpDelay;
        TryMerge(); // a new medium slime may complete a group of three
    }

    /// <summary>True when a member has gone or is no longer one of the pen's slimes.</summary>
    private bool LeftThePen(List<Slime> group)
    {
        foreach (var member in group)
            if (!Object.Exists(member) || !slimesInside.Contains(member)) return true;
        return false;
    }

    /// <summary>A stopped merge lets its remaining members go: they open their eyes, get their bodies back and feed again.</summary>
    private void Release(List<Slime> group, Vector3[] eyeScales, SequenceHandle[] eyeSequences)
    {
        for (int i = 0; i < group.Count; i++)
        {
            StopSequence(eyeSequences[i]);
            var member = group[i];
            if (!Object.Exists(member)) continue;
            member.toMerge = false;
            member.eye1.localScale = eyeScales[i];
            foreach (var part in member.slimeParts) part.isKinematic = false;
        }
        TryMerge();
    }
}
