/*
 * Tests the rule that a logged error fails a headless test unless it was announced. Errors collect
 * in the host while code runs; host.Step() throws for unexpected ones, and Dispose throws for
 * those logged after the last step. The tests build their own HeadlessHost instead of inheriting
 * one, because the throw from Step or Dispose is itself what they check. ExpectLoggedErrors
 * forgives by exception type, by text or by both, and LoggedErrors keeps forgiven lines readable.
 */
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
            // Logged with no step after it, so it is still unreported when the host is disposed
            // below.
            Log.Error("a third fault");
        }
        finally
        {
            // Runs even when an assertion fails, so that the objects made here do not reach the
            // next test. The pending error survives it, as the Dispose check shows.
            EngineRuntime.Reset();
        }
        Assert.Throws<UnexpectedLoggedErrorException>(host.Dispose);
    }

    [Fact]
    public void An_error_logged_between_frames_fails_the_test_at_dispose_whatever_the_filter()
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        // Narrows the log to exceptions before the host exists. The plain error below must reach
        // the host all the same, or a filter could hide a failure.
        Log.LimitToExceptions();
        var host = new HeadlessHost();
        Log.Error("a table did not load");
        var error = Assert.Throws<UnexpectedLoggedErrorException>(host.Dispose);
        Assert.Contains("a table did not load", error.Lines[0]);
    }

    [Fact]
    public void Expected_errors_pass_and_stay_readable_while_any_other_still_fails_and_warnings_never_count()
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        var host = new HeadlessHost();
        try
        {
            Log.Warning("only a warning");
            host.Step();
            host.ExpectLoggedErrors("broken update");
            // Expectations add up: this one covers a type and leaves the text expectation before
            // it in force.
            host.ExpectLoggedErrors<InvalidDataException>();
            new GameObject("broken").AddComponent<ThrowsInUpdate>();
            host.Step();
            Log.Exception(new InvalidDataException("a damaged file"));
            host.Step();
            Log.Error("a table did not load");
            // The throwing component also logs during this step, yet Lines holds the table error
            // alone, because forgiven lines are left out of the exception.
            Assert.Equal(["[Error] a table did not load"], Assert.Throws<UnexpectedLoggedErrorException>(() => host.Step()).Lines);
            // The component keeps throwing every frame: each of its lines stays forgiven, and all stay readable.
            Assert.Contains("broken update", host.LoggedErrors[0]);
            Assert.Contains(host.LoggedErrors, l => l.Contains("InvalidDataException: a damaged file"));
            Assert.Equal("[Error] a table did not load", host.LoggedErrors.Single(l => l.StartsWith("[Error]")));
        }
        finally
        {
            EngineRuntime.Reset();
        }
        // The last error was already reported by a step, so nothing is pending and Dispose must
        // pass.
        host.Dispose();
    }

    /// <summary>What the test expects against what was logged: an exception type matches derived types too.</summary>
    [Theory]
    [InlineData(typeof(InvalidOperationException), null, typeof(InvalidOperationException), "no row", true)]
    [InlineData(typeof(InvalidOperationException), null, typeof(ObjectDisposedException), "gone", true)]
    [InlineData(typeof(InvalidDataException), null, typeof(InvalidOperationException), "no row", false)]
    [InlineData(typeof(ArgumentException), null, null, "ArgumentException in the text only", false)]
    [InlineData(null, "Data error", null, "Data error: no row", true)]
    [InlineData(null, "Data error", null, "a table did not load", false)]
    [InlineData(null, "Data error", typeof(InvalidOperationException), "Data error: no row", true)]
    [InlineData(typeof(InvalidOperationException), "no row", typeof(InvalidOperationException), "Data error: no row", true)]
    [InlineData(typeof(InvalidOperationException), "no row", typeof(InvalidOperationException), "another fault", false)]
    [InlineData(typeof(InvalidOperationException), "no row", null, "no row", false)]
    public void Only_what_matches_the_expectation_is_forgiven(Type? expectedType, string? fragment, Type? loggedType, string message, bool forgiven)
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        using var host = new HeadlessHost();
        // A null type means matching by text alone. With a type, the fragment may be null and then
        // the type alone decides; when both are given, both must match.
        if (expectedType is null) host.ExpectLoggedErrors(fragment!);
        else host.ExpectLoggedErrors(expectedType, fragment);
        // A message logged without an exception has no type to match, so naming the exception in
        // the text is not enough. For ObjectDisposedException the string is taken as the object's
        // name, which does no harm as that row matches by type.
        if (loggedType is null) Log.Error(message);
        else Log.Exception((Exception)Activator.CreateInstance(loggedType, message)!);
        if (forgiven) host.Step();
        else Assert.Single(Assert.Throws<UnexpectedLoggedErrorException>(() => host.Step()).Lines);
    }

    [Fact]
    public void An_expectation_must_name_something()
    {
        using var host = new HeadlessHost();
        // An empty fragment is contained in every string and would forgive each error, and string
        // is not an exception type, so both are refused at the call.
        Assert.Throws<ArgumentException>(() => host.ExpectLoggedErrors(""));
        Assert.Throws<ArgumentException>(() => host.ExpectLoggedErrors(typeof(string)));
    }
}
