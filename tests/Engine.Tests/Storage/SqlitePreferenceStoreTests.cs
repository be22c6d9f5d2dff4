/*
 * Tests the SQLite-backed preference store against real files, mostly by writing, closing, harming
 * the file and opening it again. Damage is handled at three depths: a bad row reads as missing, a
 * broken file is copied aside and replaced, and a path that cannot be a file leaves the store in
 * memory. Tests dispose one store before touching its file or opening the next, so that what is
 * read comes from disk.
 */
using Engine.Core;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one has its own TempFolder
    /// and Dispose runs after it.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveAReopen()
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetString("PlayerData_CommonPlayerData", "{\"Coins\":5}");
            store.SetString("b", "first");
            store.SetString("b", "second ünïcødé ✓");
            store.SetString("gone", "x");
            // DeleteKey reports whether there was something to delete, so the second call for the
            // same key returns false.
            Assert.True(store.DeleteKey("gone"));
            Assert.False(store.DeleteKey("gone"));
        }

        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal("{\"Coins\":5}", reopened.GetString("PlayerData_CommonPlayerData"));
        Assert.Equal("second ünïcødé ✓", reopened.GetString("b"));
        Assert.Null(reopened.GetString("gone"));
        Assert.False(reopened.HasKey("gone"));
        Assert.True(reopened.HasKey("b"));
        // The comparison includes order. This order fits both the order of insertion and ordinal
        // sorting, since capital P sorts before b, so the test does not tell the two apart.
        Assert.Equal(["PlayerData_CommonPlayerData", "b"], reopened.Keys);
        // This writes another key, so it has to come after the check of Keys.
        Assert.Equal(string.Empty, GetEmptyRoundTrip(reopened));
    }

    [Fact]
    public void DamagedValuesReadAsMissingAndTheOtherKeysStay()
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetString("good", "kept");
        }

        // Rows no honest write of ours makes: a blob, and text that is not UTF-8.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            // Pooling is off in the connection string so that disposing the connection really
            // closes the file before the store opens it again.
            raw.Open();
            using var cmd = raw.CreateCommand();
            // The insert names no columns, so it depends on prefs having exactly two. The cast
            // leaves the bytes alone and marks them as text, so one row has the wrong type and the
            // other the right type with unreadable content.
            cmd.CommandText = "INSERT INTO prefs VALUES ('blob', x'00FF10'); INSERT INTO prefs VALUES ('badtext', CAST(x'C328FF' AS TEXT));";
            cmd.ExecuteNonQuery();
        }

        // Capture starts before the store opens, so a warning is caught whether it is raised on
        // opening or on reading.
        using var log = Log.Capture();
        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Null(reopened.GetString("blob"));
        Assert.Null(reopened.GetString("badtext"));
        Assert.False(reopened.HasKey("badtext"));
        Assert.Equal("kept", reopened.GetString("good"));
        Assert.Equal(["good"], reopened.Keys);
        Assert.True(log.Contains(LogLevel.Warning, "\"blob\""));
        Assert.True(log.Contains(LogLevel.Warning, "\"badtext\""));
        // Bad rows alone do not count as a damaged file, so no copy is made.
        Assert.Null(reopened.DamagedCopyPath);

        // A later save replaces the damaged entry.
        reopened.SetString("badtext", "fixed");
        Assert.Equal("fixed", reopened.GetString("badtext"));
    }

    [Fact]
    public void AGarbageFileIsKeptAsideAndAFreshStoreWorks()
    {
        var garbage = new byte[4096];
        // The seed makes the bytes the same on each run. They do not start with a SQLite header,
        // so the file is refused as a whole.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);

        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            Assert.True(log.Contains(LogLevel.Error, DbPath));
            Assert.NotNull(store.DamagedCopyPath);
            // The copy keeps the base name and extension and adds eight digits and six digits
            // between them.
            Assert.Matches(@"prefs\.damaged-\d{8}-\d{6}\.db$", store.DamagedCopyPath);
            Assert.Equal(garbage, File.ReadAllBytes(store.DamagedCopyPath!));
            Assert.Empty(store.Keys);
            store.SetString("k", "v");
        }

        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal("v", reopened.GetString("k"));
        // The replacement written by the first store is a sound database, so opening it again must
        // not set another copy aside.
        Assert.Null(reopened.DamagedCopyPath);
    }

    [Fact]
    public void APathThatIsAFolderSaysSoAndLeavesTheFolderAlone()
    {
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "mine");

        using var log = Log.Capture();
        using var store = new SqlitePreferenceStore(DbPath);

        // Exactly one entry at Error or above is allowed, and the next line rules out the more
        // severe levels.
        var error = Assert.Single(log.Entries, e => e.Level >= LogLevel.Error);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains($"{DbPath} is a folder, not a file", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Could not find file", error.Message, StringComparison.Ordinal);
        Assert.True(store.IsMemoryOnly);
        Assert.Null(store.DamagedCopyPath);
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));
        // The store must not leave a database or a damaged copy inside the folder it was pointed
        // at.
        Assert.Equal(["inside.txt"], Directory.GetFileSystemEntries(DbPath).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(DbPath, "inside.txt")));
    }

    [Fact]
    public void ADamagedPageKeepsTheFileAsideAndCarriesOverWhatCanBeRead()
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetString("early", "one");
            // About 80 KB of filler spreads the table over many pages, which keeps the first row
            // well away from the page damaged below.
            for (var i = 0; i < 400; i++)
            {
                store.SetString($"filler{i:D3}", new string('x', 200));
            }
        }

        // Scribble over a page near the end of the file, past the table's first leaves.
        var bytes = File.ReadAllBytes(DbPath);
        // A SQLite header holds the page size as two bytes at offset 16, high byte first: 0x10 and
        // 0x00 give 4096.
        var pageSize = (bytes[16] << 8) | bytes[17];
        // Two pages back from the end is the start of the last page but one. The header on the
        // first page stays intact, so the file still looks like a database when opened.
        var start = bytes.Length - (2 * pageSize);
        Array.Fill(bytes, (byte)0xA5, start, pageSize);
        File.WriteAllBytes(DbPath, bytes);

        using var log = Log.Capture();
        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.NotNull(reopened.DamagedCopyPath);
        // The copy must match the damaged file byte for byte, so nothing is lost to the recovery
        // itself. Filler rows on the overwritten page may be gone from the new store, which is why
        // only the early row is checked.
        Assert.Equal(bytes, File.ReadAllBytes(reopened.DamagedCopyPath!));
        Assert.True(log.Contains(LogLevel.Error, "damaged"), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.True(reopened.GetString("early") == "one", string.Join("\n", log.Entries.Select(e => e.Message)));
        reopened.SetString("after", "ok");
        Assert.Equal("ok", reopened.GetString("after"));
    }

    private static string GetEmptyRoundTrip(IPreferenceStore store)
    {
        store.SetString("empty", string.Empty);
        return store.GetString("empty")!;
    }
}
