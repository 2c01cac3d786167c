using System.Text;

namespace Pebblequay.Game;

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
            Prefs.SetString("Crystal" + RecordText.Write(i), BuildCrystalRecord(crystalValues[i]));
    }

    /// <summary>
    /// Reads the record back; called once at start, before the HUD is first filled. The position fields are not
    /// read: the character stays where the scene (or the home spot) put it. A field that does not parse keeps
    /// its current value and the rest still loads.
    /// </summary>
    internal void LoadPlayer()
    {
        var f = Prefs.GetString("PlayerInfo").Split('_');
        if (f.Length > 0) costModernizeCapacity = RecordText.Read(f[0], costModernizeCapacity);
        if (f.Length > 1) costModernizeGun = RecordText.Read(f[1], costModernizeGun);
        if (f.Length > 2) speedPumping = RecordText.Read(f[2], speedPumping);
        if (f.Length > 3) money = RecordText.Read(f[3], money);
        if (f.Length > 4) capacity = RecordText.Read(f[4], capacity);

        int n = Prefs.GetInt("CrystalsCount");
        for (int i = 0; i < n; i++)
        {
            var key = "Crystal" + RecordText.Write(i);
            // Every save writes the records 0 to n - 1; a hand-edited count past them ends the list here.
            if (!Prefs.HasKey(key)) break;
            var stack = ParseCrystalRecord(Prefs.GetString(key));
            if (stack is not null) crystalValues.Add(stack);
        }

        currentPetName = Prefs.GetString("PlayerPet");
    }

    internal string BuildPlayerInfo(Vector3 position)
    {
        var sb = new StringBuilder(64);
        void Field(string text) => sb.Append(text).Append('_');
        Field(RecordText.Write(costModernizeCapacity));
        Field(RecordText.Write(costModernizeGun));
        Field(RecordText.Write(speedPumping));
        Field(RecordText.Write(money));
        Field(RecordText.Write(capacity));
        Field(RecordText.Write(position.X));
        Field(RecordText.Write(position.Y));
        Field(RecordText.Write(position.Z));
        Field(saveVersion);
        return sb.ToString();
    }

    /// <summary>count_cost_r_g_b_grade; the alpha is not kept.</summary>
    internal static string BuildCrystalRecord(CrystalValue v)
        => string.Join('_',
            RecordText.Write(v.count), RecordText.Write(v.costCrystal),
            RecordText.Write(v.colorCrystal.r), RecordText.Write(v.colorCrystal.g), RecordText.Write(v.colorCrystal.b),
            RecordText.Write(v.typeCrystal));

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
            count = RecordText.Read(At(0), 0),
            costCrystal = RecordText.Read(At(1), 0f),
            colorCrystal = new Color(RecordText.Read(At(2), 0f), RecordText.Read(At(3), 0f), RecordText.Read(At(4), 0f), 1f),
            typeCrystal = f.Length >= 6 ? RecordText.Read(f[5], 0) : 0,
        };
        return v.count > 0 ? v : null;
    }
}
