/*
 * Holds both preference stores, in memory and SQLite, to one contract, then tests what only a file
 * can show: reopening, damage and a killed process. Write and AssertWritten form a pair that is
 * used on a live store and again after reopening. SQLite tests close one store before opening the
 * next on the same path, so values must come from disk. The kill test starts a child process that
 * writes through PrefsWriterChild, and reads its database afterwards. The last test covers the
 * static Prefs facade.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Storage;

namespace Qorv.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// The folder belongs to one test instance, so opening this path twice within a test meets the
    /// same file, while other tests do not see it.
    /// </summary>
    private string DbPath => folder.File(SqlitePreferenceStore.DefaultFileName);

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>
    /// Only the SQLite store needs disposing, so a caller that holds the interface has to test for
    /// IDisposable when it is done.
    /// </summary>
    private IPreferenceStore Make(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new SqlitePreferenceStore(DbPath);

    /// <summary>
    /// Stores the edges of each kind. AssertWritten lists the same keys and values, so the two must
    /// be changed together.
    /// </summary>
    private static void Write(IPreferenceStore s)
    {
        s.SetInt("KEY_INVERT_CONTROL", 1);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetFloat("VolumeMusic", 0.7f);
        s.SetFloat("tiny", float.Epsilon);
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetString("LanguageSetting", "th");
        s.SetString("empty", "");
        // Quotes, SQL text, a NUL character and non-Latin letters must come back as plain data,
        // neither run as a statement nor cut at the NUL.
        s.SetString("hostile", "'; DROP TABLE prefs; -- \u0000 日本語");
    }

    private static void AssertWritten(IPreferenceStore s)
    {
        Assert.Equal(1, s.GetInt("KEY_INVERT_CONTROL"));
        Assert.Equal(int.MinValue, s.GetInt("min"));
        Assert.Equal(int.MaxValue, s.GetInt("max"));
        Assert.Equal(0.7f, s.GetFloat("VolumeMusic"));
        Assert.Equal(float.Epsilon, s.GetFloat("tiny"));
        // NaN equals nothing under ==, hence IsNaN; the default of 1 shows that the NaN was stored
        // and is not a fallback.
        Assert.True(float.IsNaN(s.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, s.GetFloat("inf"));
        Assert.Equal("th", s.GetString("LanguageSetting"));
        // The other default proves that a stored empty string differs from a missing key.
        Assert.Equal("", s.GetString("empty", "default"));
        Assert.Equal("'; DROP TABLE prefs; -- \u0000 日本語", s.GetString("hostile"));
        // Keys come in ordinal order, so capitals sort before small letters: VolumeMusic stands
        // ahead of empty.
        Assert.Equal(new[] { "KEY_INVERT_CONTROL", "LanguageSetting", "VolumeMusic", "empty", "hostile", "inf", "max", "min", "nan", "tiny" },
            s.AllKeys);
    }

    [Theory, MemberData(nameof(Stores))]
    public void RoundTripsEachKindAndFallsBackToDefaults(string kind)
    {
        var s = Make(kind);
        Write(s);
        AssertWritten(s);

        Assert.Equal(1, s.GetInt("absent", 1));
        Assert.Equal(0, s.GetInt("absent"));
        Assert.Equal(0.5f, s.GetFloat("absent", 0.5f));
        Assert.Equal("", s.GetString("absent"));
        // a key read as another kind gives the default
        Assert.Equal(-3, s.GetInt("LanguageSetting", -3));
        Assert.Equal("d", s.GetString("max", "d"));
        Assert.Equal(2f, s.GetFloat("max", 2f));

        // A key has one kind at a time. Writing text replaces the int, so GetInt now falls back to
        // 5 and does not return the old int.MaxValue.
        s.SetString("max", "now text");
        Assert.Equal(5, s.GetInt("max", 5));
        Assert.Equal("now text", s.GetString("max"));
        (s as IDisposable)?.Dispose();
    }

    [Fact]
    public void SqliteValuesSurviveReopeningAndDeletesPersist()
    {
        using (var s = new SqlitePreferenceStore(DbPath)) Write(s);
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            AssertWritten(s);
            s.DeleteKey("min");
            // Deleting a key that does not exist must pass without an error.
            s.DeleteKey("never there");
        }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.False(s.HasKey("min"));
            Assert.True(s.HasKey("max"));
            s.DeleteAll();
        }
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.Empty(s.AllKeys);
            // A database emptied by DeleteAll is still sound and must not be taken for a damaged
            // one.
            Assert.Null(s.MovedAsidePath);
        }
    }

    [Fact]
    public void SqliteRunsInWalMode()
    {
        using (var s = new SqlitePreferenceStore(DbPath)) s.SetInt("a", 1);
        // WAL mode is recorded in the database file, so a separate connection can see it. Without
        // pooling the file is released on dispose, and the folder can be deleted.
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// Each name picks a branch in the test below; "broken pages" is handled by the final else.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage bytes", "broken pages", "foreign table", "table without key" };

    [Theory, MemberData(nameof(Damage))]
    public void ADamagedFileIsMovedAsideReportedAndReplaced(string damage)
    {
        if (damage == "garbage bytes")
        {
            var bytes = new byte[8192];
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(DbPath, bytes);
        }
        else if (damage is "foreign table" or "table without key")
        {
            // A sound SQLite file whose "prefs" table is not ours: it cannot be read or written as it is.
            using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            // The first table lacks the expected columns. The second has the right names, but
            // nothing makes key unique, so looking at column names alone would not reveal it.
            cmd.CommandText = damage == "foreign table"
                ? "CREATE TABLE prefs (name TEXT); INSERT INTO prefs VALUES ('x');"
                : "CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES ('k', 0, 1);";
            cmd.ExecuteNonQuery();
        }
        else
        {
            using (var s = new SqlitePreferenceStore(DbPath))
                for (int i = 0; i < 400; i++) s.SetString($"key{i}", new string('x', 200));
            // Keep the header intact and wreck two b-tree pages in the middle.
            using var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write);
            Assert.True(f.Length > 8 * 4096);
            // Overwrites bytes 16,384 to 24,575. The length check above makes sure that this range
            // lies inside the file.
            f.Position = 4 * 4096;
            f.Write(Enumerable.Repeat((byte)0xA5, 2 * 4096).ToArray());
        }
        // Taken before the store opens the file, to prove later that it was moved aside byte for
        // byte.
        var damagedBytes = File.ReadAllBytes(DbPath);

        using var log = new LogCapture();
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.NotNull(s.MovedAsidePath);
            Assert.StartsWith(DbPath + ".damaged-", s.MovedAsidePath);
            Assert.Equal(damagedBytes, File.ReadAllBytes(s.MovedAsidePath!));
            // One error is logged, and it names the new path, so the user can find the old data.
            var report = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains(s.MovedAsidePath!, report.Message);

            Assert.Empty(s.AllKeys);
            s.SetInt("fresh", 3);
        }
        // The replacement must be a sound database: it keeps the new value and is not moved aside
        // in turn.
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal(3, s.GetInt("fresh"));
            Assert.Null(s.MovedAsidePath);
        }
    }

    [Fact]
    public async Task EverySetThatReturnedSurvivesSigkill()
    {
        // The child runs this same test assembly. .NET calls a startup hook before the program's
        // entry point, and the environment variable tells the writer which database to use.
        var assembly = typeof(PrefsWriterChild).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[PrefsWriterChild.DbVariable] = DbPath;

        // Holds the last index the child reported; -1 means none yet.
        int last = -1;
        using (var child = Process.Start(start)!)
        {
            // Read alongside stdout so that a full error pipe cannot block the child, and so that
            // its text is at hand if it ends early.
            var stderr = child.StandardError.ReadToEndAsync();
            var watchdog = Stopwatch.StartNew();
            try
            {
                while (last < 300 && watchdog.Elapsed < TimeSpan.FromSeconds(60))
                {
                    var line = await child.StandardOutput.ReadLineAsync();
                    if (line is null) Assert.Fail($"writer ended early: {await stderr}");
                    last = int.Parse(line!);
                }
            }
            finally
            {
                child.Kill(); // SIGKILL on Unix: no chance to flush or close anything
            }
            await child.WaitForExitAsync();
            // lines already in the pipe were printed after their sets returned
            while (await child.StandardOutput.ReadLineAsync() is { } line) last = int.Parse(line);
            if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, child.ExitCode); // died of SIGKILL
        }
        Assert.True(last >= 300, "the writer made too little progress to judge");

        using var s = new SqlitePreferenceStore(DbPath);
        Assert.Null(s.MovedAsidePath);
        // Checks up to the last reported index. The kill may have interrupted a later one, about
        // which nothing is promised. The defaults of -1 can match no expected number, so a lost
        // key fails.
        for (int i = 0; i <= last; i++)
        {
            Assert.Equal(i, s.GetInt(PrefsWriterChild.IntKey(i), -1));
            Assert.Equal(i + 0.25f, s.GetFloat(PrefsWriterChild.FloatKey(i), -1f));
            Assert.Equal(PrefsWriterChild.StringValue(i), s.GetString(PrefsWriterChild.StringKey(i)));
        }
    }

    [Fact]
    public void FacadeUsesTheInstalledStore()
    {
        var mine = new MemoryPreferenceStore();
        // Install returns the store it replaces. Prefs is static, so that store must go back even
        // when an assertion fails, or later code would write into this one.
        var previous = Prefs.Install(mine);
        try
        {
            Prefs.SetInt("VolumeSound", 1);
            Assert.Equal(1, mine.GetInt("VolumeSound"));
            Assert.True(Prefs.HasKey("VolumeSound"));
        }
        finally { Prefs.Install(previous); }
    }
}
