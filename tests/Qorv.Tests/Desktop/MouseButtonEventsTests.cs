/*
 * Checks ElfSymbols against the Linux Raylib binary in the test output and against a plain text
 * file. It covers three outcomes: a value for each name asked for, null when a name is missing,
 * and an exception when the file is no ELF.
 */
using Qorv.Desktop;

namespace Qorv.Tests.Desktop;

public class MouseButtonEventsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    // The quick-click listener finds the window library's functions in the shipped Linux build of Raylib.
    [Fact]
    public void TheShippedRaylibNamesTheWindowLibrarysFunctions()
    {
        var symbols = ElfSymbols.Read(Raylib, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        Assert.NotNull(symbols);
        Assert.All(symbols!.Values, v => Assert.NotEqual(0UL, v));
        // One unknown name makes the whole result null, although InitWindow is present.
        Assert.Null(ElfSymbols.Read(Raylib, "InitWindow", "noSuchFunction"));
    }

    [Fact]
    public void AFileThatIsNoElfIsRefused()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a library");
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, "InitWindow"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
