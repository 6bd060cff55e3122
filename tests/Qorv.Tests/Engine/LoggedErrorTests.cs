using Qorv.Engine.Diagnostics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

/// <summary>The headless host fails a test on an error it did not say it expects.</summary>
public class LoggedErrorTests
{
    private sealed class ThrowsInUpdate : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void An_exception_caught_and_logged_by_the_frame_fails_the_step()
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        var host = new HeadlessHost();
        try
        {
            var broken = new GameObject("broken").AddComponent<ThrowsInUpdate>();
            var error = Assert.Throws<UnexpectedLoggedErrorException>(() => host.Step());
            Assert.Contains("broken update", error.Message);
            // Reported once: the same line does not fail the next step again, a new one does.
            EngineObject.DestroyImmediate(broken);
            host.Step();
            Log.Error("a second fault");
            Assert.Equal(["[Error] a second fault"], Assert.Throws<UnexpectedLoggedErrorException>(() => host.Step()).Lines);
            Log.Error("a third fault");
        }
        finally
        {
            EngineRuntime.Reset();
        }
        Assert.Throws<UnexpectedLoggedErrorException>(host.Dispose);
    }

    [Fact]
    public void An_error_logged_between_frames_fails_the_test_at_dispose_whatever_the_filter()
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        Log.LimitToExceptions();
        var host = new HeadlessHost();
        Log.Error("a table did not load");
        var error = Assert.Throws<UnexpectedLoggedErrorException>(host.Dispose);
        Assert.Contains("a table did not load", error.Lines[0]);
    }

    [Fact]
    public void Expected_errors_pass_and_stay_readable_while_warnings_never_count()
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        using var host = new HeadlessHost();
        Log.Warning("only a warning");
        host.Step();
        host.ExpectLoggedErrors();
        new GameObject("broken").AddComponent<ThrowsInUpdate>();
        host.Step();
        Assert.Single(host.LoggedErrors);
        Assert.Contains("broken update", host.LoggedErrors[0]);
    }
}
