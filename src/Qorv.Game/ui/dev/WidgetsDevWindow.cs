using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// Developer screen of the common popups and shared widgets: opens every popup, shows the widgets live
/// (countdowns, coupons, bars with flying coins, cost rows, tabs, item icons) and plays music and sounds
/// at the stored volumes. A pause switch sets the time scale to 0 to show what runs on unscaled time.
/// </summary>
public class WidgetsDevWindow : AWindowController, IModalScreen
{
    public const string ScreenName = "WidgetsDevWindow";

    /// <summary>Opened from the screen browser over any screen: drawn over the top bar like a popup.</summary>
    public bool IsModal => true;

    public UITimeCountdown? shortCountdown, longCountdown;
    public UIText? pauseLabel, walletLabel, countdownState;
    public UIResourceBar? goldBar;
    public AnimateGold? coins;
    public UIResourceConsume? costs;
    public ButtonCoupon? revive;
    public Slider? musicSlider, soundSlider;
    public List<IconView> icons = new();

    /// <summary>Lists the screen among the developer screens.</summary>
    public static void Register() => ScreenCatalog.AddDevScreen(ScreenName, WidgetsDevWindowLayout.Build);

    // A run started in developer mode (--dev) or on the developer screens (--dev-screens) lists it from the
    // start; other runs never see it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog()
    {
        var args = Environment.GetCommandLineArgs();
        if (args.Contains("--dev") || args.Contains("--dev-screens")) Register();
    }

    protected override void OnPropertiesSet()
    {
        // Bound here, on the shown copy: set on the template they would call the template's window.
        goldBar?.SetCallBack(RefreshWallet);
        revive?.SetData(2, OnRevived, "dev", "revive");
        RestartCountdowns();
        ShowIcons();
        RefreshWallet();
        costs?.InitOrUpdateCurrencyView(new[] { new Resource(ResourceType.Money, (int)MoneyType.Gold, 500), new Resource(ResourceType.Money, (int)MoneyType.Gem, 99999) });
        var audio = AudioClipManager.Instance;
        if (audio is not null)
        {
            musicSlider?.SetValueWithoutNotify(audio.GetVolumeMusic());
            soundSlider?.SetValueWithoutNotify(audio.GetVolumeSFX());
        }
        UpdatePauseLabel();
    }

    public void RestartCountdowns()
    {
        // End times on the clock the countdowns read (the game's trusted clock), not the device's.
        var now = RecordClock.GetCurrentTime();
        shortCountdown?.SetInfo(now + 8, GameServices.Current.Localize("localize", "done"), () =>
        {
            if (countdownState is not null) countdownState.text = "OnComplete " + DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        });
        longCountdown?.SetInfo(now + 90000, "{0}");
    }

    private void ShowIcons()
    {
        var items = new[]
        {
            new ItemResource(ResourceType.Money, (int)MoneyType.Gem, 250, Rarity.Rare),
            new ItemResource(ResourceType.Weapon, 10, 1, Rarity.Unique),
            new ItemResource(ResourceType.Artifact, 3, 2, Rarity.Legend),
            new ItemResource(ResourceType.Character, 1, 1),
            new ItemResource(ResourceType.Pet, 0, 1),
            new ItemResource(ResourceType.Card, (int)CardType.WeaponTierA, 3, Rarity.Unique),
        };
        for (var i = 0; i < icons.Count && i < items.Length; i++) icons[i].SetData(items[i]);
    }

    public void RefreshWallet()
    {
        var money = DataPlayer.GetModule<PlayerMoney>();
        if (walletLabel is not null)
            walletLabel.text = string.Format(CultureInfo.InvariantCulture, "Revive coupons: {0}   Gold: {1}",
                money.GetMoney(MoneyType.ReviveCurrency).number, Utils.FormatNumber(money.GetMoney(MoneyType.Gold).number));
        revive?.UpdateView();
    }

    public void TogglePause()
    {
        Time.timeScale = Time.timeScale == 0f ? 1f : 0f;
        UpdatePauseLabel();
    }

    private void UpdatePauseLabel()
    {
        if (pauseLabel is not null) pauseLabel.text = Time.timeScale == 0f ? "Paused (time scale 0)" : "Running";
    }

    public void FlyCoins()
    {
        if (coins is null || goldBar is null) return;
        var target = goldBar.GetComponent<RectTransform>()!.position;
        coins.AddCoins(8, MoneyType.Gold, target, () =>
        {
            DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Gold, 25, "dev", "widgets", false);
            RefreshWallet();
        });
    }

    public void GiveCoupon()
    {
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.ReviveCurrency, 1, "dev", "widgets", false);
        RefreshWallet();
    }

    public void OnRevived()
    {
        UIController.Instance.ShowToast("Revived: one coupon spent");
        RefreshWallet();
    }

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        icons = context.CopyList(icons)!;
    }

    protected override void OnDisable()
    {
        // Leaving the screen never leaves the game paused.
        Time.timeScale = 1f;
    }
}
