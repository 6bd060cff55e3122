using Qorv.Desktop;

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
}
