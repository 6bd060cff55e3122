using Qorv.Engine.Platform;

namespace Qorv.Data;

/// <summary>Settings of the cloud copy, read from the user data folder's settings file by the host.</summary>
public static class CloudSettings
{
    /// <summary>Settings key of the object store's root folder (absolute, or relative to the user data folder).</summary>
    public const string StoreFolderKey = "cloud_store_folder";
    public const string DefaultStoreFolder = "cloud";

    public static string StoreRoot(SettingsFile settings, string userDataFolder)
    {
        var configured = settings.GetString(StoreFolderKey);
        var folder = string.IsNullOrWhiteSpace(configured) ? DefaultStoreFolder : configured.Trim();
        return Path.GetFullPath(Path.IsPathRooted(folder) ? folder : Path.Combine(userDataFolder, folder));
    }
}
