/*
 * Checks the object store that keeps its objects as files in a folder: a put replaces the whole
 * object, a get is bounded by a byte cap, and missing, oversized and badly named objects fail with
 * exceptions of their own. The last test covers how the root folder of the store is worked out
 * from the settings.
 */
using Qorv.Tests.Services;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

public class ObjectStoreTests
{
    [Fact]
    public async Task Put_then_get_round_trips_and_replaces_without_leftovers()
    {
        using var temp = new TempFolder();
        var store = new FolderObjectStore(temp.Path);
        await store.PutAsync("a1", [1, 2, 3]);
        await store.PutAsync("a1", [9]);
        Assert.Equal(new byte[] { 9 }, await store.GetAsync("a1", 10));
        // The folder must hold a1 and nothing else, so a temporary file left behind by a write
        // would fail here.
        Assert.Equal(new[] { "a1" }, Directory.GetFiles(store.Folder).Select(Path.GetFileName));
        Assert.Equal(FolderObjectStore.FolderName, Path.GetFileName(store.Folder));
    }

    [Theory]
    [InlineData(1048576, true)]
    [InlineData(1048577, false)]
    public async Task Download_cap_is_inclusive(int size, bool accepted)
    {
        using var temp = new TempFolder();
        var store = new FolderObjectStore(temp.Path);
        await store.PutAsync("big", new byte[size]);
        // Not awaited yet, so that one call serves both outcomes: 1048576 bytes equal the cap and
        // pass, one byte more throws.
        var get = store.GetAsync("big", CloudStorageManager.MaxDownloadBytes);
        if (accepted) Assert.Equal(size, (await get).Length);
        else await Assert.ThrowsAsync<CloudObjectTooLargeException>(() => get);
    }

    [Fact]
    public async Task A_missing_object_fails_as_missing()
    {
        using var temp = new TempFolder();
        await Assert.ThrowsAsync<CloudObjectMissingException>(() => new FolderObjectStore(temp.Path).GetAsync("none", 10));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(".hidden")]
    [InlineData("C:x")]
    [InlineData("name with space")]
    public async Task Names_that_could_leave_the_folder_are_refused(string name)
    {
        using var temp = new TempFolder();
        // The root lies one level below the temporary folder, so a file written through
        // "../outside" would still land where the recursive search below finds it.
        var store = new FolderObjectStore(Path.Combine(temp.Path, "root"));
        await Assert.ThrowsAsync<ArgumentException>(() => store.PutAsync(name, [1]));
        await Assert.ThrowsAsync<ArgumentException>(() => store.GetAsync(name, 10));
        Assert.Empty(Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Store_root_setting_is_absolute_or_under_the_user_data_folder()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("settings.json"), "{\"cloud_store_folder\": \"shared/saves\"}");
        var settings = Qorv.Engine.Platform.SettingsFile.Load(temp.Path);
        Assert.Equal(Path.Combine(temp.Path, "shared", "saves"), CloudSettings.StoreRoot(settings, temp.Path));
        // Without the setting the root falls back to "cloud" under the user data folder.
        Assert.Equal(Path.Combine(temp.Path, "cloud"), CloudSettings.StoreRoot(Qorv.Engine.Platform.SettingsFile.Empty, temp.Path));
    }
}
