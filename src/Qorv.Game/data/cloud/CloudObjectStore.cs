using System.IO;

namespace Qorv.Data;

/// <summary>The named object does not exist (or has been removed).</summary>
public sealed class CloudObjectMissingException(string message) : IOException(message);

/// <summary>The named object is larger than the download accepts.</summary>
public sealed class CloudObjectTooLargeException(string message) : IOException(message);

/// <summary>
/// Cloud file storage: put bytes into a named object of the player-saves folder, get them back with a size cap.
/// Tasks complete on a worker thread; a failure faults the task (<see cref="IOException"/> and its kin),
/// a cancellation cancels it.
/// </summary>
public interface ICloudObjectStore
{
    /// <summary>Replaces the whole content of <paramref name="objectName"/> with <paramref name="bytes"/>.</summary>
    Task PutAsync(string objectName, byte[] bytes, CancellationToken ct = default);

    /// <summary>The content of <paramref name="objectName"/>; more than <paramref name="maxBytes"/> fails.</summary>
    Task<byte[]> GetAsync(string objectName, long maxBytes, CancellationToken ct = default);
}

/// <summary>Object names the store accepts: letters, digits, '-', '_' and '.', not starting with '.', so a name
/// can never leave the folder or name a temp file.</summary>
public static class CloudObjectName
{
    public const int MaxLength = 128;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.') return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }
}

/// <summary>
/// The object store of the desktop: one file per object in <c>root/PlayersData</c>. A put writes a temp file
/// beside the object and renames it over, so a reader sees the old or the new content, never half of one.
/// </summary>
public sealed class FolderObjectStore : ICloudObjectStore
{
    public const string FolderName = "PlayersData";
    private const string TempSuffix = ".part";

    public FolderObjectStore(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Folder = Path.Combine(Path.GetFullPath(root), FolderName);
    }

    /// <summary>The player-saves folder.</summary>
    public string Folder { get; }

    public Task PutAsync(string objectName, byte[] bytes, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Task.Run(() =>
        {
            var path = PathOf(objectName);
            Directory.CreateDirectory(Folder);
            var temp = path + "." + Guid.NewGuid().ToString("N") + TempSuffix;
            try
            {
                using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                }
                ct.ThrowIfCancellationRequested();
                File.Move(temp, path, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }, ct);
    }

    public Task<byte[]> GetAsync(string objectName, long maxBytes, CancellationToken ct = default) =>
        Task.Run(() =>
        {
            var path = PathOf(objectName);
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                throw new CloudObjectMissingException("No such object");
            }
            using (file)
            {
                if (file.Length > maxBytes) throw TooLarge(maxBytes);
                // The length is checked again while reading, so a file that grows meanwhile is still caught.
                using var output = new MemoryStream((int)file.Length);
                var chunk = new byte[64 * 1024];
                int read;
                while ((read = file.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (output.Length + read > maxBytes) throw TooLarge(maxBytes);
                    output.Write(chunk, 0, read);
                }
                ct.ThrowIfCancellationRequested();
                return output.ToArray();
            }
        }, ct);

    private static CloudObjectTooLargeException TooLarge(long maxBytes) =>
        new($"The object is larger than {maxBytes} bytes");

    private string PathOf(string objectName)
    {
        if (!CloudObjectName.IsValid(objectName)) throw new ArgumentException("Not a valid object name", nameof(objectName));
        return Path.Combine(Folder, objectName);
    }
}
