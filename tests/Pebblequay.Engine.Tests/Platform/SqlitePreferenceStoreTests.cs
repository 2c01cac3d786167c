/*
 * Tests SqlitePreferenceStore against real prefs.db files in a temporary directory. Most tests
 * write through one store, dispose it, perhaps alter the file with RunSql or a second connection,
 * and open it again to see what reached the disk. They cover files that cannot be used, locks held
 * by another connection, batched deletes and sets, mismatched types and non-finite numbers. The
 * PlatformServices passed to Open collects the log lines that the warnings and errors are checked
 * in.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Pebblequay.Engine.Tests.Platform;

public sealed class SqlitePreferenceStoreTests
{
    /// <summary>
    /// Gives every opening a log of its own, so a message found there comes from that opening. The
    /// caller disposes the store.
    /// </summary>
    private static SqlitePreferenceStore Open(TempDir dir, out PlatformServices log)
    {
        log = new PlatformServices();
        return SqlitePreferenceStore.Open(dir.path, log);
    }

    /// <summary>
    /// Runs SQL behind the store's back. Pooling is off because a pooled connection would keep the
    /// file open after Dispose and get in the way of later moves and locks.
    /// </summary>
    private static void RunSql(string dbPath, string sql)
    {
        using var c = new SqliteConnection($"Data Source={dbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// These names are also the case labels in MakeUnreadable. A name without a case there writes
    /// no file, and the test then fails when it reads prefs.db.
    /// </summary>
    public static readonly TheoryData<string> UnreadableFiles = new() { "not a database", "another prefs layout", "another program's database", "damaged pages" };

    /// <summary>Writes a file the store cannot use to prefs.db (and for one case a stray WAL beside it).</summary>
    private static void MakeUnreadable(TempDir dir, string kind)
    {
        var db = dir.File("prefs.db");
        switch (kind)
        {
            case "not a database":
                File.WriteAllText(db, string.Concat(Enumerable.Repeat("this is not a database\n", 400)));
                File.WriteAllBytes(db + "-wal", [1, 2, 3, 4, 5, 6, 7, 8]);
                break;
            case "another prefs layout":
                // A valid database with a table of the right name but without the key, type and
                // value columns.
                RunSql(db, "CREATE TABLE prefs (k TEXT, v TEXT); INSERT INTO prefs VALUES ('Money', '12,5')");
                break;
            case "another program's database":
                RunSql(db, "CREATE TABLE players (id INTEGER PRIMARY KEY); INSERT INTO players VALUES (1)");
                break;
            case "damaged pages":
                // The store has to be closed before its file is overwritten, hence the inner
                // block.
                using (var store = SqlitePreferenceStore.Open(dir.path, new PlatformServices()))
                {
                    for (int i = 0; i < 400; i++) store.SetString("FermSaved" + i, new string('x', 40));
                    store.Commit();
                }
                // Scribble over the table's pages past the header page; the file still starts as a database.
                using (var f = new FileStream(db, FileMode.Open, FileAccess.ReadWrite))
                {
                    // Makes sure the rows really are in the main file and fill several pages;
                    // otherwise there would be little to damage.
                    Assert.True(f.Length > 4 * 4096);
                    f.Position = 4096;
                    var junk = new byte[f.Length - 4096];
                    // A fixed seed gives the same damage on each run.
                    new System.Random(7).NextBytes(junk);
                    f.Write(junk);
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideKeptAndTheStoreStartsEmpty(string kind)
    {
        using var dir = new TempDir();
        MakeUnreadable(dir, kind);
        // Read before the store opens, as this is what the moved file must match byte for byte.
        var original = File.ReadAllBytes(dir.File("prefs.db"));
        var originalWal = File.Exists(dir.File("prefs.db-wal")) ? File.ReadAllBytes(dir.File("prefs.db-wal")) : null;

        using (var store = Open(dir, out var log))
        {
            Assert.True(store.isPersistent);
            Assert.Empty(store.All);
            var aside = store.movedAsideTo;
            Assert.NotNull(aside);
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (originalWal is not null) Assert.Equal(originalWal, File.ReadAllBytes(aside + "-wal"));
            // A WAL next to the new file is allowed, since the new database may create one, but
            // not with the old content: that must have moved along with its database.
            Assert.False(File.Exists(dir.File("prefs.db-wal")) && originalWal is not null && File.ReadAllBytes(dir.File("prefs.db-wal")).SequenceEqual(originalWal));
            Assert.Contains(log.logLines, l => l.StartsWith("[Warning]", StringComparison.Ordinal) && l.Contains(aside) && l.Contains("empty store"));
            // There is no Commit here, so the reopened store finds the 2 only if disposing saves
            // it.
            store.SetInt("CurrentLevel", 2);
        }

        // The new file is a working store, and nothing is moved again.
        using var reopened = Open(dir, out _);
        Assert.Null(reopened.movedAsideTo);
        Assert.Equal(2, reopened.GetInt("CurrentLevel"));
        Assert.Single(Directory.GetFiles(dir.path, "prefs.unreadable-*.db"));
    }

    /// <summary>
    /// A lock does not mean a damaged file: the store must not move it aside, but work from memory
    /// for this run.
    /// </summary>
    [Fact]
    public void StoreLockedByAnotherProgramIsLeftAloneAndThisRunKeepsItsValuesInMemory()
    {
        using var dir = new TempDir();
        using (var store = Open(dir, out _)) store.SetInt("CurrentLevel", 3);

        using (var holder = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False"))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // Neither committed nor rolled back explicitly; closing the connection drops the
            // change, so the 4 must not be seen later.
            cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 4;";
            cmd.ExecuteNonQuery();

            // Declared last and so disposed first, while the lock is still held: closing this
            // store cannot put its 9 into the file either.
            using var store = Open(dir, out var log);
            Assert.False(store.isPersistent);
            Assert.Null(store.movedAsideTo);
            Assert.Contains(log.logLines, l => l.StartsWith("[Error]", StringComparison.Ordinal) && l.Contains("left as it is"));
            store.SetInt("CurrentLevel", 9);
            store.Commit();
            Assert.Equal(9, store.GetInt("CurrentLevel"));
        }

        using var after = Open(dir, out _);
        // The 3 from the first store rules out both the 9 kept in memory and the holder's
        // abandoned 4.
        Assert.Equal(3, after.GetInt("CurrentLevel"));
        Assert.Empty(Directory.GetFiles(dir.path, "prefs.unreadable-*"));
    }

    [Fact]
    public void DeleteAllThenSetsInTheSameFrameCommitOnlyTheNewValues()
    {
        using var dir = new TempDir();
        using (var store = Open(dir, out _))
        {
            store.SetInt("CurrentLevel", 4);
            store.SetString("PlayerInfo", "1_2_3_");
            // Not set again after DeleteAll, so its absence later proves that the deletion reached
            // the file.
            store.SetFloat("Keep", 1f);
            store.Commit();

            store.DeleteAll();
            store.SetInt("CurrentLevel", 1);
            // Set, deleted and set again within one batch: the last operation on a key has to win.
            store.SetString("Fresh", "yes");
            store.DeleteKey("Fresh");
            store.SetString("Fresh", "again");
            Assert.True(store.isDirty);
            store.Commit();
            Assert.False(store.isDirty);
        }
        using (var store = Open(dir, out _))
        {
            // Sorted here so that the check does not depend on the order in which All lists its
            // entries.
            Assert.Equal(new[] { "CurrentLevel", "Fresh" }, store.All.Select(kv => kv.Key).Order(StringComparer.Ordinal));
            Assert.Equal(1, store.GetInt("CurrentLevel"));
            Assert.Equal("again", store.GetString("Fresh"));

            // A delete-all on its own, and a single delete, reach the file too.
            store.DeleteKey("Fresh");
            store.Commit();
        }
        using (var store = Open(dir, out _))
        {
            Assert.False(store.HasKey("Fresh"));
            store.DeleteAll();
            store.Commit();
        }
        using var empty = Open(dir, out _);
        Assert.Empty(empty.All);
    }

    [Fact]
    public void ReadsOfAnotherTypeGiveTheDefaultAndHandEditedRowsThatDoNotFitReadAsAbsent()
    {
        using var dir = new TempDir();
        using (var store = Open(dir, out _))
        {
            store.SetInt("n", 5);
            store.SetFloat("f", 1.5f);
            store.SetString("s", "7");
        }
        // Only textInt can be used, as its text parses to 12. The others fail in different ways: a
        // word, a number beyond the int range (4294967296 is 2^32), and bytes where text belongs.
        RunSql(dir.File("prefs.db"),
            "INSERT INTO prefs VALUES ('textInt', 'int', '12'), ('badInt', 'int', 'twelve'), ('hugeInt', 'int', 4294967296), ('blob', 'string', x'00ff')");

        using var reopened = Open(dir, out var log);
        // No conversion between types: the int 5 read as a float gives the caller's default, and
        // further down the string "7" is not parsed as an int.
        Assert.Equal(-1f, reopened.GetFloat("n", -1f));
        Assert.Equal("d", reopened.GetString("n", "d"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        // HasKey ignores the type, so a key can be present while a read of the wrong type gives
        // the default.
        Assert.True(reopened.HasKey("s"));
        Assert.Equal((5, 1.5f, "7"), (reopened.GetInt("n"), reopened.GetFloat("f"), reopened.GetString("s")));

        Assert.Equal(12, reopened.GetInt("textInt"));
        Assert.False(reopened.HasKey("badInt"));
        Assert.False(reopened.HasKey("hugeInt"));
        Assert.False(reopened.HasKey("blob"));
        // Three for badInt, hugeInt and blob; textInt is not counted. Bad rows cost only
        // themselves, and the file is not moved aside.
        Assert.Contains(log.logLines, l => l.StartsWith("[Warning]", StringComparison.Ordinal) && l.Contains("3 values"));
        Assert.Null(reopened.movedAsideTo);
    }

    [Sqlite3Fact]
    public void AnySqliteClientReadsTheCommittedValues()
    {
        using var dir = new TempDir();
        using var store = Open(dir, out _);
        store.SetInt("CurrentLevel", 3);
        store.SetFloat("Money", 12.5f);
        store.SetFloat("Speed", 0.1f);
        store.SetFloat("Broken", float.NaN);
        store.SetString("PlayerInfo", "50_100_1.2E+07_12.5_10_1_0.5_-3_v2_");
        store.Commit(); // committed, still open: another program sees the frame at once
        Assert.Equal(1, store.refusedValues); // a NaN is never stored

        // Sqlite3 cannot be null here, because the attribute skips the test where the tool is not
        // found.
        var start = new ProcessStartInfo(Sqlite3FactAttribute.Sqlite3!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])[dir.File("prefs.db"), "select key, type, value, typeof(value) from prefs order by key"])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Output is read to its end before waiting, since a child blocked on a full pipe would not
        // exit.
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(Probe.Patience));
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());

        // Broken has no row. Speed prints as 0.1, where a float simply widened to double would
        // show 0.100000001490116.
        Assert.Equal(new[]
        {
            "CurrentLevel|int|3|integer",
            "Money|float|12.5|real",
            "PlayerInfo|string|50_100_1.2E+07_12.5_10_1_0.5_-3_v2_|text",
            "Speed|float|0.1|real",
        }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_frame_under_another_programs_write_lock_does_not_wait_and_its_changes_land_once_the_lock_is_gone()
    {
        using var dir = new TempDir();
        var store = Open(dir, out var log);
        using var rt = new Runtime(1, store, log);
        store.SetInt("Money", 1);
        store.Commit();
        using (var holder = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False"))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // BEGIN IMMEDIATE takes the write lock at once; the update leaves the value as it was.
            cmd.CommandText = "BEGIN IMMEDIATE; UPDATE prefs SET value = value WHERE key = 'Money';";
            cmd.ExecuteNonQuery();

            // Each of these frames hands a change to the writer, which meets the lock; none waits for it.
            var slowest = TimeSpan.Zero;
            for (int i = 2; i <= 4; i++)
            {
                store.SetInt("Money", i);
                var watch = Stopwatch.StartNew();
                rt.Frame(1f / 60f);
                if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            }
            // The busy wait is a whole second; a frame that took half of it waited for the disk.
            Assert.True(slowest < TimeSpan.FromMilliseconds(500), $"a frame took {slowest.TotalMilliseconds:0} ms");
            // The failure appears on the writer only after its busy wait, so the test polls. A
            // timeout is reported by the assertion that follows.
            SpinWait.SpinUntil(() => store.savesFailing, TimeSpan.FromSeconds(10));
            Assert.True(store.savesFailing);
            cmd.CommandText = "ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        // The next change carries the ones that failed.
        store.SetString("Other", "x");
        store.Commit();
        Assert.False(store.savesFailing);
        store.Dispose();
        using var reopened = Open(dir, out _);
        // Money was last set to 4 under the lock and not touched since, so finding it proves the
        // failed change was kept and written later.
        Assert.Equal((4, "x"), (reopened.GetInt("Money"), reopened.GetString("Other")));
    }

    [Fact]
    public void A_non_finite_float_is_never_stored_and_one_in_the_file_reads_as_absent()
    {
        using var dir = new TempDir();
        using (var store = Open(dir, out _))
        {
            store.SetFloat("CostModernizeFerm1", 10f);
            store.SetFloat("CostModernizeFerm1", float.NaN);
            store.SetFloat("Speed", float.PositiveInfinity);
            // A refused write leaves the earlier value in place instead of clearing it; for a new
            // key, as with Speed, nothing is created.
            Assert.Equal(10f, store.GetFloat("CostModernizeFerm1"));
            Assert.False(store.HasKey("Speed"));
            // Counts the NaN and the infinity, not the accepted 10.
            Assert.Equal(2, store.refusedValues);
        }
        // .NET parses the text 'NaN' as a float without complaint, so reading has to check for
        // finite values as well as for parse errors.
        RunSql(dir.File("prefs.db"), "UPDATE prefs SET value = 'NaN' WHERE key = 'CostModernizeFerm1'");
        using var reopened = Open(dir, out var log);
        Assert.False(reopened.HasKey("CostModernizeFerm1"));
        Assert.Contains(log.logLines, l => l.StartsWith("[Warning]", StringComparison.Ordinal) && l.Contains("CostModernizeFerm1"));
    }
}
