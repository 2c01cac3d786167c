namespace Pebblequay.Game.Farms;

// The pen's saved record: its flags, prices and one string per slime.
//
// Keys are a prefix followed directly by the pen id ("FermSaved" + id, ...) and, for slimes, by the index
// ("SlimeInFerm" + id + index). A slime record is twelve fields each followed by "_": crystal cost, worth,
// world position x y z, body colour r g b, emission r g b, kind. Numbers go through the invariant number text, so
// a save reads back the same whatever the player's number format.
public sealed partial class Ferm
{
    /// <summary>The emission a slime gets from a record too short to hold one (red at a fifth, in all four channels).</summary>
    public static readonly Color DefaultLoadedEmission = Color.red * 0.2f;

    /// <summary>A loaded slime farther than this (squared, in the pen's local space) from the origin is put back at it.</summary>
    public const float FarSlimeSquared = 2.5f;

    /// <summary>Reads the pen's record and rebuilds its slimes. Called from start-up only.</summary>
    public void LoadFerm()
    {
        string id = Key;
        purchased = Prefs.GetInt("PurchasedFerm" + id) == 1;
        costModernize = SaveBounds.Clamp(Prefs.GetFloat("CostModernizeFerm" + id), 0f, SaveBounds.MaxPrice);
        timeToSpawn = SaveBounds.Clamp(Prefs.GetFloat("TimeToSpawnFerm" + id), 0f, 1e6f);
        hasCleaner = Prefs.GetInt("PurchasedCleanerFerm" + id) == 1;
        // A pen holds at most a worth of 30, so never more than 30 records: a larger count is a damaged store.
        int stored = Prefs.GetInt("SlimesCountFerm" + id);
        if (stored > SaveBounds.MaxSlimesInPen)
            Debug.LogWarning($"The store says pen {id} holds {stored} slimes; a pen holds {SaveBounds.MaxSlimesInPen} at most, so only that many records are read.");
        int missing = 0, unreadable = 0, loaded = 0;
        var kinds = new int[Enum.GetValues<SlimeType>().Length];
        string? firstBad = null;
        for (int i = 0; i < Math.Min(Prefs.GetInt("SlimesCountFerm" + id), SaveBounds.MaxSlimesInPen); i++)
        {
            var key = "SlimeInFerm" + id + NumberText.Format(i);
            if (!Prefs.HasKey(key))
            {
                missing++;
                continue;
            }
            var text = Prefs.GetString(key);
            if (SlimeRecord.Parse(text) is not { } record)
            {
                // Never written by this game: a damaged or foreign record. The pen's other slimes still load.
                unreadable++;
                firstBad ??= text;
                continue;
            }
            int k = (int)LoadSlime(record);
            if (k >= 0 && k < kinds.Length) kinds[k]++;
            loaded++;
        }
        // One line for the whole pen: how many slimes came back, of which kinds.
        if (loaded > 0)
            Debug.Log($"Pen {id}: {loaded} slimes restored from the save (" + string.Join(", ",
                kinds.Select((n, k) => (n, k)).Where(e => e.n > 0).Select(e => $"{e.n} {(SlimeType)e.k}")) + ")");
        // One line for the whole pen, however many records were wrong.
        if (missing + unreadable > 0)
            Debug.LogWarning($"Slimes of pen {id}: {missing} records missing and {unreadable} that do not read back"
                + (firstBad is null ? "" : $" (first: \"{firstBad}\")") + "; the other slimes loaded.");
    }

    /// <summary>Rebuilds one slime from its record; answers the kind it came back as.</summary>
    private SlimeType LoadSlime(SlimeRecord record)
    {
        var template = record.worth == 1 ? slime : bigSlime;
        var go = Object.Instantiate(template, record.position, EulerMath.FromEuler(0f, Random.Range(0, 359), 0f));
        go.transform.SetParent(transform, true);
        if (go.transform.localPosition.LengthSquared() > FarSlimeSquared) go.transform.localPosition = Vector3.Zero;
        var s = go.GetComponent<Slime>()!;
        if (record.kind is { } kind) s.slimeType = kind;
        if (slimeTypes.Length > (int)s.slimeType) s.SetMaterial(slimeTypes[(int)s.slimeType]);
        s.SetColor(record.color);
        s.SetEmissionColor(record.emission);
        s.crystalCost = record.cost;
        s.slimeInside = record.worth;
        s.currentFerm = this;
        s.UnfreezeBlobs(false);
        if (record.worth == 15) Resize(s, slimeSizes[1], 0.25f);
        else if (record.worth == 5) Resize(s, slimeSizes[0], 0.34f);
        slimesInside.Add(s);
        return s.slimeType;
    }

