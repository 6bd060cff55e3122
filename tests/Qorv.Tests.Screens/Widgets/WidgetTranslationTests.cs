/*
 * Checks the popup and widget text keys against the tables of each offered language, one case per
 * prefix, expecting no findings.
 */
using Qorv.Engine.Assets;
using Qorv.Localization;
using Qorv.UI;

namespace Qorv.Tests.Widgets;

public class WidgetTranslationTests
{
    public static TheoryData<string> Folders => [.. OfferedLanguages.All.Select(l => l.prefix)];

    [Theory]
    [MemberData(nameof(Folders))]
    public void EveryTextOfThePopupsAndWidgetsIsTranslated(string folder) =>
        Assert.Empty(TextTableCheck.Run(new FolderAssetSource(), WidgetTextKeys.All(), [folder]));
}
