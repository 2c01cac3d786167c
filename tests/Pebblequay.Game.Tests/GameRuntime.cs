namespace Pebblequay.Game.Tests;

/// <summary>Platform services that remember analytics events and answer a chosen system language.</summary>
public sealed class RecordingPlatform : PlatformServices
{
    public string language = "English";
    public readonly List<(string kind, string text)> events = new();

    public override string SystemLanguage() => language;
    public override void AnalyticsEvent(string kind, string text) => events.Add((kind, text));
}

/// <summary>A fresh runtime for one test; component exceptions fail the test.</summary>
public sealed class GameRuntime : IDisposable
{
    public readonly RecordingPlatform platform = new();
    public readonly Runtime rt;

    public GameRuntime(int seed = 1)
    {
        rt = new Runtime(seed, new PreferenceStore(), platform) { rethrowExceptions = true };
    }

    /// <summary>Runs <paramref name="n"/> frames of 0.02 s: exactly one physics step each.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(0.02f);
    }

    /// <summary>Builds objects as one batch, as a scene load does: every creation call, then every enable call.</summary>
    public T Build<T>(Func<T> build) => rt.Construct(build);

    /// <summary>Registers empty scenes under these names (build indices from 10), so loads can be observed.</summary>
    public void EmptyScenes(params string[] names)
    {
        for (int i = 0; i < names.Length; i++) rt.RegisterScene(names[i], 10 + i, () => { });
    }

    public void Dispose() => rt.Dispose();
}
