namespace Pebblequay.Engine.Core;

/// <summary>A registered scene: a builder that places the scene's objects, known by name and build index.</summary>
public sealed class SceneInfo
{
    public readonly string name;
    public readonly int buildIndex;
    internal readonly Action build;

    internal SceneInfo(string name, int buildIndex, Action build)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.build = build;
    }
}

/// <summary>
/// Scenes by name and build index. A load asked for during a frame happens at the end of that frame:
/// every object of the current scene is destroyed, then the new scene's builder runs as one construction batch.
/// </summary>
public static class SceneManager
{
    public static void RegisterScene(string name, int buildIndex, Action build) => Runtime.Current.scenes.Register(name, buildIndex, build);

    public static void LoadScene(string name) => Runtime.Current.scenes.Request(Runtime.Current.scenes.Get(name));

    public static void LoadScene(int buildIndex) => Runtime.Current.scenes.Request(Runtime.Current.scenes.Get(buildIndex));

    public static bool HasScene(string name) => Runtime.Current.scenes.Find(name) is not null;

    /// <summary>The loaded scene, or null before the first load.</summary>
    public static SceneInfo? activeScene => Runtime.Current.scenes.active;

    /// <summary>Names of the scenes loaded since start, in order; a return to an earlier scene is listed again, a scene reloading itself once.</summary>
    public static IReadOnlyList<string> scenesVisited => Runtime.Current.scenes.visited;
}

/// <summary>Application-wide services: frame rate, quitting, pausing, memory reclamation, the URL opener and the system language.</summary>
public static class Application
{
    /// <summary>The frame rate the host aims for.</summary>
    public static int targetFrameRate
    {
        get => Runtime.Current.targetFrameRate;
        set => Runtime.Current.targetFrameRate = value;
    }

    /// <summary>Asks the host to quit after this frame, as the player would (quit calls run, the store is committed).</summary>
    public static void Quit() => Runtime.Current.quitRequested = true;

    public static bool isQuitting => Runtime.Current.quitRequested;

    /// <summary>True while the game is paused: game time stands still (see <see cref="Runtime.pause"/>).</summary>
    public static bool isPaused => Runtime.Current.pause.paused;

    /// <summary>Pauses or resumes the game, as the window's pause does; asking for the state it is in does nothing.</summary>
    public static void SetPaused(bool paused) => Runtime.Current.pause.SetPaused(paused);

    /// <summary>
    /// Asks the runtime for a full reclamation of unused memory, without stopping the frame: a collection of every
    /// generation that runs in the background beside the game (the runtime's concurrent collector), rather than one
    /// that halts every thread and compacts the heap while the player waits. Finalizers run on their own thread
    /// whenever they are due; nothing here waits for them.
    /// </summary>
    public static void CollectGarbage() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);

    /// <summary>The device's language as a plain English name ("Russian", "Chinese", "English", ...).</summary>
    public static string systemLanguage => Runtime.Current.platform.SystemLanguage();

    /// <summary>Opens a link with the platform's own handler.</summary>
    public static void OpenURL(string url) => Runtime.Current.platform.OpenUrl(url);
}