    private static void Resize(Slime s, float scale, float radius)
    {
        s.transform.localScale = new Vector3(scale);
        if (s.GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.radius = radius;
            sphere.center = new Vector3(sphere.center.X, 0f, sphere.center.Z);
        }
    }

    /// <summary>
    /// Writes the whole record. Slimes that have gone are skipped, so the stored indices stay dense; records past
    /// the new count are left in the store and never read.
    /// </summary>
    public void SaveFerm()
    {
        string id = Key;
        Prefs.SetInt("FermSaved" + id, 1);
        Prefs.SetInt("PurchasedFerm" + id, purchased ? 1 : 0);
        Prefs.SetInt("PurchasedCleanerFerm" + id, hasCleaner ? 1 : 0);
        Prefs.SetFloat("CostModernizeFerm" + id, costModernize);
        Prefs.SetFloat("TimeToSpawnFerm" + id, timeToSpawn);
        int k = 0;
        foreach (var s in slimesInside)
        {
            if (!Object.Exists(s)) continue;
            Prefs.SetString("SlimeInFerm" + id + NumberText.Format(k), SlimeRecord.Write(s));
            k++;
        }
        Prefs.SetInt("SlimesCountFerm" + id, k);
    }

    /// <summary>
    /// Empties the pen and marks it in the store as never saved, not bought and without cleaner. The pen as it
    /// stands keeps its flags until the next start.
    /// </summary>
    public void Delete()
    {
        RemoveAllSlimes();
        string id = Key;
        Prefs.SetInt("FermSaved" + id, 0);
        Prefs.SetInt("PurchasedFerm" + id, 0);
        Prefs.SetInt("PurchasedCleanerFerm" + id, 0);
    }

    /// <summary>One slime as the pen stores it.</summary>
    public readonly record struct SlimeRecord(float cost, int worth, Vector3 position, Color color, Color emission, SlimeType? kind, string? kindText)
    {
        public static string Write(Slime s)
        {
            var p = s.transform.position;
            var c = s.color;
            var e = s.GetEmissionColor();
            var b = new System.Text.StringBuilder(96);
            void F(float v) => b.Append(NumberText.Format(v)).Append('_');
            F(s.crystalCost);
            b.Append(NumberText.Format(s.slimeInside)).Append('_');
            F(p.X); F(p.Y); F(p.Z);
            F(c.r); F(c.g); F(c.b);
            F(e.r); F(e.g); F(e.b);
            b.Append(NumberText.Format((int)s.slimeType)).Append('_');
            return b.ToString();
        }

        /// <summary>
        /// Reads a record, or null when it cannot be one this game writes: fewer than 8 parts, 9 or 10 parts, a
        /// number that does not parse or is not finite, or a kind outside the kinds. A record of 8 parts has no
        /// emission (the default is used) and no kind (the template's stays); an empty twelfth part is the
        /// ordinary kind.
        /// </summary>
        public static SlimeRecord? Parse(string text)
        {
            var parts = text.Split('_');
            if (parts.Length < 8 || parts.Length is 9 or 10) return null;
            if (!Float(parts[0], out var cost) || !NumberText.TryParseInt(parts[1], out var worth)) return null;
            if (!Float(parts[2], out var x) || !Float(parts[3], out var y) || !Float(parts[4], out var z)) return null;
            if (!Float(parts[5], out var r) || !Float(parts[6], out var g) || !Float(parts[7], out var bl)) return null;
            var emission = DefaultLoadedEmission;
            if (parts.Length > 8)
            {
                if (!Float(parts[8], out var er) || !Float(parts[9], out var eg) || !Float(parts[10], out var eb)) return null;
                emission = new Color(er, eg, eb, 1f);
            }
            SlimeType? kind = null;
            string? kindText = null;
            if (parts.Length > 11)
            {
                kindText = parts[11];
                int k = 0;
                if (kindText.Length > 0 && !NumberText.TryParseInt(kindText, out k)) return null;
                if (!Enum.IsDefined((SlimeType)k)) return null;
                kind = (SlimeType)k;
            }
            // Worth and cost as the game makes them, however the record was edited.
            return new SlimeRecord(SaveBounds.Clamp(cost, 0f, SaveBounds.MaxCrystalCost / 15f), SaveBounds.Worth(worth),
                new Vector3(x, y, z), new Color(r, g, bl, 1f), emission, kind, kindText);
        }

        private static bool Float(string text, out float v) => NumberText.TryParseFloat(text, out v) && float.IsFinite(v);
    }
}
