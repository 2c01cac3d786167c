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

/// <summary>A fresh runtime whose component exceptions fail the test.</summary>
public sealed class TestRuntime : IDisposable
{
    public readonly Runtime rt = new(seed: 1) { rethrowExceptions = true };
    public readonly List<string> log = new();

    public Probe AddProbe(GameObject go, string id)
    {
        var p = go.AddComponent<Probe>();
        p.id = id;
        p.log = log;
        return p;
    }

    /// <summary>Runs <paramref name="n"/> frames of 0.02 s: exactly one physics step each.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(0.02f);
    }

    public void Dispose() => rt.Dispose();
}
