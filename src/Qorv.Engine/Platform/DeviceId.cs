using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Platform;

/// <summary>The device's id: a random GUID made on first start and kept in the user data folder.</summary>
public static class DeviceId
{
    public const string FileName = "device_id";

    private static string? current;

    /// <summary>The id for the current user data folder, read once per process.</summary>
    public static string Current => current ??= ForFolder(UserDataFolder.Path);

    internal static void ResetCache() => current = null;

    public static string ForFolder(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (Guid.TryParse(text, out var id)) return id.ToString("D");
            Log.Warning($"{path} holds no valid id; a new one is made.");
        }
        var fresh = Guid.NewGuid().ToString("D");
        Directory.CreateDirectory(folder);
        // Write aside and rename, so a crash never leaves a half-written id.
        var temp = path + ".tmp";
        File.WriteAllText(temp, fresh);
        File.Move(temp, path, overwrite: true);
        return fresh;
    }
}
