/*
 * Keeps text preferences in a single SQLite table behind one connection, with one lock guarding
 * that connection and the disposed flag. Construction ends in one of three states: the checked
 * file, a fresh file filled with salvaged rows, or an in-memory database. Queries turn an SQLite
 * failure into a fallback answer, while changes run in a transaction and throw when they fail. A
 * change that meets damage salvages the rows, swaps the connection and runs its statement once
 * more. Values are fetched as a storage type plus raw bytes, which lets the string methods treat
 * non-text as missing while the entry methods still see it.
 */
using System.Text;
using Engine.Core;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The preference store on disk: one SQLite table of key and text value, each write its own transaction.
/// A damaged file is never deleted: it is moved aside under a dated name, the readable entries are
/// carried over when any can be read, and a fresh store takes its place.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "preferences.db";

    /// <summary>
    /// These are SQLite's primary result codes, the kind that SqliteException.SqliteErrorCode
    /// carries, so extended variants of the same error match as well.
    /// </summary>
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;
    /// <summary>
    /// Throws on invalid bytes, where the default UTF-8 decoder would put in replacement characters
    /// and pass a broken value off as readable.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Held for the whole of each database operation, because Write may replace the connection and
    /// Dispose may close it.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Not readonly: Write puts a new connection here after damage, so code must read the field
    /// under the lock and not keep a copy.
    /// </summary>
    private SqliteConnection _connection;
    private bool _disposed;

    public SqlitePreferenceStore(string filePath)
    {
        // Made absolute once, so a later change of the working directory cannot send the
        // replacement or the move to another place.
        FilePath = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            // SQLite creates a missing file but not a missing folder. An exception here reaches
            // the caller, since the memory fallback only begins in Open.
            Directory.CreateDirectory(folder);
        }

        _connection = Open();
    }

    public string FilePath { get; }

    /// <summary>Where the last damaged file was put aside, when one was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>True when the file could not be used or replaced and the store lives only in memory for this run.</summary>
    public bool IsMemoryOnly { get; private set; }

    public IReadOnlyList<string> Keys => Read($"Listing the preference keys of {FilePath}", (IReadOnlyList<string>)[], conn =>
    {
        var keys = new List<string>();
        using var cmd = conn.CreateCommand();
        // A TEXT column can still hold a blob, so typeof reports what is really stored, and the
        // cast hands over raw bytes for TryDecode to check.
        cmd.CommandText = "SELECT key, typeof(value), CAST(value AS BLOB) FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (TryDecode(key, reader, 1, log: false, out _))
            {
                keys.Add(key);
            }
        }

        return keys;
    });

    public IReadOnlyList<string> EntryKeys => Read($"Listing the preference entries of {FilePath}", (IReadOnlyList<string>)[], conn =>
    {
        var keys = new List<string>();
        using var cmd = conn.CreateCommand();
        // Leaves the value out of the query, so an entry that Keys skips as undecodable is still
        // listed here.
        cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }

        return keys;
    });

    /// <summary>The store in the player's data folder.</summary>
    public static SqlitePreferenceStore OpenDefault() => new(PlayerDataFolder.Combine(DefaultFileName));

    /// <summary>
    /// Damage met here is logged and left in place; only opening the store or a write replaces the
    /// file.
    /// </summary>
    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "SELECT typeof(value), CAST(value AS BLOB) FROM prefs WHERE key = $key";
                cmd.Parameters.AddWithValue("$key", key);
                using var reader = cmd.ExecuteReader();
                // Null covers both no row and a row that TryDecode refuses; only the second logs a
                // warning.
                return reader.Read() && TryDecode(key, reader, 0, log: true, out var value) ? value : null;
            }
            catch (SqliteException e)
            {
                Log.Error($"Reading the preference \"{key}\" from {FilePath} failed, reading it as missing: {e.Message}");
                return null;
            }
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Write($"Writing the preference \"{key}\"", conn =>
        {
            using var cmd = conn.CreateCommand();
            // The upsert keeps one row per key and also overwrites a value that was unreadable, so
            // an owner who wants those bytes must call CopyEntry first.
            cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.AddWithValue("$value", value);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Fetches and decodes the value, so it is false for an entry that is present but not text;
    /// HasEntry answers for presence alone.
    /// </summary>
    public bool HasKey(string key) => GetString(key) is not null;

    public bool HasEntry(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Read($"Looking for the preference \"{key}\" in {FilePath}", false, conn =>
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT 1 FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            // ExecuteScalar gives null only when no row matched, because the selected constant 1
            // is never null.
            return cmd.ExecuteScalar() is not null;
        });
    }

    public bool CopyEntry(string fromKey, string toKey)
    {
        ArgumentNullException.ThrowIfNull(fromKey);
        ArgumentNullException.ThrowIfNull(toKey);

        // Copied inside the database, so a value that is not text keeps its bytes and its kind.
        return Write($"Copying the preference \"{fromKey}\" to \"{toKey}\"", conn =>
        {
            using var cmd = conn.CreateCommand();
            // A missing source selects no row, so the count is 0 and the method returns false. An
            // existing target is overwritten. Copying a key onto itself updates that row with its
            // own value and returns true.
            cmd.CommandText = "INSERT INTO prefs (key, value) SELECT $to, value FROM prefs WHERE key = $from ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            cmd.Parameters.AddWithValue("$from", fromKey);
            cmd.Parameters.AddWithValue("$to", toKey);
            return cmd.ExecuteNonQuery();
        }) > 0;
    }

    public bool SameEntry(string key, string otherKey)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(otherKey);
        return Read($"Comparing the preferences \"{key}\" and \"{otherKey}\" in {FilePath}", false, conn =>
        {
            using var cmd = conn.CreateCommand();
            // Types are compared as well as bytes: the text "12" and a blob of bytes 0x31 0x32
            // match as blobs but differ in type, giving 0. If either key is missing the join has
            // no row, the scalar is null and the answer is false.
            cmd.CommandText = "SELECT typeof(a.value) = typeof(b.value) AND CAST(a.value AS BLOB) = CAST(b.value AS BLOB) FROM prefs a, prefs b WHERE a.key = $a AND b.key = $b";
            cmd.Parameters.AddWithValue("$a", key);
            cmd.Parameters.AddWithValue("$b", otherKey);
            return cmd.ExecuteScalar() is long same && same == 1;
        });
    }

    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Write($"Deleting the preference \"{key}\"", conn =>
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            // The key is the primary key, so the count is 1 when an entry was removed and 0 when
            // there was none.
            return cmd.ExecuteNonQuery();
        }) > 0;
    }

    public void Dispose()
    {
        // Waits for an operation in progress on another thread before closing the connection;
        // later operations throw ObjectDisposedException.
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _connection.Dispose();
        }
    }

    /// <summary>
    /// Only these two codes let Write replace the file; any other SQLite failure leaves the file
    /// alone and is rethrown.
    /// </summary>
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private static void CreateSchema(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        // IF NOT EXISTS accepts any table already named prefs, whatever its columns. The SELECT
        // returns no rows but must still compile, so a table without key or value fails here, and
        // Open then moves the file aside.
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL); SELECT key, value FROM prefs LIMIT 0;";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Null when the file is sound, otherwise what is wrong with it.</summary>
    private static string? CheckHealth(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        // A sound database answers with the single row "ok"; otherwise each row describes a
        // problem. A file that is not a database throws instead, which Open catches.
        cmd.CommandText = "PRAGMA quick_check";
        using var reader = cmd.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            var line = reader.IsDBNull(0) ? string.Empty : reader.GetString(0);
            if (!string.Equals(line, "ok", StringComparison.OrdinalIgnoreCase))
            {
                problems.Add(line);
            }
        }

        return problems.Count == 0 ? null : string.Join("; ", problems.Take(3));
    }

    /// <summary>Whatever entries can still be read from a damaged file, in file order, until the damage stops the read.</summary>
    private static List<KeyValuePair<string, string>> Salvage(SqliteConnection conn)
    {
        // Declared outside the try so that rows gathered before a failure survive it.
        var rows = new List<KeyValuePair<string, string>>();
        try
        {
            using var cmd = conn.CreateCommand();
            // With no ORDER BY, SQLite can walk the table itself and need not rely on the key
            // index, which may be damaged too.
            cmd.CommandText = "SELECT key, typeof(value), CAST(value AS BLOB) FROM prefs";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                // The schema forbids a null key, but a damaged file may not honour it. GetString
                // would throw something other than SqliteException on a null, which the catch
                // below would let through, losing the rows already read.
                if (reader.IsDBNull(0))
                {
                    continue;
                }

                var key = reader.GetString(0);
                if (TryDecode(key, reader, 1, log: false, out var value))
                {
                    rows.Add(new(key, value));
                }
            }
        }
        catch (SqliteException)
        {
            // The read stops at the first damaged page; what came before it is kept.
        }

        return rows;
    }

    /// <summary>
    /// The query must place typeof(value) at typeColumn and the value cast to a blob right after
    /// it. The key serves only the log messages, and value means nothing when the result is false.
    /// </summary>
    private static bool TryDecode(string key, SqliteDataReader reader, int typeColumn, bool log, out string value)
    {
        value = string.Empty;
        var type = reader.GetString(typeColumn);
        if (type != "text")
        {
            if (log)
            {
                Log.Warning($"The preference \"{key}\" holds a {type} value, not text; reading it as missing");
            }

            return false;
        }

        // The cast to byte[] relies on the type check above: a null value has type "null" and has
        // already been turned away.
        var bytes = (byte[])reader.GetValue(typeColumn + 1);
        try
        {
            value = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            if (log)
            {
                Log.Warning($"The preference \"{key}\" is not valid UTF-8 text; reading it as missing");
            }

            return false;
        }
    }

    /// <summary>
    /// Only builds the connection; the caller opens it, and that is when a missing file is created.
    /// </summary>
    private SqliteConnection Connect(string dataSource) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // Pooled connections would keep the file open after Dispose, and a damaged file could not be moved aside.
            Pooling = false,
        }.ToString());

    private SqliteConnection Open()
    {
        // Nothing to move aside here: the path is taken by a folder, and the folder is not ours to touch.
        if (Directory.Exists(FilePath))
        {
            return OpenMemoryOnly($"The preference store path {FilePath} is a folder, not a file; preferences are kept in memory for this run only");
        }

        var conn = Connect(FilePath);
        string? problem;
        try
        {
            conn.Open();
            // Checked before CreateSchema, so nothing is written to a file found damaged. A newly
            // created, empty database passes the check.
            problem = CheckHealth(conn);
            if (problem is null)
            {
                CreateSchema(conn);
                return conn;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteCantOpen)
        {
            // A file that cannot be opened at all (no rights, a path that cannot be made) is not damaged: it stays as it is.
            conn.Dispose();
            return OpenMemoryOnly($"The preference store {FilePath} could not be opened ({e.Message}); preferences are kept in memory for this run only");
        }
        catch (SqliteException e)
        {
            // Any other SQLite error between opening and creating the schema is handled like a
            // failed health check.
            problem = e.Message;
        }

        // The rows must be read before the connection closes, and it must close before Replace,
        // since an open file may refuse to be moved. A connection that never opened has nothing to
        // salvage.
        var salvaged = conn.State == System.Data.ConnectionState.Open ? Salvage(conn) : [];
        conn.Dispose();
        return Replace(problem, salvaged);
    }

    private SqliteConnection OpenMemoryOnly(string why)
    {
        Log.Error(why);
        // Also stops Write from trying to replace a file that this run is not using.
        IsMemoryOnly = true;
        // An in-memory database belongs to its connection and vanishes when that closes, so this
        // one is kept for the life of the store.
        var memory = Connect(":memory:");
        memory.Open();
        CreateSchema(memory);
        return memory;
    }

    /// <summary>Moves the damaged file aside and opens a fresh store holding what could be saved from it.</summary>
    private SqliteConnection Replace(string problem, List<KeyValuePair<string, string>> salvaged)
    {
        // The caller must already have closed the old connection and read the salvaged rows into
        // the list.
        SqliteConnection fresh;
        try
        {
            var aside = MoveAside();
            // Set only once the move has succeeded. It stays set if opening the fresh file then
            // fails and the store falls back to memory.
            DamagedCopyPath = aside;
            Log.Error($"The preference store {FilePath} is damaged ({problem}); it was kept as {aside} and a fresh store was started with the {salvaged.Count} entries that could be read");
            fresh = Connect(FilePath);
            fresh.Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Exception(e, $"The damaged preference store {FilePath} could not be replaced; preferences are kept in memory for this run only");
            IsMemoryOnly = true;
            fresh = Connect(":memory:");
            fresh.Open();
        }

        CreateSchema(fresh);
        // One transaction for all rows, so the salvaged entries land together and without a commit
        // for each. CreateCommand attaches the connection's current transaction to the command by
        // itself.
        using var tx = fresh.BeginTransaction();
        foreach (var (key, value) in salvaged)
        {
            using var cmd = fresh.CreateCommand();
            // A damaged file can yield the same key twice. OR REPLACE keeps the row read last,
            // where a plain insert would fail on the primary key and abandon the whole batch.
            cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, value) VALUES ($key, $value)";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.AddWithValue("$value", value);
            cmd.ExecuteNonQuery();
        }

        tx.Commit();
        return fresh;
    }

    private string MoveAside()
    {
        var folder = Path.GetDirectoryName(FilePath) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        var extension = Path.GetExtension(FilePath);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"{stem}.damaged-{stamp}{extension}");
        // The stamp only resolves to seconds, so a second copy within the same second gets "-2"
        // before the extension, the next "-3", and so on.
        for (var n = 2; File.Exists(target); n++)
        {
            target = Path.Combine(folder, $"{stem}.damaged-{stamp}-{n}{extension}");
        }

        // The main file goes first: if this throws, its journals still lie beside it and Replace
        // falls back to memory.
        File.Move(FilePath, target);

        // A journal left by the damaged file belongs with it; SQLite would otherwise replay it into the fresh store.
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(FilePath + suffix))
            {
                // The suffix follows the full new name, extension included, so SQLite still finds
                // the journal when the copy is opened.
                File.Move(FilePath + suffix, target + suffix);
            }
        }

        return target;
    }

    /// <summary>A query that changes nothing: a failure is logged and reads as <paramref name="failed"/>.</summary>
    private T Read<T>(string what, T failed, Func<SqliteConnection, T> query)
    {
        // The query runs entirely under the lock, so it must return finished results, not
        // something that reads from the connection later.
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                return query(_connection);
            }
            catch (SqliteException e)
            {
                Log.Error($"{what} failed: {e.Message}");
                return failed;
            }
        }
    }

    /// <summary>
    /// The statement can run twice, so it must use the connection it is given and have no effect
    /// outside the database. The result is its row count.
    /// </summary>
    private int Write(string what, Func<SqliteConnection, int> statement)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                return InTransaction(statement);
            }
            catch (SqliteException e) when (IsDamage(e) && !IsMemoryOnly)
            {
                Log.Error($"{what} found {FilePath} damaged: {e.Message}");
                // The failed transaction has already been rolled back here. Salvage needs the old
                // connection open and Replace needs it closed, which fixes the order of these
                // three steps.
                var salvaged = Salvage(_connection);
                _connection.Dispose();
                _connection = Replace(e.Message, salvaged);
                // Retried once, against the new connection. An exception from this attempt goes
                // straight to the caller, as the catch clause below does not cover it.
                return InTransaction(statement);
            }
            catch (SqliteException e)
            {
                // A write that did not land must not look like one that did.
                Log.Error($"{what} to {FilePath} failed: {e.Message}");
                throw;
            }
        }
    }

    /// <summary>
    /// Call with the lock held. It reads the connection field anew each time, so the retry in Write
    /// reaches the replacement. If the statement throws, the transaction is disposed without a
    /// commit, which rolls it back.
    /// </summary>
    private int InTransaction(Func<SqliteConnection, int> statement)
    {
        using var tx = _connection.BeginTransaction();
        var result = statement(_connection);
        tx.Commit();
        return result;
    }
}
