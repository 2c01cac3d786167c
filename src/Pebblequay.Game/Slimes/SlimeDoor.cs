using System.Globalization;

namespace Pebblequay.Game.Slimes;

/// <summary>
/// A door held shut by a guard slime: pumping the guard away opens it for good. The guard is pulled back to the
/// door's spot 2 seconds after start and every 8 seconds after, so it never wanders off.
/// </summary>
public class SlimeDoor : Behaviour
{
    public const string KeyPrefix = "SlimeDoor";

    public Slime slimeParent = null!;
    public GameObject door = null!;
    public int idDoor;
    public Text levelPumpingText = null!;
    public float timer = 2f;

    /// <summary>The door's key: the prefix directly followed by the door number (door 3 is "SlimeDoor3").</summary>
    public string key => KeyPrefix + idDoor.ToString(CultureInfo.InvariantCulture);

    public override void Start()
    {
        slimeParent.OnSlimeCollected.AddListener(OpenSlimeDoor);
        levelPumpingText.text = slimeParent.levelPumping.ToString(CultureInfo.CurrentCulture);
        if (Prefs.GetInt(key) == 1)
        {
            slimeParent.gameObject.SetActive(false);
            OpenSlimeDoor();
        }
    }

    public override void Update()
    {
        timer -= Time.deltaTime;
        if (timer >= 0f) return;
        timer = 8f;
        var guard = slimeParent.transform;
        var at = door.transform.position;
        guard.position = new Vector3(at.X, guard.position.Y, at.Z);
    }

    public void OpenSlimeDoor()
    {
        if (door.activeSelf) Sound.Play(Cues.DoorOpen, door.transform.position);
        door.SetActive(false);
        Prefs.SetInt(key, 1);
    }
}
