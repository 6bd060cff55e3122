/*
 * Checks how the desktop command line is parsed into DesktopOptions. TryParse returns false with a
 * non-empty error for a bad line, and leaves options that were not given at null or false. A
 * battle shot stays a raw string in the options, and BattleShots.TryParse splits it into moment
 * and language.
 */
using Qorv.Desktop;
using Qorv.Localization;

namespace Qorv.Tests.Desktop;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        Assert.True(DesktopOptions.TryParse(
            ["--frames", "120", "--screenshot", "out/s.png", "--data-dir", "/tmp/q d", "--dev"], out var o, out _));
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/s.png", o.ScreenshotPath);
        Assert.Equal("/tmp/q d", o.DataDir);
        Assert.True(o.Dev);
    }

    [Fact]
    public void Nothing_given_means_run_until_closed()
    {
        Assert.True(DesktopOptions.TryParse([], out var o, out _));
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DataDir);
        Assert.False(o.Dev);
    }

    /// <summary>
    /// Frames must be a positive number, and 99999999999 is beyond a 32-bit integer (at most
    /// 2147483647). A bare value such as 120 is refused because no option precedes it.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--screenshot", "--dev")]   // the next option is not a file name
    [InlineData("--data-dir", "")]
    [InlineData("--fullscreen")]
    [InlineData("120")]
    public void Rejects_bad_command_lines(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("pause", "pause", null)]
    [InlineData("victory:de", "victory", SystemLanguage.German)]
    [InlineData("end:th", "end", SystemLanguage.Thai)]
    public void A_battle_shot_names_its_moment_and_optionally_its_language(string value, string moment, SystemLanguage? language)
    {
        Assert.True(DesktopOptions.TryParse(["--battle-shot", value], out var o, out _));
        Assert.Equal(value, o.BattleShot);
        Assert.True(BattleShots.TryParse(value, out var m, out var l));
        Assert.Equal((moment, language), (m, l));
    }

    /// <summary>
    /// The language is optional, but a colon demands one, so "pause:" fails; ":de" fails for lack
    /// of a moment.
    /// </summary>
    [Theory]
    [InlineData("triumph")]
    [InlineData("pause:xx")]
    [InlineData("pause:")]
    [InlineData(":de")]
    public void A_battle_shot_of_an_unknown_moment_or_language_is_refused(string value)
    {
        Assert.False(DesktopOptions.TryParse(["--battle-shot", value], out _, out var error));
        Assert.Contains("--battle-shot", error);
    }
}
