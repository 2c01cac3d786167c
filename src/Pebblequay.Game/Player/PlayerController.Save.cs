using System.Text;

namespace Pebblequay.Game.Player;

/// <summary>
/// The saved record: "PlayerInfo" (prices, pump level, money, capacity, position and the version tag, each
/// followed by "_"), "PlayerPet", "CrystalsCount" and one "Crystal" + index per carried stack.
/// </summary>
public sealed partial class PlayerController
{
    /// <summary>
    /// Writes the whole record. Older "Crystal" keys past the new count are left in the store; nothing reads them.
    /// An earlier "PlayerPet" stays as it was while no pet follows.
    /// </summary>
    public void SavePlayer()
    {
        Prefs.SetString("PlayerInfo", BuildPlayerInfo(transform.position));
        if (Object.Exists(currentPet)) Prefs.SetString("PlayerPet", currentPet!.petName);
        SaveCrystals();
    }

    /// <summary>
    /// The carried stacks alone. Besides the save moments they are written whenever they change, so crystals picked
    /// up just before the game is killed are not lost (the store writes them with the frame).
    /// </summary>
    public void SaveCrystals()
    {
        Prefs.SetInt("CrystalsCount", crystalValues.Count);
        for (int i = 0; i < crystalValues.Count; i++)
            Prefs.SetString("Crystal" + NumberText.Format(i), BuildCrystalRecord(crystalValues[i]));
    }

    /// <summary>Where a "PlayerInfo" that could not be read is kept, so the next save does not destroy it.</summary>
    public const string UnreadableInfoKey = "PlayerInfoUnreadable";

    /// <summary>
    /// Reads the record back; called once at start, before the HUD is first filled. The position fields are not
    /// read: the character stays where the scene (or the home spot) put it. A field that does not parse keeps
    /// its current value and the rest still loads.
    /// </summary>
    internal void LoadPlayer()
    {
        var info = Prefs.GetString("PlayerInfo");
        var f = info.Split('_');
        bool whole = f.Length >= 5;
        if (f.Length > 0) costModernizeCapacity = Read(f[0], costModernizeCapacity, ref whole);
        if (f.Length > 1) costModernizeGun = Read(f[1], costModernizeGun, ref whole);
        if (f.Length > 2) speedPumping = Read(f[2], speedPumping, ref whole);
        if (f.Length > 3) money = Read(f[3], money, ref whole);
        if (f.Length > 4) capacity = Read(f[4], capacity, ref whole);
        if (!whole)
        {
            // The next save rewrites the record from what did load: keep the original where that cannot reach it.
            Debug.LogWarning($"The player record \"{info}\" does not read back whole; a copy is kept under {UnreadableInfoKey}.");
            Prefs.SetString(UnreadableInfoKey, info);
        }
        costModernizeCapacity = SaveBounds.Clamp(costModernizeCapacity, 0f, SaveBounds.MaxPrice);
        costModernizeGun = SaveBounds.Clamp(costModernizeGun, 0f, SaveBounds.MaxPrice);
        speedPumping = SaveBounds.Clamp(speedPumping, 1f, SaveBounds.MaxPumpLevel);
        money = SaveBounds.Clamp(money, 0f, SaveBounds.MaxMoney);
        capacity = Math.Clamp(capacity, 1, SaveBounds.MaxCapacity);

        // A count that is not a whole number (junk, or a value the store could not read) does not hide the stacks:
        // the records are read as far as they go.
        int n = Prefs.GetInt("CrystalsCount", -1);
        if (n < 0)
        {
            if (Prefs.HasKey("CrystalsCount") || Prefs.HasKey("Crystal0"))
                Debug.LogWarning("The count of carried stacks does not read back; the stack records found are loaded.");
            n = SaveBounds.MaxStacks;
        }
        n = Math.Min(n, SaveBounds.MaxStacks);
        for (int i = 0; i < n; i++)
        {
            var key = "Crystal" + NumberText.Format(i);
            // Every save writes the records 0 to n - 1; a hand-edited count past them ends the list here.
            if (!Prefs.HasKey(key)) break;
            var stack = ParseCrystalRecord(Prefs.GetString(key));
            if (stack is not null) crystalValues.Add(stack);
        }

        currentPetName = Prefs.GetString("PlayerPet");
    }

