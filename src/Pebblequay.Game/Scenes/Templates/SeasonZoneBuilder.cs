namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// A season zone for a map: a trigger box standing on the ground at <paramref name="centre"/>, <paramref name="size"/>
/// across (its height from the ground up), that glides <paramref name="map"/>'s colour toward <paramref name="colour"/>
/// while the player is inside (an autumn grove, a misty shore). The glide runs on the map's camera rig.
/// </summary>
public static class SeasonZoneBuilder
{
    public static SeasonsController Build(string name, Vector3 centre, Vector3 size, Color colour, MeshRenderer map,
        CameraController rig, float speed = 1.5f)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var zone = go.AddComponent<SeasonsController>();
        zone.map = map;
        zone.color = colour;
        zone.speed = speed;
        zone.cameraController = rig;
        return zone;
    }
}
