using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pebblequay.Engine.Tests.Platform;

/// <summary>The store as the game uses it over its life: one process writes, exits or is killed, the next reads.</summary>
public sealed class PrefsAcrossProcessesTests
{
    [Fact]
    public void ValuesWrittenByOneProcessAreReadByTheNext_AndNoNonFiniteNumberIsEverWritten()
    {
        using var dir = new TempDir();
        Probe.Run("write", dir.path,
            "level=int:-2147483648", "gold=float:0.1", "big=float:3.4028235E+38", "tiny=float:1E-45", "negzero=float:-0",
            "nan=float:NaN", "inf=float:Infinity", "empty=string:", "record=string:Пётр 中文 \"q\" 12.5_10_=:;--", "gone=int:1");
        // A second process changes one value, overwrites one with another type and adds one.
        Probe.Run("write", dir.path, "gold=float:12.5", "gone=string:now a string", "added=int:7");

        var dumped = Probe.Run("dump", dir.path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonSerializer.Deserialize<Dictionary<string, string>>(line)!)
            .Select(d => $"{d["key"]} {d["type"]} {d["value"]}")
            .ToArray();

        Assert.Equal(new[]
        {
            "added Int 7",
            "big Float 3.4028235E+38",
            "empty String ",
            "gold Float 12.5",
            "gone String now a string",
            "level Int -2147483648",
            "negzero Float -0",
            "record String Пётр 中文 \"q\" 12.5_10_=:;--",
            "tiny Float 1E-45",
        }, dumped);
    }

    /// <summary>
    /// Kills the probe (SIGKILL: no handler, no flush) while it commits a frame after frame, three times over the
    /// same store. Each time the store must open, hold at least the last frame the probe reported as committed,
    /// and hold it whole: every value of that frame and of the frames before it.
    /// </summary>
    [Fact]
    public void KillDuringBurstOfFrameCommitsKeepsEveryCommittedFrame()
    {
        using var dir = new TempDir();
        int storedBefore = 0;
        foreach (int framesBeforeKill in (int[])[25, 60, 140])
        {
            int lastReported = RunBurstAndKill(dir.path, framesBeforeKill, storedBefore);

            var log = new PlatformServices();
            using var store = SqlitePreferenceStore.Open(dir.path, log);
            Assert.True(store.isPersistent, string.Join('\n', log.logLines));
            Assert.Null(store.movedAsideTo);
            int n = store.GetInt("frame");
            Assert.True(n >= lastReported, $"the store holds frame {n}, the probe had reported {lastReported} committed");
            Assert.Equal(n / 2f, store.GetFloat("half"));
            for (int k = n; k > Math.Max(0, n - 16); k--)
                Assert.Equal(k.ToString(CultureInfo.InvariantCulture), store.GetString("slot" + (k % 16)));
            storedBefore = n;
        }
    }

    private static int RunBurstAndKill(string dir, int framesBeforeKill, int storedBefore)
    {
        using var p = Probe.Start("burst", dir, "1000000");
        var errors = p.StandardError.ReadToEndAsync();
        int last = 0;
        try
        {
            for (int seen = 0; seen < framesBeforeKill; seen++)
            {
                var read = p.StandardOutput.ReadLineAsync();
                Assert.True(read.Wait(Probe.Patience), "the probe reports each committed frame");
                var line = read.Result;
                if (line is null) Assert.Fail($"the probe ended early: {(errors.Wait(Probe.Patience) ? errors.Result : "")}");
                if (!line.StartsWith("committed ", StringComparison.Ordinal)) continue;
                last = int.Parse(line["committed ".Length..], CultureInfo.InvariantCulture);
                // Frames go on from what the killed process left.
                if (seen == 0) Assert.Equal(storedBefore + 1, last);
            }
        }
        finally
        {
            p.Kill(); // SIGKILL on Unix
            p.WaitForExit(Probe.Patience);
        }
        Assert.True(p.HasExited);
        return last;
    }
}
