using System.Text.Json.Nodes;

namespace Pebblequay.Game;

/// <summary>The game's own fields of the exit report. A field whose feature is not in the game is left out.</summary>
public static class GameReport
{
    public static IEnumerable<(string key, JsonNode? value)> Collect(Runtime runtime)
    {
        _ = runtime;
        yield break;
    }
}
