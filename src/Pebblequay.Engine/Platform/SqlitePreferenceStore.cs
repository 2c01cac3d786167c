using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Pebblequay.Engine.Platform;

/// <summary>
/// The preference store kept in one SQLite file, <c>prefs.db</c>, in the data folder. Everything is read into memory
/// when the store opens. The runtime hands the keys changed in a frame (and a pending delete-all) to the store's
/// writer thread at the end of every frame that changed something, and at pause and focus loss; the writer commits
/// them in frame order, so the frame never waits for the disk. Quitting (<see cref="Commit"/>) waits until all of
/// it is written. A kill at any moment keeps every transaction the writer finished: SQLite's WAL journal has a
/// transaction whole or not at all.
/// <para>
/// A file that is not a readable store (not a database, damaged, another schema, a folder or a dead link) is renamed
/// aside with a time stamp, never deleted, and the game starts with an empty store; the log says where the old file
/// went. A file with some rows that cannot be read is copied aside whole before anything is written over them. A
/// file that can be read but not written (a read-only folder) is read, and this run is not saved; one locked by
/// another program is left alone and this run keeps its store in memory only. The log says which.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStore
{
    public const string FileName = "prefs.db";

    internal const string Schema =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value NOT NULL)";

    // SQLite result codes that mean "this file is not a store we can read", as opposed to "we cannot get at it now".
    private const int SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADatabase = 26;

    // How long an open or a commit waits for a lock held by another program before giving up.
    private const int LockWaitSeconds = 1;

    private const int SqliteFull = 13, SqliteIoError = 10, SqliteBusy = 5, SqliteLocked = 6;

    // The journal is moved into the store every this many pages (SQLite's default waits for 1000, about 4 MB) and
    // cut back to this size after, so a nearly full disk keeps room for the next commit.
    private const int CheckpointPages = 64;
    private const int JournalSizeLimit = 256 * 1024;

    public readonly string path;

    /// <summary>Where an unreadable store file was moved when this store opened, else null.</summary>
    public string? movedAsideTo { get; private set; }

    /// <summary>False when the file could not be used and this run keeps its values in memory only.</summary>
    public bool isPersistent => connection is not null;

    private readonly PlatformServices log;
    private SqliteConnection? connection;
    // The commit runs on statements compiled once at open, straight on SQLite's handle: per key it costs a few
    // binds and a step, with no allocation (ADO.NET commands cost several times that, and allocate per call).
    // A key that keeps its type only has its value updated: the table's CHECK on the type is then not evaluated,
    // which makes that common case several times cheaper than the insert-or-update.
    private sqlite3? db;
    private sqlite3_stmt? begin, end, rollback, updateValue, upsert, deleteOne, deleteEvery;
    private byte[] utf8 = new byte[256];

    // What the frames hand to the writer thread, in order (a null key is a delete-all), and what the writer has
    // taken but not yet written. The counters tell a waiting commit when the writer has tried its changes.
    private readonly record struct Change(string? key, Entry entry, bool present);
    private readonly object gate = new();
    private List<Change> queued = new(64), spare = new(64);
    private readonly Dictionary<string, Change> pending = new();
    private bool pendingDeleteAll, checkpointQueued, stopping;
    private long requested, taken, served;
    private volatile bool failing;
    private Thread? writer;

    private SqlitePreferenceStore(string path, PlatformServices log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="dataDir"/>. Never throws: problems go to the log.</summary>
    public static SqlitePreferenceStore Open(string dataDir, PlatformServices log)
    {
        var store = new SqlitePreferenceStore(Path.Combine(Path.GetFullPath(dataDir), FileName), log);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store.NotSaved($"The data folder {dataDir} cannot be created ({e.Message}); progress of this run will not be saved.");
            return store;
        }

        var first = store.TryLoad();
        if (first.ok)
        {
            log.Log(LogLevel.Info, $"Preference store {store.path}: {store.values.Count} keys.");
            store.StartWriter();
            return store;
        }
        if (!first.unreadable)
        {
            // Perhaps only writing is refused (a read-only folder or file): the save is still the player's, so read it.
            // Not while another program holds it: what it is writing may be half there.
            string readError = "another program holds it";
            if (first.code is not (SqliteBusy or SqliteLocked) && store.TryLoadReadOnly(out readError))
            {
                store.NotSaved($"The preference store {store.path} cannot be written ({first.reason}); the save was read ({store.values.Count} keys), but progress of this run will not be saved.");
                return store;
            }
            store.NotSaved($"The preference store {store.path} cannot be opened ({first.reason}; reading it: {readError}); it is left as it is and progress of this run will not be saved.");
            return store;
        }

        var aside = MoveAside(store.path, out var moveError);
        if (aside is null)
        {
            store.NotSaved($"The preference store {store.path} cannot be read ({first.reason}) and could not be moved aside ({moveError}); progress of this run will not be saved.");
            return store;
        }
        store.movedAsideTo = aside;
        log.Log(LogLevel.Warning, $"The preference store {store.path} cannot be read ({first.reason}); it was moved to {aside} and the game starts with an empty store.");

        var second = store.TryLoad();
        if (!second.ok)
            store.NotSaved($"A new preference store {store.path} cannot be created ({second.reason}); progress of this run will not be saved.");
        else
            store.StartWriter();
        return store;
    }

    /// <summary>Why this run keeps its progress in memory only, or null while it saves.</summary>
    public override string? notSavedReason => notSaved;

    private string? notSaved;

    private void NotSaved(string message)
    {
        notSaved = message;
        log.Log(LogLevel.Error, message);
    }

    /// <summary>
    /// Reads the rows of a store this run may not write, without changing anything on disk. A store in WAL mode
    /// needs its shared-memory file to be read; where that cannot be made, the file is read as it stands.
    /// </summary>
    private bool TryLoadReadOnly(out string reason)
    {
        reason = "";
        if (!File.Exists(path))
        {
            reason = "there is no store yet";
            return false;
        }
        foreach (var source in (string[])[path, "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1"])
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = LockWaitSeconds };
            using var conn = new SqliteConnection(builder.ToString());
            try
            {
                conn.Open();
                if (Scalar(conn, "PRAGMA quick_check") as string != "ok") throw new UnreadableStoreException("integrity check failed");
                if (CheckSchema(conn)) return true; // an empty database: nothing to read
                values.Clear();
                LoadRows(conn, keepCopy: false);
                return true;
            }
            catch (Exception e) when (e is SqliteException or UnreadableStoreException)
            {
                values.Clear();
                reason = e.Message;
            }
        }
        return false;
    }

    private readonly record struct LoadResult(bool ok, bool unreadable, string reason, int code = 0);

    private sealed class UnreadableStoreException(string message) : Exception(message);

    private LoadResult TryLoad()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // closing must really close the file: it is checkpointed, and may be moved aside
            DefaultTimeout = LockWaitSeconds,
        };
        // A folder, or a link to nothing, where the store belongs is no store: it is moved aside like a damaged file.
        if (Directory.Exists(path) || IsDeadLink(path))
            return new LoadResult(false, true, Directory.Exists(path) ? "it is a folder" : "it is a link to nothing");
        var conn = new SqliteConnection(builder.ToString());
        try
        {
            conn.Open();
            // Until the file is known to be a store, nothing may change it: closing would otherwise checkpoint and
            // delete a WAL file that belongs with the file we are about to move aside.
            CheckpointOnClose(conn, false);
            var check = Scalar(conn, "PRAGMA quick_check") as string;
            if (check != "ok") throw new UnreadableStoreException($"integrity check: {check}");
            bool empty = CheckSchema(conn);

            var mode = Scalar(conn, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Log(LogLevel.Warning, $"The preference store {path} runs without a WAL journal (journal mode {mode}).");
            // A commit is on disk when it returns: a crash of the machine right after a save keeps that save.
            Exec(conn, "PRAGMA synchronous=FULL");
            Exec(conn, $"PRAGMA wal_autocheckpoint={CheckpointPages}");
            Exec(conn, $"PRAGMA journal_size_limit={JournalSizeLimit}");
            if (empty) Exec(conn, Schema);
            values.Clear();
            LoadRows(conn, keepCopy: true);
            Prepare(conn);
            CheckpointOnClose(conn, true);
            connection = conn;
            return new LoadResult(true, false, "");
        }
        catch (SqliteException e)
        {
            ReleaseStatements();
            conn.Dispose();
            values.Clear();
            bool unreadable = e.SqliteErrorCode is SqliteCorrupt or SqliteFormat or SqliteNotADatabase;
            return new LoadResult(false, unreadable, e.Message, e.SqliteErrorCode);
        }
        catch (UnreadableStoreException e)
        {
            ReleaseStatements();
            conn.Dispose();
            values.Clear();
            return new LoadResult(false, true, e.Message);
        }
    }

    private static void CheckpointOnClose(SqliteConnection conn, bool on)
    {
        var rc = raw.sqlite3_db_config(conn.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, conn.Handle);
    }

    /// <summary>True for a database with nothing in it yet; throws when it holds anything but a prefs table of our layout.</summary>
    private static bool CheckSchema(SqliteConnection conn)
    {
        var objects = Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        var hasPrefs = Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_schema WHERE type='table' AND name='prefs'"), CultureInfo.InvariantCulture) == 1;
        if (!hasPrefs)
        {
            if (objects > 0) throw new UnreadableStoreException("the file is a database of something else: it has no prefs table");
            return true;
        }
        // The columns, in order, with the key as primary key and the other two NOT NULL.
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT name, \"notnull\", pk FROM pragma_table_info('prefs') ORDER BY cid";
        using var r = cmd.ExecuteReader();
        string[] expected = ["key", "type", "value"];
        int n = 0;
        while (r.Read())
        {
            bool fits = n < expected.Length
                && string.Equals(r.GetString(0), expected[n], StringComparison.OrdinalIgnoreCase)
                && (n == 0 ? r.GetInt64(2) == 1 : r.GetInt64(1) == 1);
            if (!fits) throw new UnreadableStoreException("the prefs table has another layout");
            n++;
        }
        if (n != expected.Length) throw new UnreadableStoreException("the prefs table has another layout");
        return false;
    }

    /// <summary>Where a copy of the file was kept because some of its rows cannot be read, else null.</summary>
    public string? keptCopyAt { get; private set; }

    private void LoadRows(SqliteConnection conn, bool keepCopy)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        string? firstSkipped = null;
        while (r.Read())
        {
            object key = r.GetValue(0), type = r.GetValue(1);
            if (key is string k && type is string t && TryReadEntry(t, r.GetValue(2), out var entry))
            {
                values[k] = entry;
            }
            else
            {
                skipped++;
                firstSkipped ??= Convert.ToString(key, CultureInfo.InvariantCulture);
            }
        }
        if (skipped == 0) return;
        log.Log(LogLevel.Warning, $"The preference store {path} has {skipped} values whose form does not match their type (first: \"{firstSkipped}\"); they read as absent.");
        // Saving would overwrite them: first keep the file as it is, whole, beside the store.
        if (keepCopy) KeepCopy(conn);
    }

    private void KeepCopy(SqliteConnection conn)
    {
        var target = FreeName(Path.GetDirectoryName(path)!, "prefs.kept");
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "VACUUM INTO $target";
            cmd.Parameters.AddWithValue("$target", target);
            cmd.ExecuteNonQuery();
            keptCopyAt = target;
            log.Log(LogLevel.Warning, $"A copy of the store as it was, with the values that cannot be read, is kept at {target}.");
        }
        catch (SqliteException e)
        {
            throw new UnreadableStoreException($"it has values that cannot be read, and a copy of it could not be kept ({e.Message})");
        }
    }

    /// <summary>Turns one stored row back into a value. Rows edited by hand may hold another storage class; numbers that still fit are kept.</summary>
    internal static bool TryReadEntry(string type, object stored, out Entry entry)
    {
        entry = default;
        switch (type)
        {
            case "int":
                long l;
                if (stored is long sl) l = sl;
                else if (stored is double d && Math.Floor(d) == d && d is >= int.MinValue and <= int.MaxValue) l = (long)d;
                else if (stored is string s && NumberText.TryParseInt(s, out var si)) l = si;
                else return false;
                if (l is < int.MinValue or > int.MaxValue) return false;
                entry = new Entry(ValueType.Int, (int)l, 0f, "");
                return true;
            case "float":
                float f;
                if (stored is double sd) f = (float)sd;
                else if (stored is long ll) f = ll;
                else if (stored is string fs && NumberText.TryParseFloat(fs, out var pf)) f = pf;
                else return false;
                // The game never writes one: a NaN or an infinity is a hand edit or an old fault, and reads as absent.
                if (!float.IsFinite(f)) return false;
                entry = new Entry(ValueType.Float, 0, f, "");
                return true;
            case "string":
                if (stored is string str) entry = new Entry(ValueType.String, 0, 0f, str);
                else if (stored is long or double) entry = new Entry(ValueType.String, 0, 0f, Convert.ToString(stored, CultureInfo.InvariantCulture)!);
                else return false;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A float as it goes into the file: a REAL holding the float's shortest decimal form, so a client reading the
    /// file sees 0.1 rather than 0.100000001490116, and the game still reads back the very same float.
    /// </summary>
    internal static double StoredReal(float f)
    {
        if (!float.IsFinite(f)) return f;
        Span<char> buf = stackalloc char[32];
        if (f.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture)
            && double.TryParse(buf[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && (float)d == f)
            return d;
        return f;
    }

    private static ReadOnlySpan<byte> TypeName(ValueType t) => t switch
    {
        ValueType.Int => "int"u8,
        ValueType.Float => "float"u8,
        _ => "string"u8,
    };

    private void Prepare(SqliteConnection conn)
    {
        db = conn.Handle!;
        Check(raw.sqlite3_busy_timeout(db, LockWaitSeconds * 1000));
        // The CHECK's list of types is evaluated through a small temporary table; keep those in memory.
        Check(raw.sqlite3_exec(db, "PRAGMA temp_store=MEMORY"));
        begin = Compile("BEGIN IMMEDIATE");
        end = Compile("COMMIT");
        rollback = Compile("ROLLBACK");
        updateValue = Compile("UPDATE prefs SET value = ?3 WHERE key = ?1 AND type = ?2");
        upsert = Compile("INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) "
            + "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value");
        deleteOne = Compile("DELETE FROM prefs WHERE key = ?1");
        deleteEvery = Compile("DELETE FROM prefs");
    }

    private sqlite3_stmt Compile(string sql)
    {
        Check(raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var stmt));
        return stmt;
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
    }

    private void Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
    }

    private void BindText(sqlite3_stmt stmt, int index, string text)
    {
        if (text.Length == 0)
        {
            // An empty span would reach SQLite as a null pointer, which binds NULL rather than "".
            Check(raw.sqlite3_bind_text(stmt, index, ""));
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (utf8.Length < max) utf8 = new byte[Math.Max(max, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        Check(raw.sqlite3_bind_text(stmt, index, utf8.AsSpan(0, n))); // SQLite copies it: the buffer is free again
    }

    /// <summary>Binds key, type and value to ?1, ?2, ?3 of <paramref name="stmt"/> and runs it.</summary>
    private void Write(sqlite3_stmt stmt, string key, in Entry e)
    {
        BindText(stmt, 1, key);
        Check(raw.sqlite3_bind_text(stmt, 2, TypeName(e.type)));
        switch (e.type)
        {
            case ValueType.Int: Check(raw.sqlite3_bind_int64(stmt, 3, e.i)); break;
            case ValueType.String: BindText(stmt, 3, e.s); break;
            default:
                Check(raw.sqlite3_bind_double(stmt, 3, StoredReal(e.f)));
                break;
        }
        Run(stmt);
    }

    /// <summary>
    /// Drops the wait for the disk at each commit (SQLite's synchronous=NORMAL): a killed process still keeps every
    /// commit, a machine that loses power may lose the last ones. Only the benchmarks use it, to show what the wait costs.
    /// </summary>
    internal void SkipDiskWaitForBenchmark()
    {
        if (connection is null) return;
        Commit();
        lock (gate) Check(raw.sqlite3_exec(db, "PRAGMA synchronous=NORMAL"));
    }

    /// <summary>True while the last attempt to write failed (a full disk, a lock held by another program).</summary>
    public override bool savesFailing => failing;

    /// <summary>
    /// Hands the keys changed since the last commit to the writer thread and returns at once: the frame never waits
    /// for the disk. The writer commits what it is handed in the order it was handed, one transaction per attempt;
    /// a failed attempt keeps its changes and is tried again with the next change (or the next waiting commit).
    /// </summary>
    public override void CommitInBackground(bool checkpoint = false)
    {
        if (connection is null)
        {
            base.CommitInBackground(checkpoint);
            return;
        }
        if (!isDirty && !checkpoint) return;
        HandOff(checkpoint);
    }

    /// <summary>Hands off what is dirty and waits until the writer has tried to write everything handed off so far.</summary>
    public override void Commit()
    {
        if (connection is null)
        {
            base.Commit();
            return;
        }
        HandOff(checkpoint: true);
        lock (gate)
        {
            long ticket = requested;
            while (served < ticket) Monitor.Wait(gate);
        }
    }

    private void HandOff(bool checkpoint)
    {
        lock (gate)
        {
            if (deleteAllPending) queued.Add(new Change(null, default, false));
            foreach (var key in dirty)
                queued.Add(values.TryGetValue(key, out var e) ? new Change(key, e, true) : new Change(key, default, false));
            checkpointQueued |= checkpoint;
            requested++;
            Monitor.PulseAll(gate);
        }
        base.Commit();
    }

    private void StartWriter()
    {
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preference store writer" };
        writer.Start();
    }

    private void WriterLoop()
    {
        while (true)
        {
            long ticket;
            bool checkpoint;
            lock (gate)
            {
                while (taken == requested && !stopping) Monitor.Wait(gate);
                if (taken == requested && stopping) return;
                (queued, spare) = (spare, queued);
                ticket = taken = requested;
                checkpoint = checkpointQueued;
                checkpointQueued = false;
            }

            // Later changes of a key replace earlier ones; a delete-all drops everything before it.
            foreach (var c in spare)
            {
                if (c.key is null)
                {
                    pending.Clear();
                    pendingDeleteAll = true;
                }
                else pending[c.key] = c;
            }
            spare.Clear();

            string error = "";
            bool full = false;
            bool ok = (pending.Count == 0 && !pendingDeleteAll) || TryWrite(out error, out full);
            if (!ok && full)
            {
                // A full disk: moving the journal into the store frees the journal's space for this transaction.
                Checkpoint();
                ok = TryWrite(out error, out _);
            }
            if (ok && checkpoint) Checkpoint();
            if (ok)
            {
                pending.Clear();
                pendingDeleteAll = false;
                if (failing)
                {
                    failing = false;
                    log.Log(LogLevel.Info, $"The preference store {path} saves again.");
                }
            }
            else if (!failing)
            {
                failing = true;
                log.Log(LogLevel.Error, $"The preference store {path} could not save ({error}); it will try again with the next change.");
            }
            lock (gate)
            {
                served = ticket;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Writes the pending changes in one transaction (writer thread only); false, with the reason, when it failed.</summary>
    private bool TryWrite(out string error, out bool full)
    {
        error = "";
        full = false;
        try
        {
            Run(begin!);
            if (pendingDeleteAll) Run(deleteEvery!);
            foreach (var (key, c) in pending)
            {
                if (c.present)
                {
                    Write(updateValue!, key, c.entry);
                    if (raw.sqlite3_changes(db) == 0) Write(upsert!, key, c.entry); // a new key, or one that changed type
                }
                else
                {
                    BindText(deleteOne!, 1, key);
                    Run(deleteOne!);
                }
            }
            Run(end!);
            return true;
        }
        catch (SqliteException e)
        {
            if (raw.sqlite3_get_autocommit(db) == 0)
            {
                raw.sqlite3_step(rollback);
                raw.sqlite3_reset(rollback);
            }
            error = e.Message;
            full = e.SqliteErrorCode is SqliteFull or SqliteIoError;
            return false;
        }
    }

    /// <summary>Moves the journal into the store and empties it, so the journal's file does not keep growing.</summary>
    private void Checkpoint()
    {
        raw.sqlite3_exec(db, "PRAGMA wal_checkpoint(TRUNCATE)");
    }

    /// <summary>Makes a last commit of anything still dirty, waits for it, then closes the file.</summary>
    public override void Dispose()
    {
        if (connection is not null)
        {
            Commit();
            lock (gate)
            {
                stopping = true;
                Monitor.PulseAll(gate);
            }
            writer?.Join();
            if (pending.Count > 0 || pendingDeleteAll)
                log.Log(LogLevel.Error, $"The last save of this run failed: {pending.Count} changed values could not be written to {path} and are lost.");
            ReleaseStatements();
            connection.Dispose();
            connection = null;
        }
        base.Dispose();
    }

    private void ReleaseStatements()
    {
        foreach (var stmt in (sqlite3_stmt?[])[begin, end, rollback, updateValue, upsert, deleteOne, deleteEvery]) stmt?.Dispose();
        begin = end = rollback = updateValue = upsert = deleteOne = deleteEvery = null;
        db = null;
    }

    /// <summary>
    /// Renames the store file, with its WAL and shared-memory files, to prefs.unreadable-STAMP.db (and -wal, -shm),
    /// so the damaged data is kept for whoever wants to look, and a new file starts clean. Moving the WAL along
    /// matters: SQLite would otherwise replay the old journal into the new file.
    /// </summary>
    private static string? MoveAside(string path, out string? error)
    {
        error = null;
        var target = FreeName(Path.GetDirectoryName(path)!, "prefs.unreadable");
        try
        {
            // A folder in the store's place is moved as a folder; a link is moved as the link, whatever it points at.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, target);
            else File.Move(path, target);
            foreach (var suffix in (string[])["-wal", "-shm", "-journal"])
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever part was moved stays where it went; this run does not touch the store file again.
            error = e.Message;
            return null;
        }
    }

    /// <summary>NAME-STAMP.db in <paramref name="dir"/>, with a counter when that is taken.</summary>
    private static string FreeName(string dir, string name)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = Path.Combine(dir, $"{name}-{stamp}.db");
        for (int i = 2; Taken(target) && i < 1000; i++)
            target = Path.Combine(dir, $"{name}-{stamp}-{i}.db");
        return target;
    }

    /// <summary>A symbolic link whose target does not exist (File.Exists says true for one: it looks at the link).</summary>
    private static bool IsDeadLink(string path)
    {
        var link = new FileInfo(path);
        if (link.LinkTarget is null) return false;
        try
        {
            return link.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true };
        }
        catch (IOException)
        {
            return true; // a loop of links
        }
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
