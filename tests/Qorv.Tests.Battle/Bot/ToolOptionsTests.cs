/*
 * Runs the developer tool's entry point inside the test process and checks its exit code and what
 * it writes to the error stream. A bad option or value has to give code 2, a message naming it and
 * the usage of that command; an unknown command gives the list of commands instead. The last test
 * reads option names straight from a help text.
 */
namespace Qorv.Tests.Bot;

/// <summary>The developer commands refuse what they do not understand instead of running with their defaults.</summary>
public sealed class ToolOptionsTests
{
    /// <summary>
    /// The tuple is built left to right, so the errors are read only after Main has returned.
    /// Console.Error belongs to the whole process, hence the restore even when Main throws.
    /// </summary>
    private static (int Code, string Errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(errors);
        try { return (Qorv.Tools.Program.Main(args), errors.ToString()); }
        finally { Console.SetError(oldErr); }
    }

    /// <summary>
    /// The first string is the expected message; the rest become the command line, whose first word
    /// is the command.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bots", "balance", "--bots", "idle")]
    [InlineData("--runs takes a whole number, not \"three\"", "balance", "--runs", "three")]
    [InlineData("--minutes takes a number, not \"2m\"", "soak", "--minutes", "2m")]
    [InlineData("world 0 has no map 0 (maps are 1 to 10)", "balance", "--maps", "0")]
    [InlineData("--assets needs a value", "validate", "--assets")]
    [InlineData("--map needs a value", "print-map", "--map", "--world", "0")]
    [InlineData("unknown option --frames", "check-texts", "--frames", "3")]
    public void AnUnknownOptionOrABadValueIsAnErrorNamingItWithTheUsage(string message, params string[] args)
    {
        var (code, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(args[0] + ": " + message, errors);
        Assert.Contains("usage: Qorv.Tools " + args[0], errors);
    }

    [Fact]
    public void AnUnknownCommandIsNamedBeforeTheListOfCommands()
    {
        var (code, errors) = Run("soka");
        Assert.Equal(2, code);
        Assert.StartsWith("unknown command soka", errors);
        Assert.Contains("  soak ", errors);
    }

    /// <summary>
    /// An option takes a value when a word follows it before the bracket closes: "--runs 5" does,
    /// "--raw]" does not.
    /// </summary>
    [Theory]
    [InlineData("[--runs 5] [--raw] --map N [--heroes all|0,1]", "--runs", true)]
    [InlineData("[--runs 5] [--raw] --map N [--heroes all|0,1]", "--raw", false)]
    [InlineData("[--runs 5] [--raw] --map N [--heroes all|0,1]", "--map", true)]
    [InlineData("[--runs 5] [--raw] --map N [--heroes all|0,1]", "--heroes", true)]
    public void TheHelpTextNamesTheOptionsAndWhichTakeAValue(string help, string option, bool takesValue) =>
        Assert.Equal(takesValue, Qorv.Tools.ToolOptions.Known(help)[option]);
}
