/*
 * Turns the text of a map file into a MapLayout, or into one sentence that says what is wrong with
 * it. Parse lets the source-generated MapJsonContext read the text; a JsonException goes to
 * Describe, which rewords the framework's message by regular expressions. A layout that reads well
 * goes to Check, which stops at its first fault and returns it with a JSON path. Where then walks
 * the same text a second time to turn that path into a line and column. Nothing is kept between
 * calls: the only shared state is the lists of allowed words and the compiled patterns.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pebblequay.Game.Scenes.Maps;

/// <summary>
/// Reads a map's data file and checks that it makes sense before anything is built: a file that cannot be read, or
/// that names a pen twice, puts a station in the sea or sails to a map that does not exist, gives one message that
/// names the file, the place in it and the field, and builds nothing.
/// </summary>
public static partial class MapFile
{
    /// <summary>
    /// These lists serve both as the test in Check and as the choices its messages print. The
    /// comparison is exact, so "Buyer" is refused where "buyer" passes.
    /// </summary>
    public static readonly string[] StationKinds = ["buyer", "mechanic", "boat", "penguin"];
    /// <summary>
    /// Derived from SlimeKinds, so the accepted names follow that list without a second copy to
    /// keep in step.
    /// </summary>
    public static readonly string[] SlimeNames = [.. SlimeKinds.All.Select(SlimeKinds.MapName)];
    public static readonly string[] PetLooks = ["bunny", "hedgehog"];
    public static readonly string[] PetBonuses = ["speed", "home"];
    public static readonly string[] Grades = ["small", "medium", "large"];
    public static readonly string[] ImprovementKinds = ["lighthouse", "windmill"];

    /// <summary>A bridge's end stands at an island's edge: within a few units of its wall.</summary>
    private static bool OnNoIslandNear(MapLayout m, Vector3 at) =>
        !m.islands.Any(i => Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(i.centre.X, i.centre.Z)) <= i.radius);

    /// <summary>The layout in <paramref name="text"/>, or the reason there is none.</summary>
    /// <param name="file">The file's name as the message shows it (e.g. "maps/map1.json").</param>
    /// <param name="sceneExists">Whether a scene of that name is in the catalogue (for the next map).</param>
    public static (MapLayout? layout, string? error) Parse(string file, string? text, Func<string, bool> sceneExists)
    {
        // A null text is how the caller reports a file it could not get; it must be caught before
        // the deserializer, which would throw something other than JsonException.
        if (text is null) return (null, $"{file}: the file is missing");
        MapLayout? layout;
        try
        {
            // Missing required fields, unknown fields and values of the wrong type surface here as
            // JsonException, so Check can count on a layout of the right shape. Other exceptions
            // pass through to the caller.
            layout = JsonSerializer.Deserialize(text, MapJsonContext.Default.MapLayout);
        }
        catch (JsonException e)
        {
            return (null, Describe(file, text, e));
        }
        // The bare JSON literal null is valid and deserializes without an exception, so it needs
        // its own answer.
        if (layout is null) return (null, $"{file}: the file holds null instead of a map");
        // Where's text brings its own trailing ", " or is empty, which lets it sit straight before
        // "at". A faulty value may be a default the file never wrote, and then only the path tells
        // the place.
        var fault = Check(layout, sceneExists);
        return fault is null ? (layout, null) : (null, $"{file}, {Where(text, fault.Value.path)}at {fault.Value.path}: {fault.Value.what}");
    }

    /// <summary>A reader's fault in a player's words: where, and what was expected, with the framework's type names turned into words.</summary>
    private static string Describe(string file, string text, JsonException e)
    {
        // The reader's own position is where it noticed, often the end of the object: the path's place reads better.
        string where = !string.IsNullOrEmpty(e.Path) && Where(text, e.Path) is { Length: > 0 } at ? at.TrimEnd(' ', ',')
            : e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "the whole file";
        string path = string.IsNullOrEmpty(e.Path) ? "" : $", at {e.Path}";
        // The framework may append its own " Path: ..." tail with line and byte position. It is
        // cut because the place is already told, and because the patterns below expect the bare
        // sentence.
        string msg = e.Message;
        int cut = msg.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) msg = msg[..cut];
        var missing = MissingRegex().Match(msg);
        // A message about type '...PenLayout' with 'id', 'at' becomes: a pen lacks the required
        // field(s) "id", "at".
        if (missing.Success)
            msg = $"{Words(missing.Groups[1].Value)} lacks the required field(s) {missing.Groups[2].Value.Replace("'", "\"")}";
        var unknown = UnknownRegex().Match(msg);
        if (unknown.Success)
            msg = $"\"{unknown.Groups[1].Value}\" is not a field of {Words(unknown.Groups[2].Value)}";
        // A wrong token is explained only in the inner exception, while the outer message names
        // just the target type. The inner one is preferred since it also knows what was found:
        // token type 'String' as a number gives "expected a number here, found a text".
        var token = TokenRegex().Match(e.InnerException?.Message ?? "");
        var convert = ConvertRegex().Match(msg);
        if (token.Success)
            msg = $"expected {(token.Groups[2].Value == "number" ? "a number" : token.Groups[2].Value == "boolean" ? "true or false" : "a text in double quotes")} here, found {TokenWords(token.Groups[1].Value)}";
        else if (convert.Success)
            msg = $"expected {Words(convert.Groups[1].Value.TrimEnd('.'))} here";
        // Syntax errors from the JSON reader open with the offending character in single quotes or
        // say "is an invalid". Sentences reworded above and those thrown by the converters
        // normally match neither test and keep their wording.
        if (msg.StartsWith("'", StringComparison.Ordinal) || msg.Contains("is an invalid", StringComparison.Ordinal))
            msg = "this is not valid JSON (" + msg.TrimEnd('.') + ")";
        return $"{file}, {where}{path}: {msg.TrimEnd('.')}";
    }

    /// <summary>"line L, column C, " of the field or element at <paramref name="path"/>, or "" when the file has no such place.</summary>
    public static string Where(string text, string path)
    {
        // The reader reports offsets in UTF-8 bytes, so the text is encoded once and the same
        // bytes serve for counting lines. The options mirror those of MapJsonContext; without them
        // a comment or trailing comma the deserializer accepts would stop this walk early.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One entry per open container, outermost first. An array's entry holds the index of its
        // current element, -1 before the first; an object's holds the name of the field being
        // read, null before the first.
        var stack = new List<(bool array, int index, string? name)>();
        try
        {
            while (reader.Read())
            {
                var t = reader.TokenType;
                if (t == JsonTokenType.PropertyName)
                {
                    stack[^1] = (false, 0, reader.GetString());
                    if (Path(stack) == path) return At(bytes, reader.TokenStartIndex);
                    continue;
                }
                if (t is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    // Closing a container uncovers its parent, whose index or name still stands as
                    // it was. A closing token is not a value, so it must not reach the element
                    // count below.
                    stack.RemoveAt(stack.Count - 1);
                    continue;
                }
                // Any value directly inside an array is its next element. This has to run before
                // the push below, or an element that is itself an object or array would raise the
                // index of its own new entry instead of its parent's.
                if (stack.Count > 0 && stack[^1].array)
                {
                    stack[^1] = (true, stack[^1].index + 1, null);
                    if (Path(stack) == path) return At(bytes, reader.TokenStartIndex);
                }
                // Starting at -1 makes the first element 0 after the increment.
                if (t == JsonTokenType.StartObject) stack.Add((false, 0, null));
                else if (t == JsonTokenType.StartArray) stack.Add((true, -1, null));
            }
        }
        catch (JsonException)
        {
        }
        // Reached when the path is not in the text, or when broken JSON ends the walk before it;
        // callers then do without a position.
        return "";

        static string Path(List<(bool array, int index, string? name)> stack)
        {
            // An entry whose index is -1 or whose name is null adds nothing, so a container just
            // opened has the path of the container itself.
            var sb = new System.Text.StringBuilder("$");
            foreach (var (array, index, name) in stack)
                if (array) { if (index >= 0) sb.Append('[').Append(index).Append(']'); }
                else if (name is not null) sb.Append('.').Append(name);
            return sb.ToString();
        }

        static string At(byte[] bytes, long offset)
        {
            int line = 1, lineStart = 0;
            // Scanning single bytes is sound because no multi-byte UTF-8 character contains the
            // byte of '\n'.
            for (int i = 0; i < offset; i++)
                if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
            // Counts characters rather than bytes, so an "é" earlier on the line moves the column
            // by one, not two.
            int column = System.Text.Encoding.UTF8.GetCharCount(bytes, lineStart, (int)offset - lineStart) + 1;
            return $"line {line}, column {column}, ";
        }
    }

    /// <summary>
    /// Takes the last part of a full type name, so "System.Int32" is looked up as "Int32" and gives
    /// "a whole number". A type without a case here shows that last part as it stands.
    /// </summary>
    private static string Words(string typeName) => typeName.Split('.', '+')[^1].Trim('\'', '"') switch
    {
        "MapLayout" => "the map",
        "IslandLayout" => "an island",
        "ScatterLayout" => "an island's scatter",
        "WalkwayLayout" => "a walkway",
        "PenLayout" => "a pen",
        "StationLayout" => "a station",
        "MeadowLayout" => "a meadow",
        "PetLayout" => "a pet",
        "TutorialLayout" => "the tutorial",
        "GuardLayout" => "the guard",
        "SeasonLayout" => "a season zone",
        "Int32" or "Int64" => "a whole number",
        "Single" or "Double" => "a number",
        "Boolean" => "true or false",
        "String" => "a text in double quotes",
        "Vector3" => "a position [x, y, z]",
        "Color" => "a colour",
        var s when s.StartsWith("List`1", StringComparison.Ordinal) || s.EndsWith("[]", StringComparison.Ordinal) => "a list [ ... ]",
        var s when s.StartsWith("Nullable`1", StringComparison.Ordinal) => "a value",
        var s => s,
    };

    /// <summary>
    /// These patterns depend on the framework's English wording. If one no longer matches, the
    /// message is shown unreworded, not lost. The lazy group leaves the sentence's full stop
    /// outside.
    /// </summary>
    [GeneratedRegex(@"for type '([^']+)' was missing required properties including: (.+?)\.?$")]
    private static partial Regex MissingRegex();
    [GeneratedRegex(@"The JSON property '([^']+)' could not be mapped to any \.NET member contained in type '([^']+)'")]
    private static partial Regex UnknownRegex();
    /// <summary>
    /// The keys are the names of JsonTokenType as they appear in the framework's message.
    /// </summary>
    private static string TokenWords(string token) => token switch
    {
        "String" => "a text",
        "Number" => "a number",
        "True" or "False" => token.ToLowerInvariant(),
        "StartArray" => "a list",
        "StartObject" => "an object",
        "Null" => "null",
        _ => token,
    };

    [GeneratedRegex(@"token type '(\w+)' as an? (number|string|boolean)")]
    private static partial Regex TokenRegex();
    /// <summary>
    /// The character set includes the dot, so the match also takes the full stop that ends the
    /// sentence; Describe trims it off.
    /// </summary>
    [GeneratedRegex(@"could not be converted to ([\w.`\[\]]+)")]
    private static partial Regex ConvertRegex();

    /// <summary>The first fault of sense in a layout that read well, with its place as a JSON path.</summary>
    public static (string path, string what)? Check(MapLayout m, Func<string, bool> sceneExists)
    {
        // Comes first because the place checks below look for an island to stand on; with none,
        // each would blame the position instead.
        if (m.islands.Count == 0) return ("$.islands", "a map needs at least one island");
        // Maps each id to its index, so a second use can point back to the first.
        var islandIds = new Dictionary<string, int>();
        for (int i = 0; i < m.islands.Count; i++)
        {
            var isl = m.islands[i];
            string p = $"$.islands[{i}]";
            if (!islandIds.TryAdd(isl.id, i)) return ($"{p}.id", $"island \"{isl.id}\" is named twice (also at $.islands[{islandIds[isl.id]}])");
            if (isl.radius <= 0f) return ($"{p}.radius", "an island's radius must be above 0");
            // OnIsland measures against the wall, so a wall of 22 on a radius of 20 would let
            // things stand beyond the ground.
            if (isl.wall <= 0f || isl.wall > isl.radius) return ($"{p}.wall", $"the wall ({N(isl.wall)}) must lie on the island: above 0 and at most its radius ({N(isl.radius)})");
        }
        if (!sceneExists(m.nextMap)) return ("$.nextMap", $"\"{m.nextMap}\" is not a scene of the game");
        if (!Atmosphere.Looks.Contains(m.look)) return ("$.look", $"\"{m.look}\" is not a look; one of {List([.. Atmosphere.Looks])}");
        // OnIsland compares only x and z with the island's centre, and a spot exactly on the wall
        // counts as inside. Height is not checked.
        if (OnIsland(m, m.home) is null) return ("$.home", Off("the home spot", m.home));

        // Kept after the loop, since the tutorial's tipPen is looked up in it.
        var penIds = new Dictionary<int, int>();
        for (int i = 0; i < m.pens.Count; i++)
        {
            var pen = m.pens[i];
            string p = $"$.pens[{i}]";
            if (pen.id <= 0) return ($"{p}.id", "a pen's id is a whole number from 1");
            if (!penIds.TryAdd(pen.id, i)) return ($"{p}.id", $"pen id {pen.id} is used twice (also at $.pens[{penIds[pen.id]}])");
            if (OnIsland(m, pen.at) is null) return ($"{p}.at", Off($"pen {pen.id}", pen.at));
            if (pen.price < 0) return ($"{p}.price", "a price cannot be below 0");
            if (pen.maxFlowers < 1) return ($"{p}.maxFlowers", "a pen grows at least one flower");
            // Written as a negated "above 0" so that NaN would be refused too; "<= 0" is false for
            // NaN.
            if (!(pen.cleanerPrice > 0f)) return ($"{p}.cleanerPrice", "a cleaner's price must be above 0");
        }
        // Asks for at least one first pen, so a map without pens fails here as well.
        if (!m.pens.Any(p => p.isFirst)) return ("$.pens", "one pen must be the first (\"isFirst\": true), the one the player owns");
        for (int i = 0; i < m.stations.Count; i++)
        {
            var s = m.stations[i];
            string p = $"$.stations[{i}]";
            if (!StationKinds.Contains(s.kind)) return ($"{p}.kind", $"\"{s.kind}\" is not a station; one of {List(StationKinds)}");
            if (OnIsland(m, s.at) is null) return ($"{p}.at", Off($"the {s.kind}", s.at));
        }
        for (int i = 0; i < m.meadows.Count; i++)
        {
            var md = m.meadows[i];
            string p = $"$.meadows[{i}]";
            if (!SlimeNames.Contains(md.slime)) return ($"{p}.slime", $"\"{md.slime}\" is not a slime; one of {List(SlimeNames)}");
            if (md.count < 1) return ($"{p}.count", "a meadow sows at least one slime");
            if (OnIsland(m, md.centre) is null) return ($"{p}.centre", Off($"meadow \"{md.name}\"", md.centre));
        }
        for (int i = 0; i < m.pets.Count; i++)
        {
            var pet = m.pets[i];
            string p = $"$.pets[{i}]";
            if (!PetLooks.Contains(pet.look)) return ($"{p}.look", $"\"{pet.look}\" is not a pet; one of {List(PetLooks)}");
            if (!PetBonuses.Contains(pet.bonus)) return ($"{p}.bonus", $"\"{pet.bonus}\" is not a bonus; one of {List(PetBonuses)}");
            if (OnIsland(m, pet.at) is null) return ($"{p}.at", Off($"pet \"{pet.name}\"", pet.at));
        }
        var bridgeIds = new Dictionary<int, int>();
        for (int i = 0; i < m.bridges.Count; i++)
        {
            var br = m.bridges[i];
            string p = $"$.bridges[{i}]";
            if (br.id <= 0) return ($"{p}.id", "a bridge's id is a whole number from 1");
            if (!bridgeIds.TryAdd(br.id, i)) return ($"{p}.id", $"bridge id {br.id} is used twice (also at $.bridges[{bridgeIds[br.id]}])");
            // A bridge starts at the edge, so its near end may lie past the wall as far as the
            // radius: with wall 18 and radius 20, an end 19 from the centre passes.
            if (OnIsland(m, br.from) is null && OnNoIslandNear(m, br.from)) return ($"{p}.from", Off($"bridge {br.id}'s near end", br.from));
            if (br.segments < 1) return ($"{p}.segments", "a bridge has at least one segment");
            if (br.needs.Count == 0) return ($"{p}.needs", "a bridge asks for at least one kind of crystal");
            for (int k = 0; k < br.needs.Count; k++)
            {
                if (br.needs[k].count < 1) return ($"{p}.needs[{k}].count", "a bridge asks for at least one crystal of each kind it names");
                if (!Grades.Contains(br.needs[k].grade)) return ($"{p}.needs[{k}].grade", $"\"{br.needs[k].grade}\" is not a grade; one of {List(Grades)}");
            }
        }
        // Id and index are joined without a separator, so id 1 with index 12 and id 11 with index
        // 2 both give "BridgeCount112". Ordered pairs are tried both ways round, and the longer id
        // is the one reported. Ids 2 and 12 pass, as neither begins with the other.
        foreach (var id in bridgeIds.Keys)
            foreach (var other in bridgeIds.Keys)
                if (id != other && other.ToString(CultureInfo.InvariantCulture).StartsWith(id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                    return ($"$.bridges[{bridgeIds[other]}].id", $"bridge ids {id} and {other} could share a store key (\"BridgeCount\" + id + index): choose ids that do not begin alike");
        for (int i = 0; i < m.builders.Count; i++)
        {
            var bl = m.builders[i];
            string p = $"$.builders[{i}]";
            if (!ImprovementKinds.Contains(bl.kind)) return ($"{p}.kind", $"\"{bl.kind}\" is not an improvement; one of {List(ImprovementKinds)}");
            if (OnIsland(m, bl.at) is null) return ($"{p}.at", Off($"builder {bl.islandId}", bl.at));
            if (bl.price < 1) return ($"{p}.price", "an improvement's price is at least 1");
        }
        for (int i = 0; i < m.loreTables.Count; i++)
        {
            var lt = m.loreTables[i];
            string p = $"$.loreTables[{i}]";
            if (OnIsland(m, lt.at) is null) return ($"{p}.at", Off($"lore table {lt.id}", lt.at));
            // Pages count from 1, so the last valid page equals the number of lore entries; with
            // no lore, no page is valid.
            if (lt.page < 1 || lt.page > m.lore.Count) return ($"{p}.page", $"page {lt.page} is not one of the map's {m.lore.Count} lore pages");
        }
        for (int i = 0; i < m.lamps.Count; i++)
            if (OnIsland(m, m.lamps[i].at) is null) return ($"$.lamps[{i}].at", Off("a jelly lamp", m.lamps[i].at));
        // The tutorial and the guard are optional: null skips their checks.
        if (m.tutorial is { } t)
        {
            if (OnIsland(m, t.slimeAt) is null) return ("$.tutorial.slimeAt", Off("the tutorial's slime", t.slimeAt));
            if (!penIds.ContainsKey(t.tipPen)) return ("$.tutorial.tipPen", $"pen {t.tipPen} is not a pen of this map");
            // Array lengths are tested here because the deserializer accepts a float[] of any
            // length.
            for (int i = 0; i < t.fences.Count; i++)
                if (t.fences[i].Length != 6) return ($"$.tutorial.fences[{i}]", "a fence run is [x1, y1, z1, x2, y2, z2]");
        }
        if (m.guard is { } g)
        {
            if (g.id <= 0) return ("$.guard.id", "a door's id is a whole number from 1");
            if (OnIsland(m, g.door) is null) return ("$.guard.door", Off("the guard's door", g.door));
        }
        for (int i = 0; i < m.seasons.Count; i++)
        {
            var z = m.seasons[i];
            string p = $"$.seasons[{i}]";
            if (OnIsland(m, z.centre) is null) return ($"{p}.centre", Off($"season zone {z.name}", z.centre));
            if (z.size.X <= 0f || z.size.Y <= 0f || z.size.Z <= 0f) return ($"{p}.size", "a season zone's size is [width, height, depth], each above 0");
            if (z.speed <= 0f) return ($"{p}.speed", "a season zone's speed is above 0");
        }
        for (int i = 0; i < m.keepClear.Count; i++)
            if (m.keepClear[i].Length != 4) return ($"$.keepClear[{i}]", "a spot to keep clear is [x, y, z, radius]");
        for (int i = 0; i < m.lore.Count; i++)
            if (string.IsNullOrWhiteSpace(m.lore[i]) || m.lore[i].Contains('_')) return ($"$.lore[{i}]", "a lore page is a text key: not empty, no \"_\"");
        // Null means no fault was found; Parse hands out the layout only then.
        return null;
    }


    /// <summary>The island whose walls hold <paramref name="at"/>, if any.</summary>
    public static IslandLayout? OnIsland(MapLayout m, Vector3 at) =>
        m.islands.FirstOrDefault(i => Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(i.centre.X, i.centre.Z)) <= i.wall);

    private static string Off(string what, Vector3 at) => $"{what} at [{N(at.X)}, {N(at.Y)}, {N(at.Z)}] stands on no island (outside every island's wall)";
    /// <summary>
    /// The invariant culture keeps the decimal point as the file writes it. Three decimals at most
    /// are shown, so 12.3456 reads as 12.346.
    /// </summary>
    private static string N(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    private static string List(string[] names) => string.Join(", ", names.Select(n => $"\"{n}\""));
}
