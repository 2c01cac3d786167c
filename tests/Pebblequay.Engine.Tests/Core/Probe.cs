namespace Pebblequay.Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call it receives into a shared log.</summary>
public class Probe : Behaviour
{
    public List<string>? log;
    public string id = "";

    private void Note(string call) => log?.Add($"{id}.{call}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A fresh runtime whose component exceptions fail the test, with a log for probes' calls.</summary>
public sealed class ProbeRuntime : TestRuntime
{
    public readonly List<string> log = new();

    public Probe AddProbe(GameObject go, string id)
    {
        var p = go.AddComponent<Probe>();
        p.id = id;
        p.log = log;
        return p;
    }
}
