using Pebblequay.Game.Scenes.Maps;

namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// The first map where, half a second in, the pump has just grown strong enough for the guard: the camera glides to
/// the view of the guard and its door, with the caption. Changes no saved state beyond what the map itself writes.
/// </summary>
public sealed class GuardViewDemo : Behaviour
{
    public const string Name = "map1-guard-view";
    public const int BuildIndex = 770;

    private float wait = 0.5f;

    public static void Build()
    {
        MapScene.Build("maps/map1.json");
        new GameObject("GuardViewDemo").AddComponent<GuardViewDemo>();
    }

    public override void Update()
    {
        if (wait < 0f) return;
        wait -= Time.deltaTime;
        if (wait >= 0f) return;
        var player = Object.FindObjectOfType<PlayerController>();
        if (player is null || player.navigator is null) return;
        player.navigator.gameObject.SetActive(true);
        player.StartSequence(player.ShowBigSlime());
    }
}
