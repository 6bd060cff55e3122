/*
 * Tests that FolderAssetSource serves files below its root folder and treats any path leading out
 * of it as not there. Each test builds its own temp folder; the first also puts real files outside
 * the root.
 */
using Qorv.Engine.Assets;

namespace Qorv.Tests.Engine;

public class AssetSourceTests
{
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    // A sibling folder whose name starts with the root's name is still outside it.
    [InlineData("../{root}-sibling/outside.txt")]
    public void PathsCannotClimbOutOfTheRoot(string path)
    {
        var root = Directory.CreateTempSubdirectory();
        // The files outside must exist, or null would only mean that nothing was found.
        File.WriteAllText(Path.Combine(root.Parent!.FullName, "outside.txt"), "x");
        var sibling = Directory.CreateDirectory(root.FullName + "-sibling");
        File.WriteAllText(Path.Combine(sibling.FullName, "outside.txt"), "x");
        // The root has a random name, so the sibling path can only be completed here.
        path = path.Replace("{root}", root.Name);
        var source = new FolderAssetSource(root.FullName);
        Assert.Null(source.ReadText(path));
        Assert.False(source.Exists(path));
    }

    [Fact]
    public void ReadsAndListsFilesUnderTheRoot()
    {
        var root = Directory.CreateTempSubdirectory();
        Directory.CreateDirectory(Path.Combine(root.FullName, "Configs"));
        // Written in reverse, so the expected order does not follow from the order of creation.
        File.WriteAllText(Path.Combine(root.FullName, "Configs", "b.csv"), "b");
        File.WriteAllText(Path.Combine(root.FullName, "Configs", "a.csv"), "a");
        var source = new FolderAssetSource(root.FullName);
        Assert.Equal("a", source.ReadText("Configs/a.csv"));
        Assert.Equal(new[] { "Configs/a.csv", "Configs/b.csv" }, source.ListFiles("Configs"));
        Assert.Equal(new[] { "Configs/a.csv", "Configs/b.csv" }, source.ListFiles("./Configs/"));
        Assert.Empty(source.ListFiles("Missing"));
    }
}
