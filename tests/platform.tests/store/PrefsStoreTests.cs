/*
 * Exercises the preference store against real SQLite files in temporary folders. The usual pattern
 * is to change a store, check it, dispose it and open the same folder again, so that memory and
 * disk are both held to the same values. Raw connections from Connect bypass the store to plant
 * damaged files, add triggers that refuse rows, or look at what was stored. LogCapture filters by
 * the save's path and must exist before the action whose log lines are counted.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Wreckfield.Platform.Store;

namespace Wreckfield.Platform.Tests.Store;

public sealed class PrefsStoreTests
{
    static readonly int[] Ints = [int.MinValue, -1, 0, 1, int.MaxValue];

    /// <summary>
    /// Includes values that ordinary equality cannot check: -0f equals 0f, and NaN differs from
    /// itself under ==. float.Epsilon and 1e-40f are subnormal, so flushing them to zero would
    /// show.
    /// </summary>
    static readonly float[] Floats =
    [
        0.1f, -0f, float.Epsilon, 1e-40f, float.MaxValue, float.NegativeInfinity, float.NaN,
        BitConverter.Int32BitsToSingle(unchecked((int)0xFFC0_1234)), // a NaN with a sign and a payload
    ];

    /// <summary>
    /// Covers an empty text, characters outside the basic plane, quotes that would break SQL built
    /// by concatenation, and a NUL that would cut a C string short.
    /// </summary>
    static readonly string[] Strings =
        ["", "plain", "ünïcödé ✓ 車 🚗", "it's \"quoted\"'); DROP TABLE prefs; --", "line\nbreak\ttab", "nul\0inside"];

    [Fact]
    public void Values_overwrites_and_deletes_survive_reopening_exactly()
    {
        using var dir = new TempFolder();
        using (var store = PrefsStore.Open(dir.Path))
        {
            Assert.True(store.IsDurable);
            for (int i = 0; i < Ints.Length; i++) store.SetInt($"i{i}", Ints[i]);
            for (int i = 0; i < Floats.Length; i++) store.SetFloat($"f{i}", Floats[i]);
            for (int i = 0; i < Strings.Length; i++) store.SetString($"s{i}", Strings[i]);
            // Writing a key under another type replaces it, so only the later text may remain.
            store.SetInt("retyped", 5);
            store.SetString("retyped", "now text");
            store.SetFloat("overwritten", 1f);
            store.SetFloat("overwritten", 2f);
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            // The same checks run again after reopening: this call tests the live store, the later
            // one what reached the disk.
            AssertContents(store);
        }

        using (var reopened = PrefsStore.Open(dir.Path))
        {
            Assert.True(reopened.IsDurable);
            Assert.Null(reopened.RecoveredFrom);
            AssertContents(reopened);
        }

        // Other tools read the file too: each type keeps its natural SQLite storage class.
        Assert.Equal(("int", "integer"), StoredAs(dir.File(PrefsStore.FileName), "i0"));
        Assert.Equal(("float", "real"), StoredAs(dir.File(PrefsStore.FileName), "f0"));
        Assert.Equal(("string", "text"), StoredAs(dir.File(PrefsStore.FileName), "s1"));

        // The fallbacks 42, 42f and "default" occur in none of the arrays, so a lost key cannot
        // pass as a stored value.
        static void AssertContents(PrefsStore store)
        {
            for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], store.GetInt($"i{i}", 42));
            for (int i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat($"f{i}", 42f)));
            for (int i = 0; i < Strings.Length; i++) Assert.Equal(Strings[i], store.GetString($"s{i}", "default"));
            Assert.Equal("now text", store.GetString("retyped"));
            Assert.Equal(2f, store.GetFloat("overwritten"));
            Assert.False(store.HasKey("gone"));
        }
    }

    [Fact]
    public void DeleteAll_empties_the_save_for_good()
    {
        using var dir = new TempFolder();
        using (var store = PrefsStore.Open(dir.Path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            // Written after the wipe, to show that the store still saves and that the wipe does
            // not swallow later writes.
            store.SetInt("after", 3);
        }
        using var reopened = PrefsStore.Open(dir.Path);
        Assert.False(reopened.HasKey("a") || reopened.HasKey("b"));
        Assert.Equal(3, reopened.GetInt("after"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_callers_default()
    {
        using var dir = new TempFolder();
        using (var store = PrefsStore.Open(dir.Path))
        {
            store.SetInt("int", 7);
            store.SetFloat("float", 7.5f);
            store.SetString("string", "7");
            AssertDefaults(store);
        }
        using var reopened = PrefsStore.Open(dir.Path);
        AssertDefaults(reopened);

        // Runs on the live store and on the reopened one, so the type must be remembered on disk
        // as well. No key holds -3 or "dflt", which means a converted value such as 7 for the text
        // "7" would fail.
        static void AssertDefaults(PrefsStore store)
        {
            Assert.Equal(-3, store.GetInt("float", -3));
            Assert.Equal(-3, store.GetInt("string", -3));
            Assert.Equal(-3f, store.GetFloat("int", -3f));
            Assert.Equal(-3f, store.GetFloat("string", -3f));
            Assert.Equal("dflt", store.GetString("int", "dflt"));
            Assert.Equal("dflt", store.GetString("float", "dflt"));
            // Without a caller's default, a mismatch gives 0, 0f or the empty string.
            Assert.Equal((0, 0f, ""), (store.GetInt("string"), store.GetFloat("int"), store.GetString("float")));
            // A mismatched read must leave the key in place.
            Assert.True(store.HasKey("int") && store.HasKey("float") && store.HasKey("string"));
        }
    }

    /// <summary>
    /// Each name selects a case in WriteSave, and the flag says whether the file must be moved
    /// aside. SQLite treats a file of zero bytes as a new, empty database, so that row expects no
    /// recovery.
    /// </summary>
    public static TheoryData<string, bool> Saves => new()
    {
        { "random bytes", true },
        { "a valid save cut to half", true },
        { "another program's prefs table", true },
        { "a prefs table with no key", true },
        { "a prefs table keyed on two columns", true },
        { "a prefs view", true },
        { "zero bytes", false },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_damaged_save_is_moved_aside_and_a_fresh_one_works(string save, bool damaged)
    {
        using var dir = new TempFolder();
        string path = dir.File(PrefsStore.FileName);
        WriteSave(save, path);
        // Taken before the store opens the file, so the copy moved aside can be compared byte for
        // byte.
        byte[] original = File.ReadAllBytes(path);
        byte[]? wal = File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : null;
        using var log = new LogCapture(path);

        using (var store = PrefsStore.Open(dir.Path))
        {
            Assert.True(store.IsDurable);
            // The cases that hold readable rows plant the name "old", so finding it would mean
            // that foreign or damaged content had been loaded.
            Assert.False(store.HasKey("old"));
            if (damaged)
            {
                Assert.NotNull(store.RecoveredFrom);
                // The new name is the save's path plus .corrupt-, eight digits, T, six digits and
                // Z. The path is escaped because it may contain regex characters.
                Assert.Matches("^" + Regex.Escape(path) + @"\.corrupt-\d{8}T\d{6}Z$", store.RecoveredFrom);
                Assert.Equal(original, File.ReadAllBytes(store.RecoveredFrom));
                // SQLite finds a log by its database's name plus -wal, so the log has to be
                // renamed to match the moved file. Left behind, it would sit next to the fresh
                // save.
                if (wal is not null) Assert.Equal(wal, File.ReadAllBytes(store.RecoveredFrom + "-wal"));
                Assert.Single(log.Errors);
            }
            else
            {
                Assert.Null(store.RecoveredFrom);
                Assert.Empty(Directory.GetFiles(dir.Path, "*corrupt*"));
                Assert.Empty(log.Errors);
            }
            store.SetInt("new", 1);
        }

        using var reopened = PrefsStore.Open(dir.Path);
        // Recovery is reported by the opening that performed it; the next one finds a healthy
        // file.
        Assert.Null(reopened.RecoveredFrom);
        Assert.Equal(1, reopened.GetInt("new"));
        Assert.Equal("ok", Pragma(path, "integrity_check"));
    }

    [Fact]
    public void A_failing_write_is_logged_once_told_through_SaveProblem_and_caught_up_when_writes_work_again()
    {
        using var dir = new TempFolder();
        string path = dir.File(PrefsStore.FileName);
        using var log = new LogCapture(path);
        using (var store = PrefsStore.Open(dir.Path))
        {
            int changes = 0;
            // Counts notifications, to separate changes of state from individual failed writes.
            store.SaveProblemChanged += () => changes++;
            store.SetInt("before", 1);
            // Stands in for a full or failing disk: the database refuses this one row.
            using (var db = Connect(path))
                Exec(db, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'doomed' BEGIN SELECT RAISE(ABORT, 'no space'); END");

            // Only this insert is refused by the trigger. The next two changes would succeed by
            // themselves, yet they must be held back so the disk never shows a later change
            // without an earlier one.
            store.SetInt("doomed", 2);
            store.SetString("after", "x");
            store.DeleteKey("before");
            Assert.False(store.IsDurable);
            Assert.Equal("the save cannot be written", store.SaveProblem);
            // The session goes on from memory: all three changes are visible although none was
            // saved.
            Assert.Equal((2, "x", false), (store.GetInt("doomed"), store.GetString("after"), store.HasKey("before")));
            Assert.Single(log.Errors);
            // A second store on the same folder reads what is on disk, independent of the first
            // one's memory.
            using (var peek = PrefsStore.Open(dir.Path))
            {
                Assert.Equal(1, peek.GetInt("before")); // nothing after the failure reached the disk out of order
                Assert.False(peek.HasKey("doomed") || peek.HasKey("after"));
            }

            using (var db = Connect(path)) Exec(db, "DROP TRIGGER refuse");
            // With the trigger gone, this write also has to carry the three held back before it.
            store.SetInt("later", 3);
            Assert.True(store.IsDurable);
            Assert.Null(store.SaveProblem);
            // One notification when the problem appears and one when it clears; the two further
            // changes during the failure add none.
            Assert.Equal(2, changes);
            Assert.Single(log.Errors);
        }

        // The first write that gets through brings the whole session's changes with it.
        using var reopened = PrefsStore.Open(dir.Path);
        Assert.Equal((2, "x", 3, false), (reopened.GetInt("doomed"), reopened.GetString("after"), reopened.GetInt("later"), reopened.HasKey("before")));
    }

    /// <summary>
    /// Covers a transaction that commits, one whose action throws and one that the database
    /// refuses, in that order on the same store. The state left by the first, 700 coins at level 1,
    /// is what both failures must preserve.
    /// </summary>
    [Fact]
    public void Atomically_keeps_its_writes_together_and_a_failing_or_throwing_one_leaves_nothing()
    {
        using var dir = new TempFolder();
        string path = dir.File(PrefsStore.FileName);
        using (var store = PrefsStore.Open(dir.Path))
        {
            store.SetInt("coins", 1000);
            store.Atomically(() =>
            {
                store.SetInt("coins", store.GetInt("coins") - 300);
                Assert.Equal(700, store.GetInt("coins")); // reads inside see the change at once
                store.Atomically(() => store.SetInt("level", 1)); // joins the outer transaction
                store.SetString("note", "bought");
                // Deleting a key that does not exist must not spoil the transaction.
                store.DeleteKey("missing");
            });

            var boom = new InvalidOperationException("handler fault");
            // The caller gets the very exception its action threw, not a wrapper.
            Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => store.Atomically(() =>
            {
                store.SetInt("coins", 0);
                store.DeleteAll();
                store.SetFloat("best", 1f);
                throw boom;
            })));
            // Memory must be put back as well: the zeroed coins, the wipe and the new "best" are
            // all undone.
            Assert.Equal((700, 1, "bought", false), (store.GetInt("coins"), store.GetInt("level"), store.GetString("note"), store.HasKey("best")));
            // A throwing action is the caller's fault, not a failure to save, so the store stays
            // durable.
            Assert.True(store.IsDurable);

            // A statement refused half-way rolls the whole transaction back on disk.
            using (var db = Connect(path))
                Exec(db, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'level' BEGIN SELECT RAISE(ABORT, 'no space'); END");
            // The trigger refuses only 'level', so the coins statement has already been accepted
            // when the refusal comes. A disk showing 400 coins at level 1 would mean that half of
            // the transaction was kept.
            store.Atomically(() =>
            {
                store.SetInt("coins", 400);
                store.SetInt("level", 2);
            });
            Assert.False(store.IsDurable);
            using (var peek = PrefsStore.Open(dir.Path))
                Assert.Equal((700, 1), (peek.GetInt("coins"), peek.GetInt("level")));
        }

        using var reopened = PrefsStore.Open(dir.Path);
        // No write followed the refusal, and disposing the store must not slip the refused values
        // in.
        Assert.Equal((700, 1, "bought", false), (reopened.GetInt("coins"), reopened.GetInt("level"), reopened.GetString("note"), reopened.HasKey("best")));
    }

    [Fact]
    public void Unreadable_rows_are_skipped_and_the_rest_load()
    {
        using var dir = new TempFolder();
        string path = dir.File(PrefsStore.FileName);
        // The value column has no declared type, so SQLite keeps each value as given: '12' stays
        // text and 3 stays an integer. 1099511627776 is 2 to the 40th, too large for an int. A
        // primary key that is not an integer key accepts NULL, which allows the last row.
        using (var db = Connect(path))
            Exec(db, """
                CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT, value);
                INSERT INTO prefs VALUES
                  ('good-int', 'int', 7), ('good-float', 'float', 2.5), ('good-string', 'string', 'ok'),
                  ('int-as-text', 'int', '12'), ('int-as-real', 'int', 1.5), ('int-too-big', 'int', 1099511627776),
                  ('float-as-text', 'float', 'x'), ('float-as-plain-int', 'float', 3), ('string-as-int', 'string', 5),
                  ('unknown-type', 'bool', 1), ('no-type', NULL, 1), ('no-value', 'int', NULL), (NULL, 'int', 1);
                """);
        using var log = new LogCapture(path);

        using var store = PrefsStore.Open(dir.Path);
        Assert.Null(store.RecoveredFrom);
        Assert.Equal((7, 2.5f, "ok"), (store.GetInt("good-int"), store.GetFloat("good-float"), store.GetString("good-string")));
        // Nine bad rows can be looked up by name. The tenth has a NULL key and shows only in the
        // count of 10 skipped rows below.
        foreach (string bad in new[] { "int-as-text", "int-as-real", "int-too-big", "float-as-text", "float-as-plain-int",
                                       "string-as-int", "unknown-type", "no-type", "no-value" })
            Assert.False(store.HasKey(bad), bad);
        Assert.Contains(log.Warnings, w => w.Contains("skipped 10", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plants the file that a row of Saves names. Every connection or store is closed before
    /// returning, so the test can read the finished bytes. An unknown name throws, so a misspelt
    /// row cannot pass unnoticed.
    /// </summary>
    static void WriteSave(string save, string path)
    {
        switch (save)
        {
            case "random bytes":
                // The fixed seed gives the same bytes on each run of the same runtime.
                var rng = new Random(1234);
                File.WriteAllBytes(path, RandomBytes(rng, 8192));
                File.WriteAllBytes(path + "-wal", RandomBytes(rng, 4096));
                File.WriteAllBytes(path + "-shm", RandomBytes(rng, 4096));
                break;
            case "a valid save cut to half":
                using (var store = PrefsStore.Open(Path.GetDirectoryName(path)!))
                {
                    store.SetInt("old", 1);
                    // 400 texts of 100 to 499 characters, about 120,000 in all, spread the save
                    // over many pages, so cutting it in half removes real data.
                    for (int i = 0; i < 400; i++) store.SetString($"old{i}", new string('x', 100 + i));
                }
                // Comes after the store is disposed, so nothing is written to the file after the
                // cut.
                using (var file = new FileStream(path, FileMode.Open)) file.SetLength(file.Length / 2);
                break;
            case "another program's prefs table":
                using (var db = Connect(path)) Exec(db, "CREATE TABLE prefs(name TEXT, setting BLOB); INSERT INTO prefs VALUES ('old', x'00')");
                break;
            case "a prefs table with no key":
                // The columns have the right names, but nothing stops one key from having several
                // rows.
                using (var db = Connect(path)) Exec(db, "CREATE TABLE prefs(key TEXT, type TEXT, value); INSERT INTO prefs VALUES ('old', 'int', 1)");
                break;
            case "a prefs table keyed on two columns":
                // Uniqueness covers the pair, so one key could still exist once as 'int' and once
                // as 'string'.
                using (var db = Connect(path))
                    Exec(db, "CREATE TABLE prefs(key TEXT, type TEXT, value, PRIMARY KEY(key, type)); INSERT INTO prefs VALUES ('old', 'int', 1)");
                break;
            case "a prefs view":
                // Reading this view works just like reading a table, but SQLite refuses inserts
                // into a view that has no INSTEAD OF trigger.
                using (var db = Connect(path))
                    Exec(db, "CREATE TABLE t(key TEXT PRIMARY KEY, type TEXT, value); INSERT INTO t VALUES ('old', 'int', 1); CREATE VIEW prefs AS SELECT * FROM t");
                break;
            case "zero bytes":
                File.WriteAllBytes(path, []);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(save), save, null);
        }
    }

    static byte[] RandomBytes(Random rng, int count)
    {
        var bytes = new byte[count];
        rng.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Opens the file directly, creating it when missing. Pooling is off so that disposing the
    /// connection really closes the file; a pooled handle would stay open and interfere with
    /// moving, cutting or checkpointing it.
    /// </summary>
    internal static SqliteConnection Connect(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// Returns the first column of the first row as text, or an empty string when there is no row.
    /// For integrity_check a sound database gives "ok".
    /// </summary>
    internal static string Pragma(string path, string pragma)
    {
        using var db = Connect(path);
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA " + pragma;
        return Convert.ToString(command.ExecuteScalar()) ?? "";
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons; all of them run, and any rows
    /// are ignored.
    /// </summary>
    static void Exec(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the type name the store wrote next to the storage class SQLite really used, such as
    /// ("int", "integer"). A missing key fails the test with the key as its message.
    /// </summary>
    static (string Type, string StorageClass) StoredAs(string path, string key)
    {
        using var db = Connect(path);
        using var command = db.CreateCommand();
        command.CommandText = "SELECT type, typeof(value) FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), key);
        return (reader.GetString(0), reader.GetString(1));
    }
}