    private static float Read(string text, float current, ref bool whole)
    {
        if (NumberText.TryParseFloat(text, out var v) && float.IsFinite(v)) return v;
        whole = false;
        return current;
    }

    private static int Read(string text, int current, ref bool whole)
    {
        if (NumberText.TryParseInt(text, out var v)) return v;
        whole = false;
        return current;
    }

    /// <summary>
    /// A stored field, or <paramref name="current"/> when it is not a number (or not a finite one), so a hand-edited
    /// store never stops a load.
    /// </summary>
    private static float Read(string text, float current)
        => NumberText.TryParseFloat(text, out var v) && float.IsFinite(v) ? v : current;

    private static int Read(string text, int current) => NumberText.ParseIntOr(text, current);

    internal string BuildPlayerInfo(Vector3 position)
    {
        var sb = new StringBuilder(64);
        void Field(string text) => sb.Append(text).Append('_');
        // Never a NaN or an infinity in the record: such a field would not read back.
        Field(NumberText.Format(Finite(costModernizeCapacity, SaveBounds.MaxPrice)));
        Field(NumberText.Format(Finite(costModernizeGun, SaveBounds.MaxPrice)));
        Field(NumberText.Format(Finite(speedPumping, SaveBounds.MaxPumpLevel)));
        Field(NumberText.Format(Finite(money, SaveBounds.MaxMoney)));
        Field(NumberText.Format(capacity));
        Field(NumberText.Format(Finite(position.X, 0f)));
        Field(NumberText.Format(Finite(position.Y, 0f)));
        Field(NumberText.Format(Finite(position.Z, 0f)));
        Field(saveVersion);
        return sb.ToString();
    }

    /// <summary>The value itself, or the bound it ran past (NaN counts as 0), with a warning.</summary>
    private static float Finite(float v, float bound)
    {
        if (float.IsFinite(v)) return v;
        Debug.LogWarning($"A saved number was {NumberText.Format(v)}; it is saved as {(float.IsNaN(v) ? "0" : NumberText.Format(bound))}.");
        return float.IsNaN(v) ? 0f : float.IsPositiveInfinity(v) ? bound : -bound;
    }

    /// <summary>count_cost_r_g_b_grade; the alpha is not kept.</summary>
    internal static string BuildCrystalRecord(CrystalValue v)
        => string.Join('_',
            NumberText.Format(v.count), NumberText.Format(v.costCrystal),
            NumberText.Format(v.colorCrystal.r), NumberText.Format(v.colorCrystal.g), NumberText.Format(v.colorCrystal.b),
            NumberText.Format(v.typeCrystal));

    /// <summary>
    /// A stack from its record, with alpha 1 and grade 0 when the record has only five fields. A field that does
    /// not parse keeps a new stack's value (0); a stack whose count is not a positive number carries nothing and
    /// is dropped.
    /// </summary>
    internal static CrystalValue? ParseCrystalRecord(string record)
    {
        var f = record.Split('_');
        string At(int i) => i < f.Length ? f[i] : "";
        var v = new CrystalValue
        {
            count = Math.Min(Read(At(0), 0), SaveBounds.MaxStackCount),
            costCrystal = SaveBounds.Clamp(Read(At(1), 0f), 0f, SaveBounds.MaxCrystalCost),
            colorCrystal = new Color(Read(At(2), 0f), Read(At(3), 0f), Read(At(4), 0f), 1f),
            typeCrystal = f.Length >= 6 ? Math.Clamp(Read(f[5], 0), 0, 2) : 0,
        };
        return v.count > 0 ? v : null;
    }
}
