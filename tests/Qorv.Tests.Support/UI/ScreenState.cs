using Qorv.Engine.Assets;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.Data;

namespace Qorv.Tests.UI;

/// <summary>What a screen test changes of the process (the preference store, the table source, the language, the
/// text engine, the icon atlas), taken when the test starts and put back by <see cref="Restore"/>.</summary>
internal sealed class ScreenState
{
    private readonly IPreferenceStore store = Prefs.Store;
    private readonly IAssetSource source = LoadResourceController.Source;

    public void Restore()
    {
        Qorv.Localization.Localization.Current.localCultureInfo = Locale.DefaultCultureInfo;
        Prefs.Install(store);
        UIText.defaultEngine = null;
        Qorv.UI.Icons.Atlas = null!;
        LoadResourceController.Source = source;
        LoadResourceController.ClearCache();
    }
}
