using System.Text.Json.Nodes;

namespace Pebblequay.Game.Tooling;

/// <summary>The game's own fields of the exit report. A field whose feature is not in the game is left out.</summary>
public static class GameReport
{
    public static IEnumerable<(string key, JsonNode? value)> Collect(Runtime runtime)
    {
        runtime.MakeCurrent();
        // The story so far: the keys of the comics shown, and whether the closing one ended the journey.
        var shown = new JsonArray();
        foreach (var key in new[] { StoryComics.StartKey, StoryComics.EndKey })
            if (Prefs.HasKey(key)) shown.Add(key);
        yield return ("comicsShown", shown);
        yield return ("journeyComplete", Prefs.HasKey(StoryComics.EndKey));
        if (FermReport.Collect() is { } pens) yield return ("pens", pens);
        if (Bridges() is { } bridges) yield return ("bridges", bridges);
        var builders = Object.FindObjectsOfType<Builder>(includeInactive: true);
        if (builders.Count > 0)
            yield return ("builders", new JsonArray([.. builders.OrderBy(b => b.islandId).Select(b =>
                (JsonNode)new JsonObject { ["id"] = b.islandId, ["level"] = b.currentLevel, ["maxLevel"] = b.improvedObjects.Length })]));
        // The language shown: the scene's manager knows it; the store's choice where no scene has one.
        yield return ("language", Object.FindObjectOfType<LanguageManager>()?.currentLanguage ?? GameText.StoredLanguage());
        if (Object.FindObjectOfType<SocialManager>() is { } social)
        {
            yield return ("rated", Prefs.GetInt(SocialManager.RatedKey));
            yield return ("rateInvitations", social.invitationsShown);
        }
        var player = Object.FindObjectOfType<PlayerController>();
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

    /// <summary>The scene's bridges by id: crystals delivered and needed; none when the scene has no bridge.</summary>
    private static JsonArray? Bridges()
    {
        var list = Object.FindObjectsOfType<Bridge>(includeInactive: true);
        if (list.Count == 0) return null;
        var a = new JsonArray();
        foreach (var b in list.OrderBy(b => b.id))
        {
            int needed = 0, delivered = 0;
            foreach (var p in b.setupParts)
            {
                needed += p.count;
                delivered += Math.Min(p.currentCount, p.count);
            }
            a.Add(new JsonObject { ["id"] = b.id, ["delivered"] = delivered, ["needed"] = needed, ["complete"] = needed > 0 && delivered >= needed });
        }
        return a;
    }
}
