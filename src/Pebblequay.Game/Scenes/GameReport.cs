/*
 * Gathers the running game's state as pairs of key and JSON value, taking the pens from FermReport
 * and the rest from the scene's PlayerController.
 */
using System.Text.Json.Nodes;

namespace Pebblequay.Game;

/// <summary>The game's own fields of the exit report. A field whose feature is not in the game is left out.</summary>
public static class GameReport
{
    /// <summary>
    /// An iterator: nothing here runs until the caller enumerates it, so MakeCurrent too waits for
    /// the first item to be asked for.
    /// </summary>
    public static IEnumerable<(string key, JsonNode? value)> Collect(Runtime runtime)
    {
        runtime.MakeCurrent();
        if (FermReport.Collect() is { } pens) yield return ("pens", pens);
        var player = Object.FindObjectOfType<PlayerController>();
        // Without a player the report ends here, after the pens if there were any.
        if (player is null) yield break;
        yield return ("money", Math.Round(player.money, 3));
        yield return ("gunLevel", (int)player.speedPumping);
        yield return ("bottleLevel", player.capacity / 5);
        var crystals = new JsonArray();
        foreach (var v in player.crystalValues)
            crystals.Add(new JsonObject
            {
                ["r"] = Math.Round(v.colorCrystal.r, 4),
                ["g"] = Math.Round(v.colorCrystal.g, 4),
                ["b"] = Math.Round(v.colorCrystal.b, 4),
                ["cost"] = Math.Round(v.costCrystal, 4),
                ["grade"] = v.typeCrystal,
                ["count"] = v.count,
            });
        yield return ("crystals", crystals);
        if (Object.Exists(player.currentPet)) yield return ("pet", player.currentPet!.petName);
    }
}
