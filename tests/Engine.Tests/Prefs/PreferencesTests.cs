/*
 * Checks a key-value store kept in a JSON file: what it writes, what it reads back, and how it
 * recovers when its files are damaged. A second Preferences object on the same path stands for the
 * next start of the program, since it can know only what reached the disk. The recovery tests save
 * twice, so that store and backup hold different numbers and the value read tells which of them
 * was used. They then spoil one file, load again, look at the log, and finish by saving and
 * reloading.
 */
using Engine.Logging;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets an empty
    /// folder of its own and no store leaks into the next one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;

    private string StoreFile => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ValuesRoundTripThroughTheFileWithTheirTypes()
    {
        var p = new Preferences(StoreFile);
        p.SetString("name", "渔夫 \"quoted\"\n");
        p.SetInt("coins", -42);
        p.SetFloat("volume", 0.1f);
        // The smallest positive float turns into zero if the text form loses precision, just as
        // 0.1f would come back changed if it were rounded.
        p.SetFloat("tiny", float.Epsilon);
        p.Save();
        var q = new Preferences(StoreFile);
        Assert.Equal("渔夫 \"quoted\"\n", q.GetString("name"));
        Assert.Equal(-42, q.GetInt("coins"));
        Assert.Equal(0.1f, q.GetFloat("volume"));
        Assert.Equal(float.Epsilon, q.GetFloat("tiny"));
        // a value read as another type gives the default, as does a missing key
        Assert.Equal(7, q.GetInt("name", 7));
        Assert.Equal("d", q.GetString("missing", "d"));
        Assert.True(q.HasKey("coins"));
        q.DeleteKey("coins");
        q.Save();
        Assert.False(new Preferences(StoreFile).HasKey("coins"));
    }

    [Fact]
    public void SaveReplacesTheStoreAtomicallyAndKeepsTheLastOneAsBackup()
    {
        var p = new Preferences(StoreFile);
        p.SetInt("v", 1);
        p.Save();
        p.SetInt("v", 2);
        p.Save();
        Assert.False(File.Exists(StoreFile + ".tmp"));
        // The backup is itself a complete store and can be opened directly. It holds 1, the state
        // before the second save, not a copy of the newest one.
        Assert.Equal(1, new Preferences(StoreFile + ".bak").GetInt("v"));
        Assert.Equal(2, new Preferences(StoreFile).GetInt("v"));
    }

    [Theory]
    [InlineData("{\"v\": {\"t\": \"i\", \"v\": 2}")]          // cut off mid-write
    [InlineData("not json at all")]
    [InlineData("{\"v\": {\"t\": \"q\", \"v\": 2}}")]          // unknown type
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"v\": {\"t\": \"i\", \"v\": 2}, \"v\": {\"t\": \"i\", \"v\": 3}}")]   // a key twice
    [InlineData("{\"v\": {\"t\": \"i\", \"t\": \"s\", \"v\": 2}}")]                       // a key twice inside an entry
    [InlineData("{\"v\": {\"t\": \"i\", \"v\": \"two\"}}")]                                  // a value of the wrong kind
    [InlineData("{\"v\": {\"t\": \"i\", \"v\": 99999999999}}")]                               // out of range
    public void ACorruptStoreIsLoggedKeptAsideAndTheBackupUsed(string corrupt)
    {
        var p = new Preferences(StoreFile);
        p.SetInt("v", 1);
        p.Save();
        p.SetInt("v", 2);
        p.Save();                       // store holds 2, backup holds 1
        // Only the main file is spoiled; the backup with 1 stays readable.
        File.WriteAllText(StoreFile, corrupt);
        var errors = new List<string>();
        void Listen(LogEntry e)
        {
            // The log event is static, so messages from other tests may arrive here too. The
            // folder name is unique, and filtering by path keeps only this store's messages.
            if (e.Message.Contains(StoreFile, StringComparison.Ordinal))
            {
                // The handler may be called from another thread, and List is not made for
                // concurrent adds.
                lock (errors)
                {
                    errors.Add(e.Message);
                }
            }
        }
        Log.ReceivedThreaded += Listen;
        Preferences q;
        try
        {
            q = new Preferences(StoreFile);
        }
        finally
        {
            // Unsubscribed even when the constructor throws, or the static event would keep
            // calling this handler in later tests.
            Log.ReceivedThreaded -= Listen;
        }
        Assert.Equal(1, q.GetInt("v"));
        Assert.Contains(errors, m => m.Contains("corrupt", StringComparison.Ordinal));
        Assert.Equal(corrupt, File.ReadAllText(StoreFile + ".corrupt"));
        q.Save();
        // Saving after the recovery makes the main file readable again, now with the backup's
        // value.
        Assert.Equal(1, new Preferences(StoreFile).GetInt("v"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".bak")]
    [InlineData(".tmp")]
    public void AFolderWhereAStoreFileShouldBeIsMovedAsideAndSavesWork(string suffix)
    {
        var p = new Preferences(StoreFile);
        p.SetInt("v", 1);
        p.Save();
        p.SetInt("v", 2);
        p.Save();                       // store holds 2, backup holds 1
        string target = StoreFile + suffix;
        if (File.Exists(target))
        {
            File.Delete(target);
        }
        // The inner folder makes the target non-empty, and finding it again under the .corrupt
        // name proves that the folder was moved with its contents and not deleted.
        Directory.CreateDirectory(Path.Combine(target, "inside"));

        Preferences q;
        using (var log = new LogCapture(target))
        {
            q = new Preferences(StoreFile);
            Assert.Contains(log.Entries, e => e.Message.Contains("is a folder", StringComparison.Ordinal) && e.Message.Contains(target + ".corrupt", StringComparison.Ordinal));
        }
        // the store itself gone: the backup is used
        Assert.Equal(suffix == "" ? 1 : 2, q.GetInt("v"));
        Assert.True(Directory.Exists(Path.Combine(target + ".corrupt", "inside")));
        // Two saves are needed: the second finds an existing store that has to become the backup,
        // so the paths for store, temporary file and backup are all used again.
        q.SetInt("v", 3);
        q.Save();
        q.SetInt("v", 4);
        q.Save();
        Assert.Equal(4, new Preferences(StoreFile).GetInt("v"));
    }
}
