/*
 * Covers the parts that touch the desktop system: data folder, device id, network state, opening
 * links, clipboard and log file. Real system state is kept out by passing in the system kind,
 * environment lookup or search path, and by working in temporary folders. Several of these
 * services are static, so tests that change the data folder, the network override or the log file
 * undo it in a finally block. The link tests put a small script named xdg-open in a folder and
 * pass that folder as the search path.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Platform;

namespace Qorv.Tests.Services;

public sealed class PlatformTests
{
    /// <summary>
    /// A relative XDG_DATA_HOME is ignored in favour of the home folder. The folder name is lower
    /// case on Linux and capitalised on the other two systems.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "/data/xdg", "/data/xdg/qorv")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "relative/xdg", "/home/p/.local/share/qorv")]
    [InlineData(DesktopOs.Linux, null, null, "/home/p/.local/share/qorv")]
    [InlineData(DesktopOs.Windows, "APPDATA", "/roaming", "/roaming/Qorv")]
    [InlineData(DesktopOs.MacOs, null, null, "/home/p/Library/Application Support/Qorv")]
    public void PlatformDataFolder(DesktopOs os, string? variable, string? value, string expected)
    {
        // Answers for the row's own variable and returns null for others, so the result does not
        // depend on the machine running the test.
        string? Env(string name) => name == variable ? value : null;
        Assert.Equal(expected, UserDataFolder.PlatformDefault(os, Env, "/home/p"));
    }

    [Fact]
    public void DataDirOverrideIsUsedAndCreated()
    {
        using var folder = new TempFolder();
        // Neither level exists yet, so Use has to create the parent as well.
        var dir = Path.Combine(folder.Path, "nested", "data");
        try
        {
            UserDataFolder.Use(dir);
            Assert.Equal(dir, UserDataFolder.Path);
            Assert.True(Directory.Exists(dir));
        }
        finally { UserDataFolder.Use(null); }
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKeptPerFolder()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = DeviceId.ForFolder(a.Path);
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, DeviceId.ForFolder(a.Path));
        Assert.NotEqual(first, DeviceId.ForFolder(b.Path));

        using var log = new LogCapture();
        // An unreadable id is replaced by a new one, and that one must be saved: the second call
        // has to return the same text.
        File.WriteAllText(a.File(DeviceId.FileName), "not a guid");
        var replaced = DeviceId.ForFolder(a.Path);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, DeviceId.ForFolder(a.Path));
    }

    [Fact]
    public void ReachabilityCanBeForcedForTests()
    {
        // The override is static, and setting it back to null keeps the forced answer from
        // reaching other tests.
        try
        {
            NetworkReachability.Override = false;
            Assert.False(NetworkReachability.IsReachable);
            NetworkReachability.Override = true;
            Assert.True(NetworkReachability.IsReachable);
        }
        finally { NetworkReachability.Override = null; }
    }

    [Fact]
    public async Task UrlOpenerPassesTheAddressAsOneArgumentWithoutAShell()
    {
        if (OperatingSystem.IsWindows()) return;
        using var bin = new TempFolder();
        var record = bin.File("args.txt");
        var script = bin.File("xdg-open");
        // Records the number of arguments and the first one. It writes to a .part file and renames
        // it, so the waiting loop never finds a half-written record.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var opener = new UrlOpener(DesktopOs.Linux, bin.Path);

        // A shell would act on the &, the ; and the $( ) here. One argument with unchanged text
        // shows that none was involved.
        const string url = "https://example.com/p?a=1&b=$(touch%20x);echo%20hi";
        Assert.True(opener.TryOpen(url));
        // TryOpen may return before the script has finished, so this waits up to 200 * 25 ms,
        // which is 5 seconds.
        for (int i = 0; i < 200 && !File.Exists(record); i++) await Task.Delay(25);
        Assert.Equal(new[] { "1", url }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "x")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("not a url")]
    [InlineData("javascript:alert(1)")]
    public void UrlOpenerRefusesWhatIsNotAWebAddress(string url)
    {
        using var log = new LogCapture();
        using var bin = new TempFolder();
        // A working opener is in place, so on Unix the refusal must come from the check of the
        // address and not from a missing program.
        var script = bin.File("xdg-open");
        File.WriteAllText(script, "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Assert.False(new UrlOpener(DesktopOs.Linux, bin.Path).TryOpen(url));
    }

    [Fact]
    public void UrlOpenerDoesNothingWithoutAnOpener()
    {
        using var empty = new TempFolder();
        // A search folder without xdg-open and a null search path both give false without
        // throwing.
        Assert.False(new UrlOpener(DesktopOs.Linux, empty.Path).TryOpen("https://example.com"));
        Assert.False(new UrlOpener(DesktopOs.Linux, null).TryOpen("https://example.com"));
    }

    [Fact]
    public void ClipboardDefaultKeepsTextInMemory()
    {
        Clipboard.SetText("GIFT-CODE-1");
        Assert.Equal("GIFT-CODE-1", Clipboard.GetText());
    }

    [Fact]
    public void LogFileGetsFilteredLinesAndKeepsThePreviousRun()
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        try
        {
            Log.OpenFile(folder.Path);
            Log.Info("first run");
            // Opening the file again starts a new run: what was logged so far moves to the
            // previous file, and the current one begins without it.
            Log.OpenFile(folder.Path);
            Log.LimitToExceptions();
            Log.Info("filtered out");
            Log.Warning("record PlayerMoney set aside");
            Log.Exception(new InvalidOperationException("kept"));
        }
        finally { Log.CloseFile(); }

        // Read after CloseFile in the finally block, when the log has let go of the file.
        var current = File.ReadAllText(folder.File(FileLogSink.FileName));
        Assert.Contains("[Exception] System.InvalidOperationException: kept", current);
        // Warnings and errors reach the file whatever the filter; the console sink only sees the exception.
        Assert.Contains("[Warning] record PlayerMoney set aside", current);
        Assert.DoesNotContain(capture.Lines, l => l.Message.Contains("set aside"));
        Assert.DoesNotContain("filtered out", current);
        Assert.DoesNotContain("first run", current);
        Assert.Contains("[Info] first run", File.ReadAllText(folder.File(FileLogSink.PreviousFileName)));
    }
}
