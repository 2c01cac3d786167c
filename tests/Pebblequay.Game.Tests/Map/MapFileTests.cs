/*
 * Checks map files from both ends. Each JSON file in the maps folder is built as a scene, run for
 * 600 frames and compared with its own parsed layout. MapFile.Parse is then given a small good
 * text with one thing spoiled at a time, and must return no layout and an error that names the
 * place. The last test takes a missing file through MapScene.Build to the error panel, whose
 * button leads back to the start scene.
 */
using Pebblequay.Game.Scenes.Maps;

namespace Pebblequay.Game.Tests.Map;

/// <summary>Every map file builds and plays; a broken one says what is wrong and where, and builds nothing.</summary>
public class MapFileTests
{
    /// <summary>
    /// Lists the folder itself, so a new map file is tested without a change here.
    /// </summary>
    public static TheoryData<string> MapFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AssetFolder.Beside, "maps"), "*.json").Order())
            data.Add("maps/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void EveryMapFileBuildsPlaysTenSecondsAndLeavesNoReferenceUnset(string file)
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        // A map file is a map of the journey or a look scene built from one (the kinds map).
        var scene = GameScenes.Catalogue.Single(e => e.kind is GameScenes.Kind.Map or GameScenes.Kind.Look && MapScene.Load(file).layout?.name == e.name);
        // The scene was found by the name inside the file, not by the file's own name. The "or"
        // above joins only the two kinds, so the name must match for both, and Single fails when
        // no scene or more than one fits.
        g.rt.LoadSceneNow(scene.name);
        Assert.Null(MapScene.lastError);
        g.Frames(600);

        var layout = MapScene.Load(file).layout!;
        var pens = Object.FindObjectsOfType<Ferm>();
        // Comparing sorted ids catches a pen that is missing, built twice or misnumbered, whatever
        // the build order.
        Assert.Equal(layout.pens.Select(p => p.id).Order(), pens.Select(p => p.fermId).Order());
        foreach (var pen in pens)
        {
            Assert.NotNull(pen.flower);
            Assert.NotNull(pen.slime);
            Assert.NotNull(pen.bigSlime);
            Assert.NotNull(pen.fermControllerTransform);
            Assert.NotNull(pen.cleanerTransform);
        }
        var generators = Object.FindObjectsOfType<Generator>();
        Assert.Equal(layout.meadows.Count, generators.Count);
        foreach (var gen in generators)
        {
            Assert.NotNull(gen.firstBorder);
            Assert.NotNull(gen.secondBorder);
            Assert.NotNull(gen.slimeZone);
            Assert.NotEmpty(gen.objectsToSpawn);
        }
        var lm = Object.FindObjectsOfType<LevelManager>().Single();
        Assert.Equal(layout.nextMap, lm.nextMapName);
        // Generators take their colours by index from the first list, so a shorter list would
        // leave one without an entry.
        Assert.True(lm.slimeColors[0].slimeColors.Length >= lm.slimeGenerators.Length);
        var triggers = Object.FindObjectsOfType<Collider>().Where(c => c.isTrigger).Select(c => c.gameObject.tag).ToHashSet();
        // A station's trigger tag is its kind with the first letter raised: buyer gives Buyer.
        foreach (var s in layout.stations.Where(s => s.kind != "penguin"))
            Assert.Contains(char.ToUpperInvariant(s.kind[0]) + s.kind[1..], triggers);
        if (layout.guard is not null)
        {
            var door = Object.FindObjectsOfType<SlimeDoor>().Single();
            Assert.NotNull(door.slimeParent);
            Assert.NotNull(door.levelPumpingText);
        }
    }

    // A small map that reads well; each case below breaks one thing of it.
    private const string Good = """
        {
          "name": "Tiny", "nextMap": "Map1", "home": [0, 0, 0],
          "islands": [ { "id": "A", "centre": [0, 0, 0], "radius": 10, "wall": 8, "seed": 1 } ],
          "pens": [ { "id": 1, "at": [3, 0, 0], "isFirst": true, "cleanerPrice": 40 } ],
          "stations": [ { "kind": "buyer", "at": [-3, 0, 0] } ],
          "meadows": [ { "name": "M", "count": 3, "cost": 2, "centre": [0, 0, 4], "extent": [2, 0, 2], "color": "#80ff80" } ]
        }
        """;

    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        // what is broken, the change to the good file, what the message must say
        { "unknown field", Good.Replace("\"cleanerPrice\": 40", "\"cleanerPrice\": 40, \"colour\": 1"), "line 4, column 78, at $.pens[0].colour: \"colour\" is not a field of a pen" },
        { "missing field", Good.Replace(", \"cleanerPrice\": 40", ""), "at $.pens[0]: a pen lacks the required field(s) \"cleanerPrice\"" },
        { "wrong type", Good.Replace("\"id\": 1,", "\"id\": \"one\","), "line 4, column 15, at $.pens[0].id: expected a number here, found a text" },
        { "bad position", Good.Replace("\"at\": [3, 0, 0]", "\"at\": [3, 0]"), "at $.pens[0].at: expected a position [x, y, z], found 2 numbers" },
        { "bad colour", Good.Replace("#80ff80", "green"), "at $.meadows[0].color: \"green\" is not a colour" },
        { "pen id twice", Good.Replace("\"cleanerPrice\": 40 } ]", "\"cleanerPrice\": 40 }, { \"id\": 1, \"at\": [4, 0, 2], \"cleanerPrice\": 50 } ]"), "at $.pens[1].id: pen id 1 is used twice (also at $.pens[0])" },
        { "station in the sea", Good.Replace("[-3, 0, 0]", "[-30, 0, 0]"), "at $.stations[0].at: the buyer at [-30, 0, 0] stands on no island" },
        { "no such next map", Good.Replace("\"nextMap\": \"Map1\"", "\"nextMap\": \"Map9\""), "at $.nextMap: \"Map9\" is not a scene of the game" },
        { "unknown station", Good.Replace("\"buyer\"", "\"baker\""), "at $.stations[0].kind: \"baker\" is not a station" },
        { "not JSON", Good.Replace("\"home\": [0, 0, 0],", "\"home\": [0, 0, 0]"), "line 3, column" },
        { "no first pen", Good.Replace("\"isFirst\": true, ", ""), "at $.pens: one pen must be the first" },
        { "season zone in the sea", Good.Replace("\"home\": [0, 0, 0],", "\"home\": [0, 0, 0], \"seasons\": [ { \"name\": \"Grove\", \"centre\": [0, 0, 30], \"size\": [4, 4, 4], \"color\": \"#ff9060\" } ],"), "at $.seasons[0].centre: season zone Grove at [0, 0, 30] stands on no island" },
        { "flat season zone", Good.Replace("\"home\": [0, 0, 0],", "\"home\": [0, 0, 0], \"seasons\": [ { \"name\": \"Grove\", \"centre\": [0, 0, 2], \"size\": [4, 0, 4], \"color\": \"#ff9060\" } ],"), "at $.seasons[0].size: a season zone's size is [width, height, depth], each above 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileGivesOneMessageNamingTheFileThePlaceAndTheField(string fault, string text, string expected)
    {
        // The unspoiled text must parse under the same scene check, or the failure below could
        // come from something other than the change. The lambda makes Map1 the only known scene,
        // so Map9 is a bad next map.
        Assert.NotNull(MapFile.Parse("maps/tiny.json", Good, n => n == "Map1").layout);
        var (layout, error) = MapFile.Parse("maps/tiny.json", text, n => n == "Map1");
        Assert.Null(layout);
        Assert.NotNull(error);
        Assert.StartsWith("maps/tiny.json", error);
        Assert.Contains(expected, error);
        // The type name of a system exception or of the game's own classes would bring in one of
        // these words; the message must keep to the file's terms.
        Assert.DoesNotContain("System.", error);
        Assert.DoesNotContain("Pebblequay", error);
        _ = fault;
    }

    [Fact]
    public void ABrokenMapBuildsNothingAndShowsThePanelWithAWayBack()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.RegisterScene("Broken", 990, () => MapScene.Build("maps/no-such-map.json"));
        g.rt.LoadSceneNow("Broken");
        g.Frames(2);
        Assert.Contains("maps/no-such-map.json", MapScene.lastError);
        Assert.Empty(Object.FindObjectsOfType<Ferm>());
        Assert.Empty(Object.FindObjectsOfType<PlayerController>());
        var back = Object.FindObjectsOfType<Button>().Single(b => b.name == "MapErrorBack");
        back.onClick.Invoke();
        g.Frames(2);
        var visited = g.rt.scenesVisitedList.ToList();
        // The entry right after Broken is the scene the button led to.
        Assert.Equal(StartScene.Name, visited[visited.IndexOf("Broken") + 1]);
    }
}
