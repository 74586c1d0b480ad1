using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Wreckfield.Platform.Store;

/// <summary>
/// The player's persistent settings and progress: typed key-value pairs in <c>progress.db</c> (SQLite).
/// Reads come from memory; every write is committed to disk before it returns, and <see cref="Atomically"/> commits
/// several as one. Never throws for disk trouble: a damaged save (or one whose table the store cannot use) is moved
/// aside and replaced; an unwritable one is read and the session goes on in memory, trying again at every later
/// write, and <see cref="SaveProblem"/> says why meanwhile.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    /// <summary>Name of the save file inside the data folder.</summary>
    public const string FileName = "progress.db";

    // SQLite result codes (primary codes; extended codes carry these in the low byte).
    const int SqliteError = 1, SqliteReadOnly = 8, SqliteIoErr = 10, SqliteCorrupt = 11, SqliteFull = 13, SqliteCantOpen = 14, SqliteFormat = 24, SqliteNotADb = 26;
    const int ENOSPC = 28, EROFS = 30;

    const string CreateTableSql = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT, value)";
    const string SelectAllSql = "SELECT key, type, value FROM prefs";
    const string UpsertSql = "INSERT INTO prefs(key, type, value) VALUES ($key, '{0}', $value) "
                           + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";

    enum Kind : byte { Int, Float, String }

    // Ints and floats share one 32-bit slot so an entry stays small and reads never box.
    readonly struct Pref(Kind kind, int bits, string? text)
    {
        public readonly Kind Kind = kind;
        public readonly int Bits = bits;
        public readonly string? Text = text;
    }

    // Lock-free reads on the game thread; writers serialise on _gate (held for the whole of a transaction).
    readonly ConcurrentDictionary<string, Pref> _values;
    readonly object _gate = new();
    SqliteConnection? _db;
    Statements? _sql;
    // False after a write failed: the disk is behind memory, and the next write tries to bring it level.
    bool _inStep = true;
    volatile string? _problem;
    int _depth;                                   // nesting of Atomically
    Dictionary<string, Pref?>? _undo;             // values before the open transaction, for a body that throws
    bool _disposed;

    /// <summary>Full path of the save file, or null when the data folder itself could not be made.</summary>
    public string? DatabasePath { get; }

    /// <summary>True while every write reaches disk; false while running in memory (no save, or saving fails).</summary>
    public bool IsDurable => _db is not null && _inStep && _problem is null;

    /// <summary>Where a damaged save found at open was moved to, or null when none was.</summary>
    public string? RecoveredFrom { get; }

    /// <summary>Why progress is not being saved right now, in a few plain words ("disk full"), or null while it is.</summary>
    public string? SaveProblem => _problem;

    /// <summary>Raised on the writing thread when <see cref="SaveProblem"/> changes (saving stops, or works again).</summary>
    public event Action? SaveProblemChanged;

    PrefsStore(string? path, Dictionary<string, Pref> values, SqliteConnection? db, Statements? sql, string? recoveredFrom, string? problem)
    {
        DatabasePath = path;
        RecoveredFrom = recoveredFrom;
        _values = new ConcurrentDictionary<string, Pref>(values, StringComparer.Ordinal);
        _db = db;
        _sql = sql;
        _problem = db is null ? problem ?? "the save cannot be opened" : null;
    }

    /// <summary>A store that keeps everything in memory only (tests, and a host without a data folder).</summary>
    public static PrefsStore InMemory() => new(null, [], null, null, null, null) { _problem = null };

    /// <summary>Opens (or creates) the save in <paramref name="dataFolder"/>; falls back to memory rather than throwing.</summary>
    public static PrefsStore Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        string folder;
        try
        {
            folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsIoFault(e))
        {
            Log.Error($"prefs: cannot create the data folder {dataFolder} ({e.Message}); this session's settings and progress stay in memory only");
            return new PrefsStore(null, [], null, null, null, "the data folder cannot be used");
        }

        string path = Path.Combine(folder, FileName);
        // Caught before SQLite sees it: SQLite would discard a -wal beside a non-database on close, and that is evidence.
        if (HeaderProblem(path) is { } bad)
            return Recover(path, bad);
        var attempt = TryOpenWritable(path);
        if (attempt.Db is not null)
        {
            Log.Info($"prefs: {attempt.Values.Count} keys from {path}");
            return new PrefsStore(path, attempt.Values, attempt.Db, attempt.Sql, null, null);
        }
        if (attempt.Corrupt)
            return Recover(path, attempt.Problem);

        // Not writable (read-only file or folder, locked, out of space): keep whatever can still be read.
        var copy = ReadThroughCopy(path);
        if (copy.Corrupt)
            return Recover(path, copy.Problem);
        if (copy.Problem is not null && attempt.CannotOpen && Path.Exists(path))
            return Recover(path, attempt.Problem); // exists but is unreadable to us: set it aside, start over
        Log.Error($"prefs: cannot write {path} ({attempt.Problem}); loaded {copy.Values.Count} keys"
                  + (copy.Problem is null ? "" : $" (read failed: {copy.Problem})")
                  + ", and this session's changes stay in memory only");
        return new PrefsStore(path, copy.Values, null, null, null, attempt.Reason);
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var p) && p.Kind == Kind.Int ? p.Bits : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var p) && p.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(p.Bits) : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var p) && p.Kind == Kind.String ? p.Text! : defaultValue;

    /// <summary>True when any value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetInt(string key, int value) => Write(key, new Pref(Kind.Int, value, null), value);

    /// <summary>Stores a float under <paramref name="key"/> exactly (bit for bit), replacing any value of any type.</summary>
    public void SetFloat(string key, float value) => Write(key, new Pref(Kind.Float, BitConverter.SingleToInt32Bits(value), null), null);

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new Pref(Kind.String, 0, value), value);
    }

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Remember(key);
            _values.TryRemove(key, out _);
            Persist(sql => Run(sql.Delete, key, null), $"deleting '{key}'");
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            foreach (string key in _values.Keys) Remember(key);
            _values.Clear();
            Persist(sql => Run(sql.DeleteAll, null, null), "deleting all keys");
        }
    }

    /// <summary>
    /// Runs <paramref name="changes"/> as one transaction: every write it makes (through this store, at any depth of
    /// calls) reaches the disk together when this returns, or none does: a process killed half-way leaves the save as
    /// it was before. Reads inside see the new values at once. When <paramref name="changes"/> throws, its writes are
    /// undone, in memory too, and the exception goes on. Nested calls join the outermost transaction.
    /// </summary>
    public void Atomically(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_depth++ > 0)
            {
                try { changes(); } finally { _depth--; }
                return;
            }
            _undo = new Dictionary<string, Pref?>(StringComparer.Ordinal);
            bool begun = _db is not null && _inStep && Try(() => Run(_sql!.Begin, null, null), "starting a transaction");
            try
            {
                changes();
            }
            catch
            {
                if (_db is not null && !IsAutocommit()) Try(() => Run(_sql!.Rollback, null, null), "rolling back");
                foreach (var (key, before) in _undo)
                    if (before is { } p) _values[key] = p; else _values.TryRemove(key, out _);
                throw;
            }
            finally
            {
                _depth = 0;
                _undo = null;
            }
            if (_db is null) return;
            if (begun && _inStep) Try(() => Run(_sql!.Commit, null, null), "committing");
            else Resync();
        }
    }

    /// <summary>Does nothing: every write is already on disk when it returns. Kept for callers that save at checkpoints.</summary>
    public void Save() { }

    /// <summary>Closes the save file. Reads still answer from memory afterwards; writes throw.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseDb();
        }
    }

    void Write(string key, Pref pref, object? stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Remember(key);
            _values[key] = pref;
            Persist(sql => Run(sql.Upsert(pref.Kind), key, stored ?? Stored(pref)), $"writing '{key}'");
        }
    }

    // SQLite has no NaN REAL (it would become NULL): a NaN keeps its bit pattern as an integer instead.
    static object Stored(Pref p) => p.Kind switch
    {
        Kind.Int => p.Bits,
        Kind.Float => BitConverter.Int32BitsToSingle(p.Bits) is var f && float.IsNaN(f) ? (object)(long)p.Bits : (double)f,
        _ => p.Text!,
    };

    void Remember(string key)
    {
        if (_undo is not null && !_undo.ContainsKey(key))
            _undo[key] = _values.TryGetValue(key, out var p) ? p : null;
    }

    // Memory already holds the change: put it on disk, straight away while the disk is level with memory, or by
    // rewriting the whole save once it has fallen behind. Inside a transaction the commit does the rest.
    void Persist(Action<Statements> statement, string what)
    {
        if (_db is null) return;
        if (_inStep) Try(() => statement(_sql!), what);
        else if (_depth == 0) Resync();
    }

    // Runs one step against the save; a failure leaves the disk behind memory (a transaction rolled back whole), is
    // logged once, and is told to the player through SaveProblem until a later write gets through.
    bool Try(Action step, string what)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            _inStep = false;
            if (!IsAutocommit())
            {
                try { Run(_sql!.Rollback, null, null); }
                catch (Exception again) when (IsIoFault(again)) { Log.Warning($"prefs: rolling back in {DatabasePath}: {Describe(again)}"); }
            }
            if (_problem is null)
                Log.Error($"prefs: {what} in {DatabasePath} failed ({Describe(e)}); this session's changes stay in memory and every later write tries again");
            SetProblem(PlainReason(e, DatabasePath));
            return false;
        }
    }

    // Makes the save on disk equal to memory in one transaction; the way back after a failed write, since the
    // changes made meanwhile cannot be replayed one by one in order.
    void Resync()
    {
        try
        {
            Run(_sql!.Begin, null, null);
            Run(_sql.DeleteAll, null, null);
            foreach (var (key, pref) in _values) Run(_sql.Upsert(pref.Kind), key, Stored(pref));
            Run(_sql.Commit, null, null);
        }
        catch (Exception e) when (IsIoFault(e))
        {
            if (!IsAutocommit())
            {
                try { Run(_sql!.Rollback, null, null); } catch (Exception again) when (IsIoFault(again)) { }
            }
            SetProblem(PlainReason(e, DatabasePath));
            return;
        }
        _inStep = true;
        Log.Info($"prefs: saving to {DatabasePath} works again; {_values.Count} keys written");
        SetProblem(null);
    }

    void SetProblem(string? problem)
    {
        if (_problem == problem) return;
        _problem = problem;
        try { SaveProblemChanged?.Invoke(); }
        catch (Exception e) { Log.Error($"prefs: a save-problem listener failed: {e.Message}"); }
    }

    bool IsAutocommit() => _db is null || SQLitePCL.raw.sqlite3_get_autocommit(_db.Handle) != 0;

    static void Run(SqliteCommand command, string? key, object? value)
    {
        if (key is not null) command.Parameters[0].Value = key;
        if (value is not null) command.Parameters[1].Value = value;
        command.ExecuteNonQuery();
    }

    void CloseDb()
    {
        try
        {
            _sql?.Dispose();
            _db?.Dispose();
        }
        catch (Exception e) when (IsIoFault(e))
        {
            Log.Warning($"prefs: closing {DatabasePath}: {Describe(e)}");
        }
        _sql = null;
        _db = null;
    }

    /// <summary>The statements a save needs, prepared once; preparing them proves the file's table is one the store can use.</summary>
    sealed class Statements : IDisposable
    {
        readonly SqliteCommand _int, _float, _string;
        public readonly SqliteCommand Delete, DeleteAll, Begin, Commit, Rollback;

        public Statements(SqliteConnection db)
        {
            _int = Prepare(db, string.Format(CultureInfo.InvariantCulture, UpsertSql, "int"), "$key", "$value");
            _float = Prepare(db, string.Format(CultureInfo.InvariantCulture, UpsertSql, "float"), "$key", "$value");
            _string = Prepare(db, string.Format(CultureInfo.InvariantCulture, UpsertSql, "string"), "$key", "$value");
            Delete = Prepare(db, "DELETE FROM prefs WHERE key = $key", "$key");
            DeleteAll = Prepare(db, "DELETE FROM prefs");
            // IMMEDIATE takes the write lock at once, so a transaction never fails half-way for want of it.
            Begin = Prepare(db, "BEGIN IMMEDIATE");
            Commit = Prepare(db, "COMMIT");
            Rollback = Prepare(db, "ROLLBACK");
        }

        public SqliteCommand Upsert(Kind kind) => kind switch { Kind.Int => _int, Kind.Float => _float, _ => _string };

        public void Dispose()
        {
            foreach (var c in new[] { _int, _float, _string, Delete, DeleteAll, Begin, Commit, Rollback }) c.Dispose();
        }
    }

    static SqliteCommand Prepare(SqliteConnection db, string sql, params string[] parameters)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = 0 });
        command.Prepare();
        return command;
    }

    /// <summary>What one attempt to open or read a save found.</summary>
    readonly record struct Attempt(SqliteConnection? Db, Dictionary<string, Pref> Values, bool Corrupt, bool CannotOpen, string? Problem,
                                   Statements? Sql = null, string? Reason = null);

    static Attempt TryOpenWritable(string path)
    {
        var db = new SqliteConnection(ConnectionString(path));
        Statements? sql = null;
        try
        {
            db.Open();
            // A read-only file opens without complaint and fails only at the first write: find out now.
            if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1)
            {
                db.Dispose();
                return new Attempt(null, [], false, false, "the file is read-only", Reason: "the save is read-only");
            }
            // Validate and load before anything writes, so a file that turns out not to be ours is set aside untouched.
            string? damage = QuickCheck(db);
            if (damage is not null)
            {
                db.Dispose();
                return new Attempt(null, [], true, false, "integrity check: " + damage);
            }
            Scalar(db, CreateTableSql);
            var values = Load(db, path);
            // A table without a unique key, with other columns, or a view fails here rather than at the first write.
            sql = new Statements(db);
            string mode = Scalar(db, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"prefs: {path} stays in journal mode '{mode}' (WAL unavailable)");
            Scalar(db, "PRAGMA synchronous=FULL");
            // Taking the write lock proves writes can land (e.g. a -wal or -shm we may not write), without writing.
            Scalar(db, "BEGIN IMMEDIATE");
            Scalar(db, "ROLLBACK");
            return new Attempt(db, values, false, false, null, sql);
        }
        catch (Exception e) when (IsIoFault(e))
        {
            sql?.Dispose();
            db.Dispose();
            int code = e is SqliteException se ? se.SqliteErrorCode : 0;
            return new Attempt(null, [], IsCorruption(code), code == SqliteCantOpen, Describe(e), Reason: PlainReason(e, path));
        }
    }

    // SQLite cannot read a WAL save in a folder it may not write (it needs the -shm index): read a private copy instead.
    static Attempt ReadThroughCopy(string path)
    {
        if (!Path.Exists(path)) return new Attempt(null, [], false, false, null);
        string temp = Path.Combine(Path.GetTempPath(), "wreckfield-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(temp);
            string copy = Path.Combine(temp, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal"); // may hold the newest commits
            using var db = new SqliteConnection(ConnectionString(copy));
            db.Open();
            string? damage = QuickCheck(db);
            if (damage is not null) return new Attempt(null, [], true, false, "integrity check: " + damage);
            bool hasTable = Convert.ToInt64(Scalar(db, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'"), CultureInfo.InvariantCulture) > 0;
            return new Attempt(null, hasTable ? Load(db, path) : [], false, false, null);
        }
        catch (Exception e) when (IsIoFault(e))
        {
            int code = e is SqliteException se ? se.SqliteErrorCode : 0;
            return new Attempt(null, [], IsCorruption(code), false, Describe(e));
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); } catch (Exception e) when (IsIoFault(e)) { }
        }
    }

    static PrefsStore Recover(string path, string? problem)
    {
        string? movedTo = MoveAside(path);
        if (movedTo is null)
        {
            Log.Error($"prefs: {path} is damaged or unreadable ({problem}) and cannot be moved aside; this session's settings and progress stay in memory only");
            return new PrefsStore(path, [], null, null, null, "the damaged save cannot be moved aside");
        }
        Log.Error($"prefs: {path} is damaged or unreadable ({problem}); moved it to {movedTo} and started a fresh save");
        var fresh = TryOpenWritable(path);
        if (fresh.Db is null)
        {
            Log.Error($"prefs: cannot start a fresh save at {path} ({fresh.Problem}); this session's settings and progress stay in memory only");
            return new PrefsStore(path, [], null, null, movedTo, fresh.Reason);
        }
        return new PrefsStore(path, fresh.Values, fresh.Db, fresh.Sql, movedTo, null);
    }

    // Moves the save and its -wal/-shm companions to "<name>.corrupt-<UTC time>", the companions keeping their
    // "-wal"/"-shm" ending so SQLite still pairs them with the moved file when someone inspects it.
    // The companions go first: a stale -wal left beside a fresh database would be replayed into it.
    static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            foreach (string companion in new[] { "-wal", "-shm" })
                if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            Log.Warning($"prefs: moving {path} aside failed: {e.Message}");
            return null;
        }
    }

    static Dictionary<string, Pref> Load(SqliteConnection db, string path)
    {
        var values = new Dictionary<string, Pref>(StringComparer.Ordinal);
        int skipped = 0;
        string? firstSkipped = null;
        using var select = db.CreateCommand();
        select.CommandText = SelectAllSql;
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            object key = reader.GetValue(0), type = reader.GetValue(1), value = reader.GetValue(2);
            Pref? pref = key is string ? Decode(type as string, value) : null;
            if (pref is { } p) values[(string)key] = p;
            else { skipped++; firstSkipped ??= key?.ToString(); }
        }
        if (skipped > 0)
            Log.Warning($"prefs: skipped {skipped} unreadable rows in {path} (unknown type or mismatched value; first key '{firstSkipped}')");
        return values;
    }

    static Pref? Decode(string? type, object value) => (type, value) switch
    {
        ("int", long l) when l is >= int.MinValue and <= int.MaxValue => new Pref(Kind.Int, (int)l, null),
        ("float", double d) => new Pref(Kind.Float, BitConverter.SingleToInt32Bits((float)d), null),
        ("float", long l) when l is >= int.MinValue and <= int.MaxValue && float.IsNaN(BitConverter.Int32BitsToSingle((int)l))
            => new Pref(Kind.Float, (int)l, null),
        ("string", string s) => new Pref(Kind.String, 0, s),
        _ => null,
    };

    static string? HeaderProblem(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0) return null; // SQLite treats an empty file as an empty database
            Span<byte> header = stackalloc byte[16];
            return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual(magic)
                ? null
                : "not a SQLite database";
        }
        catch (Exception e) when (IsIoFault(e))
        {
            return null; // missing or unreadable: opening it tells more
        }
    }

    static string? QuickCheck(SqliteConnection db)
    {
        string result = Scalar(db, "PRAGMA quick_check");
        return result == "ok" ? null : result;
    }

    static string Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,      // a pooled handle would keep the file open after Dispose and block moving it aside
        DefaultTimeout = 5,   // seconds to wait on another instance's lock before giving up
    }.ToString();

    // A few words a player can act on. SQLite reports a full disk while growing its index file as a plain I/O error,
    // so the free space where the save lives decides that case.
    static string PlainReason(Exception e, string? path)
    {
        if (path is not null && (e is IOException || e is SqliteException { SqliteErrorCode: SqliteFull or SqliteIoErr }) && LowOnSpace(path))
            return "disk full";
        return PlainReason(e);
    }

    static bool LowOnSpace(string path)
    {
        try { return new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(path))!).AvailableFreeSpace < 256 * 1024; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    static string PlainReason(Exception e)
    {
        int code = e is SqliteException se ? se.SqliteErrorCode : 0;
        int errno = e is IOException io ? io.HResult & 0xFFFF : 0;
        return code switch
        {
            SqliteFull => "disk full",
            SqliteReadOnly => "the save is read-only",
            SqliteCantOpen => "the save cannot be opened",
            _ when errno == ENOSPC => "disk full",
            _ when errno == EROFS || e is UnauthorizedAccessException => "the save is read-only",
            _ => "the save cannot be written",
        };
    }

    static bool IsCorruption(int code) => code is SqliteCorrupt or SqliteNotADb or SqliteFormat or SqliteError;

    static bool IsIoFault(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    static string Describe(Exception e) =>
        e is SqliteException se ? $"SQLite {se.SqliteErrorCode}/{se.SqliteExtendedErrorCode}: {se.Message}" : e.Message;
}
