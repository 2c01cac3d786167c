/*
 * Runs the game as a child process on a data folder and judges it from outside, by exit code,
 * output text, JSON report, files and rows of the `prefs` table. Most tests seed the store with
 * `Sql` or a first run, call `Play`, then compare the report with what `Stored` reads back. Tests
 * that need a live game use `Start` with `Endless` and wait for the "Preference store" line before
 * they act. Expected exit codes are 0 for a good run, 2 for a bad command line and 3 for a save in
 * use.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pebblequay.Game.Tests.Saves;

/// <summary>
/// The game as real machines and real players break it, each run as a separate process on real files: huge counts in
/// the store, two games on one save, a nearly full disk, bad command lines, a read-only save, unreadable rows, signals.
/// </summary>
[Collection(nameof(SaveFaultTests))]
public class SaveFaultTests
{
    private static string Map1 => GameScenes.MapNames[0];

    /// <summary>
    /// Game time for a run that must still be going when the test acts on it: headless frames of an idle scene take
    /// microseconds, so an hour of game time can be over in a second or two.
    /// </summary>
    private const string Endless = "1000000000";

    [Fact]
    public void A_huge_slime_count_in_the_store_loads_the_pen_at_once_with_one_summary_line()
    {
        using var game = new Game();
        // The count is int.MaxValue but only two slime records exist; their second fields, 1 and
        // 5, add up to the worth of 6 expected below.
        game.Sql("""
            INSERT INTO prefs VALUES ('FermSaved1', 'int', 1), ('PurchasedFerm1', 'int', 1), ('SlimesCountFerm1', 'int', 2147483647),
              ('SlimeInFerm10', 'string', '1_1_0_0_0_1_0_0_0.2_0_0_0_'), ('SlimeInFerm11', 'string', '1_5_0_0_0_0_1_0_0.2_0_0_0_');
            """);
        var (r, report) = game.Play(Map1, 5);
        Assert.True(r.exitCode == 0, r.stderr);
        var pen = report!["pens"]!.AsArray().First(p => (int)p!["id"]! == 1)!;
        Assert.Equal((2, 6), ((int)pen["slimes"]!, (int)pen["worth"]!));
        // Two records found plus 28 missing make 30, so the loader looks for 30 records and not
        // for two thousand million.
        Assert.Single(r.stderr.Split('\n'), l => l.Contains("Slimes of pen 1: 28 records missing", StringComparison.Ordinal));
        // A line for each of the 28 missing records would break this limit.
        Assert.True(r.stderr.Split('\n').Length < 20, r.stderr);
    }

    [Fact]
    public void A_second_game_on_the_same_save_says_it_is_in_use_and_leaves_the_store_alone()
    {
        using var game = new Game();
        using var first = Game.Start(["--headless", "--scene", Map1, "--seconds", Endless, "--data-dir", game.dir]);
        var seen = new StringBuilder();
        try
        {
            // The line shows that the first game has its store open. Without this wait the second
            // game could start first and take the save itself.
            Game.WaitFor(first, "Preference store", seen);
            var before = File.ReadAllBytes(game.db);
            var second = Game.Run(["--headless", "--scene", Map1, "--frames", "5", "--data-dir", game.dir]);
            Assert.Equal(3, second.exitCode);
            Assert.Contains("in use by another running game", second.stderr);
            Assert.DoesNotContain("Preference store", second.stdout + second.stderr);
            Assert.Equal(before, File.ReadAllBytes(game.db));
        }
        finally
        {
            // An `Endless` game would outlive a failed assertion, so it is killed here. `Kill`
            // returns before the process is gone, and the run below needs the save released, hence
            // the wait.
            first.Kill();
            first.WaitForExit();
        }
        // Once the first game is gone (even killed), the save is free again.
        Assert.Equal(0, game.Play(Map1, 3).result.exitCode);
    }

    [Fact]
    public void On_a_nearly_full_disk_the_journal_stays_small_every_save_lands_and_exit_is_clean()
    {
        using var game = new Game();
        const int limitKb = 160;
        // The events file is already at the limit: every append to it fails from the start.
        File.WriteAllBytes(Path.Combine(game.dir, "analytics.jsonl"), new byte[limitKb * 1024]);
        var (r, report) = game.Play(Map1, 1800, limitKb, null, "--autoplay", "--seed", "7");
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        Assert.DoesNotContain("could not save", r.stderr);
        Assert.DoesNotContain("last save of this run failed", r.stderr);
        // Fields of the row are split by underscores and index 3 is the money. Matching it to the
        // final report shows that the last save landed, not just an early one.
        var info = ((string)game.Stored("PlayerInfo")!).Split('_');
        Assert.Equal((double)report!["money"]!, double.Parse(info[3], CultureInfo.InvariantCulture), 3);
        // A journal that was removed at exit passes too; otherwise it must be under 160 * 1024 =
        // 163840 bytes.
        Assert.True(new FileInfo(game.db + "-wal") is { Exists: false } or { Length: < limitKb * 1024 });
    }

    /// <summary>
    /// Each row is a label, the arguments and a text that stderr must contain. `{dir}` is filled in
    /// by the test, because the folder is known only at run time. `afile` is an ordinary file, so
    /// no path below it can be created, whatever the user's rights. The big seed is beyond int's
    /// 2147483647.
    /// </summary>
    public static readonly TheoryData<string, string[], string> BadCommandLines = new()
    {
        { "a data folder that is a file", ["--data-dir", "{dir}/afile"], "is a file, not a folder" },
        { "a data folder that cannot be made", ["--data-dir", "{dir}/afile/sub"], "cannot be created" },
        { "a scene that does not exist", ["--scene", "Nowhere", "--data-dir", "{dir}/d"], "the scenes are: " },
        { "a report that cannot be written", ["--report", "{dir}/afile/r.json", "--data-dir", "{dir}/d"], "report file" },
        { "a number that is not one", ["--seconds", "soon", "--data-dir", "{dir}/d"], "--seconds must be a positive number" },
        { "a seed that is too big", ["--seed", "99999999999", "--data-dir", "{dir}/d"], "--seed must be a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_gives_one_clear_line_and_exit_2(string what, string[] args, string says)
    {
        using var game = new Game();
        File.WriteAllText(Path.Combine(game.dir, "afile"), "");
        var r = Game.Run(["--headless", "--frames", "3", .. args.Select(a => a.Replace("{dir}", game.dir, StringComparison.Ordinal))]);
        Assert.True(r.exitCode == 2, $"{what}: exit {r.exitCode}\n{r.stderr}");
        Assert.Contains(says, r.stderr);
        Assert.DoesNotContain("Exception", r.stderr); // no stack trace
        // Matches a stack frame such as "at Some.Type.Method(", which could appear even without
        // the word Exception.
        Assert.DoesNotMatch(@"\bat \w+(\.\w+)+\(", r.stderr);
        Assert.DoesNotContain("System.", r.stderr); // no .NET type names
        // The table checks only the words before the list; this checks that a real scene name
        // follows them.
        if (what == "a scene that does not exist") Assert.Contains(Map1, r.stderr);
    }

    [Fact]
    public void Version_prints_the_version_and_starts_nothing()
    {
        using var game = new Game();
        // The folder `d` does not exist beforehand, so its absence afterwards shows that
        // `--version` wins over the other arguments before any save is set up.
        var r = Game.Run(["--version", "--headless", "--data-dir", Path.Combine(game.dir, "d")]);
        Assert.Equal(0, r.exitCode);
        Assert.Matches(@"^Pebblequay \d+\.\d+", r.stdout);
        Assert.False(Directory.Exists(Path.Combine(game.dir, "d")));
    }

    [Fact]
    public void A_read_only_save_is_read_played_and_said_to_be_unsaved()
    {
        using var game = new Game();
        // This writable run creates the save that the read-only one must load, including the money
        // of 1250.7.
        Assert.Equal(0, game.Play(TestMapScene.HudDemoName, 20).result.exitCode);
        // The opening comic was seen, so the start scene goes on to the map.
        game.Sql("INSERT OR REPLACE INTO prefs VALUES ('StartComicsShowed', 'int', 1);");
        var ro = game.dir + "-ro";
        using var view = ReadOnlyView.Of(game.dir, ro);
        // The report goes to the temp folder, since nothing can be written inside the read-only
        // view.
        var (r, report) = new Game(view.path).Play(StartScene.Name, 10, 0, Path.Combine(Path.GetTempPath(), Path.GetFileName(ro) + ".json"));
        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Equal(1250.7, (double)report!["money"]!, 3);
        Assert.Contains("progress of this run will not be saved", r.stderr);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dead link")]
    public void A_store_that_is_a_folder_or_a_dead_link_is_moved_aside_and_the_game_saves(string kind)
    {
        using var game = new Game();
        // Both kinds occupy the store's path with something that cannot be opened as a file; the
        // link's target is never created.
        if (kind == "folder") Directory.CreateDirectory(game.db);
        else File.CreateSymbolicLink(game.db, Path.Combine(game.dir, "gone.db"));
        var (r, _) = game.Play(TestMapScene.HudDemoName, 10);
        Assert.True(r.exitCode == 0, r.stderr);
        // File system entries are listed, not files, because the thing moved aside may be a
        // folder.
        Assert.Single(Directory.GetFileSystemEntries(game.dir, "prefs.unreadable-*.db"));
        Assert.Contains("_1250.7_", (string)game.Stored("PlayerInfo")!);
    }

    [Fact]
    public void An_unreadable_player_row_is_kept_in_a_copy_before_the_first_save_overwrites_it()
    {
        using var game = new Game();
        // The row claims to be a string but holds a blob, the four bytes of "500_", so it cannot
        // be read as player data.
        game.Sql("INSERT INTO prefs VALUES ('PlayerInfo', 'string', x'3530305f'), ('CurrentLevel', 'int', 1), ('StartComicsShowed', 'int', 1);");
        var (r, _) = game.Play(StartScene.Name, 10);
        Assert.True(r.exitCode == 0, r.stderr);
        var copy = Assert.Single(Directory.GetFiles(game.dir, "prefs.kept-*.db"));
        // Reading from the copy must give the same bytes back, as a blob and not converted to
        // text.
        Assert.Equal("500_"u8.ToArray(), (byte[])game.Stored("PlayerInfo", copy)!);
    }

    [Fact]
    public void Junk_in_the_stack_count_still_loads_the_stacks_that_are_there()
    {
        using var game = new Game();
        Assert.Equal(0, game.Play(TestMapScene.HudDemoName, 20).result.exitCode);
        // SQLite accepts text in a row marked int, so the count is junk while the stack rows of
        // the first run stay intact.
        game.Sql("UPDATE prefs SET value = 'lots' WHERE key = 'CrystalsCount'; INSERT OR REPLACE INTO prefs VALUES ('StartComicsShowed', 'int', 1);");
        var (r, report) = game.Play(StartScene.Name, 10);
        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Equal([12, 4, 1], report!["crystals"]!.AsArray().Select(c => (int)c!["count"]!));
        // The save at the end of the run repairs the count from the three stacks loaded. SQLite
        // integers come back as long, hence 3L.
        Assert.Equal(3L, game.Stored("CrystalsCount"));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_to_stop_quits_through_the_quit_path(string signal)
    {
        using var game = new Game();
        using var p = Game.Start(["--headless", "--scene", TestMapScene.HudDemoName, "--seconds", Endless, "--data-dir", game.dir]);
        var seen = new StringBuilder();
        Game.WaitFor(p, "Preference store", seen);
        Thread.Sleep(1500); // a few hundred frames in
        // `Process.Kill` would send SIGKILL, which no process can handle, so the `kill` command
        // delivers the signal under test.
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game quits on the signal");
        // The timed wait can return before redirected output has been fully handled; this one
        // waits for the rest, so that `seen` is complete in the failure message.
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{seen}");
        // Exit code 0 alone would not prove an orderly quit: the logged reason, the closing event
        // and the saved player row each come from a different step of it.
        Assert.Contains($"Quitting: SIG{signal} received", File.ReadAllText(Path.Combine(game.dir, "pebblequay.log")));
        Assert.Contains("progression complete", File.ReadAllText(Path.Combine(game.dir, "analytics.jsonl")));
        Assert.Contains("_1250.7_", (string)game.Stored("PlayerInfo")!);
    }
}
