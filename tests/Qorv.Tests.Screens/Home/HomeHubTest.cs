using Qorv.Engine.Scene;
using Qorv.Tests.Engine;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Home;

/// <summary>A fresh engine with the home screens registered, then a started hub over the real templates.</summary>
public abstract class HomeHubTest : HeadlessTest
{
    protected readonly UIController Hub;

    protected HomeHubTest()
    {
        GameServices.Current.DeveloperMode = false;
        Qorv.Engine.Storage.Prefs.Install(new Qorv.Engine.Storage.MemoryPreferenceStore());
        // Records an earlier test left in memory (a saved battle asks the resume question) go with its store.
        DataPlayer.ReInit();
        Qorv.Localization.Localization.Current.localCultureInfo = Qorv.Localization.Locale.DefaultCultureInfo;
        HomeScreens.Register();
        Hub = new GameObject("UIController").AddComponent<UIController>();
        Hub.Initialize();
        Settle();
    }

    /// <summary>Lets every transition of the last request run out.</summary>
    protected void Settle() => Host.RunFrames(40);

    protected string? Current => Hub.CurrentWindow?.ScreenId;

    protected IUIScreenController Screen(string id)
        => (IUIScreenController?)Hub.Frame!.windowLayer!.GetScreen(id) ?? Hub.Frame!.panelLayer!.GetScreen(id)!;

    protected bool Visible(string id) => ((Component)Screen(id)).gameObject.activeSelf;

    protected IScreenProperties RecordOf(string id) => Screen(id).Record;
}
