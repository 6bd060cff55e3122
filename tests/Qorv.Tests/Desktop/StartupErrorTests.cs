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
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        setup?.Invoke(start);
        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not exit");
        return (game.ExitCode, error.Result);
    }

    private static void AssertOneParagraph(string error)
    {
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_ends_with_its_message_and_exit_code()
    {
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
    public void A_missing_or_emptied_assets_folder_is_named()
    {
        Assert.Null(StartupCheck.AssetsProblem(Path.Combine(AppContext.BaseDirectory, "assets")));
        Directory.CreateDirectory(folder.File("assets"));
        foreach (var root in new[] { folder.File("nowhere"), folder.File("assets") })
        {
            var message = StartupCheck.AssetsProblem(root)!;
            Assert.Contains(root, message);
            Assert.DoesNotContain('\n', message);
        }
    }
}
