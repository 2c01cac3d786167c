using System.Text.Json.Nodes;

namespace Pebblequay.Game.Farms;

/// <summary>The pens' entries of the exit report: id, ownership, slimes, their total worth and the merges of this run.</summary>
public static class FermReport
{
    /// <summary>One entry per pen of the scene in id order; null when the scene has no pens.</summary>
    public static JsonArray? Collect()
    {
        var pens = Object.FindObjectsOfType<Ferm>(includeInactive: true);
        if (pens.Count == 0) return null;
        var list = new JsonArray();
        foreach (var f in pens.OrderBy(p => p.fermId))
            list.Add(new JsonObject
            {
                ["id"] = f.fermId,
                ["purchased"] = f.purchased,
                ["slimes"] = f.slimesInside.Count(s => Object.Exists(s)),
                ["worth"] = f.Worth(),
                ["merges"] = f.mergesCompleted,
            });
        return list;
    }
}
