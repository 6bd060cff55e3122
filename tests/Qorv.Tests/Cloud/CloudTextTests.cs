/*
 * Checks that each key in CloudText.AllKeys has a text in the table folder of each offered
 * language, with one theory case per folder, so a failing case names the folder that lacks texts.
 */
using Qorv.Engine.Assets;
using Qorv.Localization;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

public class CloudTextTests
{
    public static TheoryData<string> Folders()
    {
        var data = new TheoryData<string>();
        foreach (var language in OfferedLanguages.All) data.Add(Locale.TableFolder(Locale.GetCultureInfoByLanguage(language.systemLanguage)));
        return data;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_account_and_cloud_text_exists_in_every_language(string folder)
    {
        var required = CloudText.AllKeys.Select(k => (CloudText.Category, k)).ToList();
        Assert.Empty(TextTableCheck.Run(new FolderAssetSource(), required, [folder]));
    }
}
