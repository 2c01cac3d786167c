namespace Pebblequay.Engine.Platform;

/// <summary>
/// A text file of the game's assets, named by its path under the assets folder and read through the running
/// platform each time <see cref="text"/> is asked for (the callers read it at a scene's start or on a change, not
/// every frame). A file that is not there reads as empty text and says so in the log once per asset.
/// </summary>
public sealed class TextAsset
{
    public readonly string path;
    private bool reportedMissing;

    public TextAsset(string path) => this.path = path;

    public string text
    {
        get
        {
            var platform = Runtime.Current.platform;
            var t = platform.LoadTextAsset(path);
            if (t is not null) return t;
            if (!reportedMissing)
            {
                reportedMissing = true;
                platform.Log(LogLevel.Warning, $"The text asset \"{path}\" is missing; it reads as empty.");
            }
            return "";
        }
    }

    public bool exists => Runtime.Current.platform.LoadTextAsset(path) is not null;

    public override string ToString() => path;
}
