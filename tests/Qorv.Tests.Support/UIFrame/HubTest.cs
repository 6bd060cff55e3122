using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Tests.Engine;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

/// <summary>A started hub over the real frame and screen templates.</summary>
public abstract class HubTest : HeadlessTest
{
    protected readonly UIController Hub;

    protected HubTest()
    {
        GameServices.Current.DeveloperMode = false;
        // Every test starts in English with nothing stored.
        Qorv.Engine.Storage.Prefs.Install(new Qorv.Engine.Storage.MemoryPreferenceStore());
        Qorv.Localization.Localization.Current.localCultureInfo = Qorv.Localization.Locale.DefaultCultureInfo;
        Hub = new GameObject("UIController").AddComponent<UIController>();
        Hub.Initialize();
        Settle();
    }

    /// <summary>Lets every transition of the last request run out.</summary>
    protected void Settle() => Host.RunFrames(40);

    protected Qorv.UI.UIFrame Frame => Hub.Frame!;
    protected string? Current => Hub.CurrentWindow?.ScreenId;

    protected IUIScreenController Screen(string id)
        => (IUIScreenController?)Frame.windowLayer!.GetScreen(id) ?? Frame.panelLayer!.GetScreen(id)!;

    protected bool Visible(string id) => ((Component)Screen(id)).gameObject.activeSelf;

    protected IScreenProperties RecordOf(string id) => Screen(id).Record;
}
