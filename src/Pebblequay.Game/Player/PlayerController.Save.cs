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
        Prefs.SetInt("CrystalsCount", crystalValues.Count);
        for (int i = 0; i < crystalValues.Count; i++)
            Prefs.SetString("Crystal" + NumberText.Format(i), BuildCrystalRecord(crystalValues[i]));
    }

    /// <summary>
    /// Reads the record back; called once at start, before the HUD is first filled. The position fields are not
    /// read: the character stays where the scene (or the home spot) put it. A field that does not parse keeps
    /// its current value and the rest still loads.
    /// </summary>
    internal void LoadPlayer()
    {
        var f = Prefs.GetString("PlayerInfo").Split('_');
        if (f.Length > 0) costModernizeCapacity = Read(f[0], costModernizeCapacity);
        if (f.Length > 1) costModernizeGun = Read(f[1], costModernizeGun);
        if (f.Length > 2) speedPumping = Read(f[2], speedPumping);
        if (f.Length > 3) money = Read(f[3], money);
        if (f.Length > 4) capacity = Read(f[4], capacity);

        int n = Prefs.GetInt("CrystalsCount");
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
        Field(NumberText.Format(costModernizeCapacity));
        Field(NumberText.Format(costModernizeGun));
        Field(NumberText.Format(speedPumping));
        Field(NumberText.Format(money));
        Field(NumberText.Format(capacity));
        Field(NumberText.Format(position.X));
        Field(NumberText.Format(position.Y));
        Field(NumberText.Format(position.Z));
        Field(saveVersion);
        return sb.ToString();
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
            count = Read(At(0), 0),
            costCrystal = Read(At(1), 0f),
            colorCrystal = new Color(Read(At(2), 0f), Read(At(3), 0f), Read(At(4), 0f), 1f),
            typeCrystal = f.Length >= 6 ? Read(f[5], 0) : 0,
        };
        return v.count > 0 ? v : null;
    }
}
