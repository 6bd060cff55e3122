using System.Globalization;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.App;

/// <summary>Keys of the ad-watch counters: currency packs under their currency, hero unlocks as "UnlockCharacter_{id}".</summary>
public enum CountAdsType { None = 0, GoldPack = 1, GemPack = 2, StaminaPack = 3, UnlockCharacter = 4, TicketTrialPack = 5, TicketTower = 6 }

/// <summary>
/// Rewarded videos. This desktop build has no ad network: a video is a full-screen in-game advertisement with a
/// countdown of <see cref="VideoSeconds"/> seconds of real time and a close button. Watching it to the end is a
/// success; closing it early fails, as a skipped video of a network would. An owned ad-skip ticket
/// (<see cref="MoneyType.SkipVideo"/>) is spent instead of showing the video; the reward comes only through the
/// finish callback.
/// </summary>
public sealed class AdsManager : SingletonMonoDontDestroy<AdsManager>
{
    public const float VideoSeconds = 5f;
    public const string TicketSource = "watch_ads";
    public const string TicketSourceId = "reward_ads";

    private AdOverlay? overlay;

    /// <summary>The placement of the rewarded video last shown (the revenue reports name it).</summary>
    public string LastPlacement { get; private set; } = "";

    /// <summary>
    /// A rewarded video for a placement (by convention an <see cref="Qorv.Services.AdsLocation"/> member's name). A held
    /// ticket is spent instead and finishes at once; a request without a finish callback has nothing to reward and
    /// spends nothing. Without a video to show, <paramref name="onFail"/> runs.
    /// </summary>
    public void ShowRewardedVideo(Action? onFinish, Action? onClose, Action? onFail, string source)
    {
        if (onFinish is null) return;
        var money = DataPlayer.GetModule<PlayerMoney>();
        if (money.GetMoney(MoneyType.SkipVideo).number >= 1)
        {
            money.SubOne(MoneyType.SkipVideo, 1, TicketSource, TicketSourceId);
            onFinish();
            return;
        }
        if (overlay.IsLive() && overlay!.Showing)
        {
            onFail?.Invoke();
            return;
        }
        DataPlayer.GetModule<Qorv.Services.PlayerTracking>().WatchAds();
        LastPlacement = source;
        overlay = overlay.IsLive() ? overlay : AdOverlay.Build(transform);
        overlay!.Play(onFinish, onClose ?? onFail);
    }

    /// <summary>The advertisement on screen now, if any (tests and the developer tools look at it).</summary>
    public AdOverlay? Overlay => overlay.IsLive() && overlay!.Showing ? overlay : null;
}

/// <summary>The stand-in advertisement: above every screen, counting down on real time.</summary>
public sealed class AdOverlay : Component
{
    public UIText? textCount;
    public Button? buttonClose;
    private Action? success, fail;
    private float started = -1f;
    private int shown = -1;

    public bool Showing => started >= 0f;

    public static AdOverlay Build(Transform parent)
    {
        var root = UIBuild.Canvas("Advertisement");
        root.transform.SetParent(parent, false);
        root.GetComponent<UICanvas>()!.sortingOrder = 900;
        var ad = root.AddComponent<AdOverlay>();
        UIBuild.Background("Cover", root.transform).raycastTarget = true;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", root.transform, 0, -400, 960, 140, UIType.Logo * 0.5f)), "localize", "advertisement");
        UIBuild.Keyed(UIBuild.Text("Sandbox", root.transform, 0, -250, 900, 100, UIType.Body, color: UIPalette.TextSubtle), "localize", "advertisement_sandbox");
        ad.textCount = UIBuild.AsTitle(UIBuild.Text("Count", root.transform, 0, 0, 900, 200, UIType.Logo));
        ad.buttonClose = UIBuild.KeyedButton("Close", root.transform, 0, 600, 360, 120, "localize", "close", ButtonStyle.Cancel);
        ad.buttonClose.onClick.AddListener(ad.CloseEarly);
        root.SetActive(false);
        return ad;
    }

    public void Play(Action onSuccess, Action? onFail)
    {
        success = onSuccess;
        fail = onFail;
        started = Time.unscaledTime;
        shown = -1;
        gameObject.SetActive(true);
        Tick();
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        if (!Showing) return;
        float left = AdsManager.VideoSeconds - (Time.unscaledTime - started);
        if (left <= 0f)
        {
            Finish(success);
            return;
        }
        int second = (int)MathF.Ceiling(left);
        if (second == shown || textCount is null) return;
        shown = second;
        textCount.text = string.Format(CultureInfo.InvariantCulture, GameServices.Current.Localize("localize", "reward_in"), second);
    }

    public void CloseEarly() => Finish(fail);

    private void Finish(Action? then)
    {
        started = -1f;
        success = fail = null;
        gameObject.SetActive(false);
        then?.Invoke();
    }
}
