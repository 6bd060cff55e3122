/*
 * Pins down how command-line arguments become options, and how developer mode is decided from the
 * flag together with the settings file. Parse does not throw on bad input: it collects errors and
 * leaves the rejected option null. The first table drives one test that compares every option for
 * each argument list, and the second test writes a settings file into a temporary folder when its
 * row supplies one.
 */
using Qorv.Engine.Platform;

namespace Qorv.Tests.Services;

public sealed class CommandLineOptionsTests
{
    /// <summary>
    /// A bad value does not stop the parsing: with --fullscreen first, --dev still counts. An
    /// option's value may not be another option, so --screenshot followed by --dev reports a
    /// missing value and still turns dev on. A repeated option takes its last value (1, then 7,
    /// gives 7), and 99999999999 is refused because it does not fit an int.
    /// </summary>
    public static TheoryData<string[], int?, string?, string?, bool, string?> Cases => new()
    {
        // args, frames, screenshot, data dir, dev, first error (fragment)
        { new string[0], null, null, null, false, null },
        { new[] { "--frames", "120", "--screenshot", "out/shot.png" }, 120, "out/shot.png", null, false, null },
        { new[] { "--data-dir", "/tmp/q d", "--dev" }, null, null, "/tmp/q d", true, null },
        { new[] { "--frames", "1", "--frames", "7" }, 7, null, null, false, null },
        { new[] { "--frames", "0" }, null, null, null, false, "positive whole number" },
        { new[] { "--frames", "-3" }, null, null, null, false, "positive whole number" },
        { new[] { "--frames", "12x" }, null, null, null, false, "positive whole number" },
        { new[] { "--frames", "99999999999" }, null, null, null, false, "positive whole number" },
        { new[] { "--frames" }, null, null, null, false, "--frames needs a value" },
        { new[] { "--screenshot", "--dev" }, null, null, null, true, "--screenshot needs a value" },
        { new[] { "--data-dir", "" }, null, null, null, false, "--data-dir needs a value" },
        { new[] { "--fullscreen", "--dev" }, null, null, null, true, "Unknown option \"--fullscreen\"" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Parses(string[] args, int? frames, string? screenshot, string? dataDir, bool dev, string? error)
    {
        var o = CommandLineOptions.Parse(args);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(dev, o.Dev);
        // Exactly one error is expected, so one mistake must not be reported twice.
        if (error is null) Assert.Empty(o.Errors);
        else Assert.Contains(error, Assert.Single(o.Errors));
    }

    /// <summary>
    /// Either source is enough. Only a JSON true counts in the file: the text "yes", broken JSON
    /// and an array at the root all read as false without throwing, and none of them cancels the
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(false, "{ \"developer_mode\": true }", true)]
    [InlineData(false, "{ \"developer_mode\": false }", false)]
    [InlineData(false, "{ \"developer_mode\": \"yes\" }", false)]
    [InlineData(false, "not json {", false)]
    [InlineData(true, "[1, 2]", true)]
    public void DeveloperModeComesFromTheFlagOrTheSettingsFile(bool flag, string? settings, bool expected)
    {
        using var folder = new TempFolder();
        // With null no file is written, so Load has to cope with a missing one.
        if (settings is not null) File.WriteAllText(folder.File(SettingsFile.FileName), settings);
        using var log = new LogCapture();
        var o = CommandLineOptions.Parse(flag ? new[] { "--dev" } : Array.Empty<string>());
        Assert.Equal(expected, o.DeveloperMode(SettingsFile.Load(folder.Path)));
    }
}
