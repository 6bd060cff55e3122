/*
 * Gives a test its own new directory on disk and deletes it, contents included, on disposal.
 */
namespace Qorv.Tests.Services;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("qorv-test-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still held open, leaves the folder behind rather
        // than failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
