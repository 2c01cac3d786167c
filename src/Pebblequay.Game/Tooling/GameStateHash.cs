using System.Globalization;
using System.Text;

namespace Pebblequay.Game.Tooling;

/// <summary>
/// A fingerprint of the state a player sees change: where the player and every slime are, money, the bottle, the
/// carried stacks and each pen's lying crystals and worth. Two runs with the same seed and inputs must agree on it
/// frame for frame.
/// </summary>
public static class GameStateHash
{
    /// <summary>The state as text, one line per object, floats written exactly.</summary>
    public static string Text()
    {
        var sb = new StringBuilder();
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        void At(Vector3 v) => sb.Append(' ').Append(F(v.X)).Append(' ').Append(F(v.Y)).Append(' ').Append(F(v.Z));
        if (Object.FindObjectOfType<PlayerController>() is { } p)
        {
            sb.Append("player");
            At(p.transform.position);
            sb.Append(" money ").Append(F(p.money)).Append(" bottle ").Append(F(p.slimeCount.value));
            foreach (var c in p.crystalValues) sb.Append(" stack ").Append(c.count).Append('x').Append(F(c.costCrystal));
            sb.Append('\n');
        }
        foreach (var s in Object.FindObjectsOfType<Slime>())
        {
            sb.Append(s.name);
            At(s.transform.position);
            sb.Append('\n');
        }
        foreach (var f in Object.FindObjectsOfType<Ferm>())
            sb.Append("pen ").Append(f.fermId).Append(' ').Append(f.crystals.Count).Append(' ').Append(f.Worth()).Append('\n');
        return sb.ToString();
    }

    /// <summary>FNV-1a of <see cref="Text"/>.</summary>
    public static ulong Of(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    public static ulong Now() => Of(Text());
}
