/*
 * Runs the built game as a child process with something essential broken, then checks its exit
 * code and what it wrote to standard error. RunGame starts the process and collects both, and
 * AssertOneParagraph checks the form of the message. The last test calls StartupCheck directly
 * instead, on asset folders it builds itself. The tests place their broken files in a temp folder
 * that Dispose cleans up; xUnit makes a new instance, and so a new folder, for each test.
 */
using System.Diagnostics;
using Qorv.Desktop;
using Qorv.Tests.Services;

namespace Qorv.Tests.Desktop;

/// <summary>What the game cannot start without ends with one clear paragraph and an exit code, not a stack trace.</summary>
public sealed class StartupErrorTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private (int Code, string Error) RunGame(Action<ProcessStartInfo>? setup, params string[] args)
    {
        // Prefers the dotnet host named by the environment, so the child uses the same one as the
        // test run; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Runs after the arguments are added and before the start, so a test can still change the
        // environment of the child.
        setup?.Invoke(start);
        using var game = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained. Reading them
        // one after the other could hang: the child blocks once the pipe nobody reads is full.
        var error = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not exit");
        return (game.ExitCode, error.Result);
    }

    private static void AssertOneParagraph(string error)
    {
        // Sound library noise on machines without audio is not part of the message, so those lines
        // are left out of the count.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_ends_with_its_message_and_exit_code()
    {
        // An ordinary file takes the place of the parent folder, so creating a folder below it
        // fails whatever rights the user has.
        var file = folder.File("a-file");
        File.WriteAllText(file, "");
        var (code, error) = RunGame(null, "--frames", "1", "--data-dir", Path.Combine(file, "qorv"));
        Assert.Equal(Program.ExitNoDataFolder, code);
        AssertOneParagraph(error);
        Assert.Contains("the folder for your saved data cannot be used", error);
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void A_preference_store_that_cannot_be_opened_ends_with_the_data_folder_message()
    {
        // A folder with the store's file name makes opening the store fail while the data folder
        // itself is usable.
        Directory.CreateDirectory(folder.File("prefs.db"));
        var (code, error) = RunGame(null, "--frames", "1", "--data-dir", folder.Path);
        Assert.Equal(Program.ExitNoDataFolder, code);
        AssertOneParagraph(error);
        Assert.Contains("prefs.db", error);
    }

    [Fact]
    public void No_display_says_how_to_run_without_one()
    {
        var (code, error) = RunGame(start => start.Environment["DISPLAY"] = "", "--frames", "1", "--data-dir", folder.Path);
        Assert.Equal(Program.ExitNoWindow, code);
        AssertOneParagraph(error);
        Assert.Contains("xvfb-run", error);
    }

    [Fact]
    public void A_missing_emptied_or_thinned_assets_folder_is_named_with_its_first_missing_file()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        // The complete shipped folder must give null first; otherwise the failures below would
        // prove little.
        Assert.Null(StartupCheck.AssetsProblem(shipped));
        Directory.CreateDirectory(folder.File("assets"));
        // The first folder does not exist, and the second exists but is empty.
        foreach (var root in new[] { folder.File("nowhere"), folder.File("assets") })
        {
            var message = StartupCheck.AssetsProblem(root)!;
            Assert.Contains(root, message);
            Assert.DoesNotContain('\n', message);
        }

        // Every listed file but one wave's spawn table: that one is named.
        var listed = File.ReadAllLines(Path.Combine(shipped, StartupCheck.PackagedFileList));
        var gone = listed.First(f => f.StartsWith("Configs/core_game/", StringComparison.Ordinal) && f.EndsWith("spawn_enemy.csv", StringComparison.Ordinal));
        var thinned = folder.File("thinned");
        // The copies are empty, so the check can only go by which files are present.
        foreach (var file in listed.Where(f => f != gone))
        {
            var to = Path.Combine(thinned, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.WriteAllText(to, "");
        }
        // The list keeps its full contents, the removed file included; that is how the check can
        // know what is missing.
        File.WriteAllLines(Path.Combine(thinned, StartupCheck.PackagedFileList), listed);
        var thin = StartupCheck.AssetsProblem(thinned)!;
        Assert.Contains(gone + " is missing", thin);
        Assert.DoesNotContain('\n', thin);
    }
}
