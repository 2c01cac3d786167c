using System.Text.Json.Nodes;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Autopilot;

/// <summary>
/// One run every test of the collection reads: the executable played by its autopilot for five minutes from an
/// empty data folder with German number formats, then started again on the same folder with English ones for half
/// a second (the map opens on the saved game before the autopilot can change anything). Made once, on first use.
/// </summary>
public sealed class FiveMinutesOfAutoplay : IDisposable
{
    public const string Collection = "Five minutes of autoplay and the next start";

    public readonly string dir = Path.Combine(Path.GetTempPath(), "pebblequay-autoplay-" + Guid.NewGuid().ToString("N"));
    public readonly JsonObject first, second;

    public FiveMinutesOfAutoplay()
    {
        Directory.CreateDirectory(dir);
        first = GameProcess.Report(dir, "first", TimeSpan.FromMinutes(6), "de_DE.UTF-8", "--headless", "--autoplay", "--seconds", "300", "--seed", "2");
        second = GameProcess.Report(dir, "second", TimeSpan.FromMinutes(2), "en_US.UTF-8", "--headless", "--autoplay", "--frames", "30", "--seed", "2");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}

[CollectionDefinition(FiveMinutesOfAutoplay.Collection)]
public sealed class FiveMinutesOfAutoplayCollection : ICollectionFixture<FiveMinutesOfAutoplay>;
