/*
 * Shows the player's currencies on the home screen and opens the matching shop when a bar is
 * tapped. TopHomePanel sets up the four bars and the currency rows in Start, then Update compares
 * the stamina countdown with the last second shown and touches the text only on a change. The full
 * currency panel opens directly but closes through the CloseTooltip event, so its button and other
 * senders of that event share one path. Each CurrencyElement row keeps its own currency type and
 * renews its name when the language changes.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// The home top bar: gold, gems, stamina with its regeneration countdown, ad coupons, and the panel listing
/// every currency.
/// </summary>
public sealed class TopHomePanel : APanelController
{
    public const string CloseTooltipEvent = GameEvents.CloseTooltip;

    public UIResourceBar? gold, gem, stamina, adsCoupon;
    public Button? buttonShowAllCurrency, buttonSettings;
    public GameObject? panelAllCurrency;
    public Button? buttonCloseAllCurrency;
    public UIText? textTimeStamina;
    public Transform? currencyContainer;
    public CurrencyElement? template;
    public List<CurrencyElement> currencyViews = new();

    private Action<object?>? hideAllCurrency;
    /// <summary>
    /// Starts at -2, which is neither hidden nor a real second, so the first Update with a text
    /// always applies its state.
    /// </summary>
    private int shownCountdown = -2; // -1 hidden, else the second shown

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        // A null result becomes an empty list, because ReusedViews.At reads Count without a null
        // check.
        currencyViews = context.CopyList(currencyViews) ?? new();
    }

    protected override void AddListeners()
    {
        panelAllCurrency?.SetActive(false);
        // Kept in a field because RemoveListeners must hand the bus the same delegate; a new
        // lambda there would not match.
        hideAllCurrency = _ => panelAllCurrency?.SetActive(false);
        EventBus.AddListener(CloseTooltipEvent, hideAllCurrency);
        buttonCloseAllCurrency?.onClick.AddListener(() => EventBus.Emit(CloseTooltipEvent));
    }

    protected override void RemoveListeners()
    {
        if (hideAllCurrency is not null) EventBus.RemoveListener(CloseTooltipEvent, hideAllCurrency);
    }

    protected override void Start()
    {
        Setup(gold, MoneyType.Gold, -1, ShowShopGold);
        Setup(gem, MoneyType.Gem, -1, ShowShopGem);
        // Only stamina passes a limit, the configured maximum; without a configuration it falls
        // back to the -1 the other bars use.
        Setup(stamina, MoneyType.Stamina, HomeServices.Current.StaminaConfig?.maxStamina ?? -1, ShowShopStamina);
        Setup(adsCoupon, MoneyType.SkipVideo, -1, ShowPremiumCard);
        buttonShowAllCurrency?.onClick.AddListener(ShowAllCurrency);
        buttonSettings?.onClick.AddListener(ShowSettings);
        InitOrUpdateCurrencyView();
    }

    private static void Setup(UIResourceBar? bar, MoneyType type, int limit, Action tap)
    {
        if (bar is null) return;
        bar.SetData(type, limit);
        bar.SetCallBack(tap);
    }

    protected override void Update()
    {
        var left = StaminaCountdown.SecondsLeft(HomeServices.Current);
        // Rounded down to whole seconds: 65.9 becomes 65 and shows as "01:05", while null becomes
        // -1. The cap at int.MaxValue keeps the cast in range for a huge cooldown.
        var second = left is { } s ? (int)Math.Min(int.MaxValue, Math.Floor(s)) : -1;
        // Most frames fall within the second already shown and stop here. With no text set,
        // shownCountdown stays as it was.
        if (second == shownCountdown || textTimeStamina is null) return;
        shownCountdown = second;
        if (second < 0)
        {
            textTimeStamina.gameObject.SetActive(false);
            return;
        }
        textTimeStamina.text = StaminaCountdown.Format(second);
        // Activated after the text is written, so a countdown coming back does not appear with its
        // old time.
        if (!textTimeStamina.gameObject.activeSelf) textTimeStamina.gameObject.SetActive(true);
    }

    public void ShowShopStamina() => OpenIfOnline(HomeScreen.ShopStamina);
    public void ShowShopGold() => OpenIfOnline(HomeScreen.ShopGold);
    public void ShowShopGem() => OpenIfOnline(HomeScreen.ShopGem);
    public void ShowPremiumCard() => OpenIfOnline(HomeScreen.PremiumCard);
    public void ShowAllCurrency() => panelAllCurrency?.SetActive(true);
    public void ShowSettings() => HomeServices.Current.OpenScreen(HomeScreen.Settings);

    private static void OpenIfOnline(HomeScreen screen)
    {
        var services = HomeServices.Current;
        if (services.IsConnectInternet()) services.OpenScreen(screen);
    }

    /// <summary>One row per listed currency; rows are made once and refreshed in place.</summary>
    public void InitOrUpdateCurrencyView()
    {
        if (template is null || currencyContainer is null) return;
        var types = CurrencyList.Types;
        for (var i = 0; i < types.Count; i++)
        {
            var row = ReusedViews.At(currencyViews, i, template, currencyContainer);
            // A kept row may have been hidden by an earlier call with fewer currencies, so it is
            // switched on again.
            row.gameObject.SetActive(true);
            row.SetData(types[i]);
        }
        ReusedViews.HideFrom(currencyViews, types.Count);
    }
}

/// <summary>One row of the all-currency panel: the live amount and the currency's name.</summary>
public sealed class CurrencyElement : Component
{
    public UIResourceBar? uiResourceBar;
    public UIText? textName;
    public MoneyType type;
    private Action<object?>? onLanguage;

    public void SetData(MoneyType moneyType)
    {
        // Stored before UpdateView, which builds the name key from this field.
        type = moneyType;
        uiResourceBar?.SetData(moneyType, -1);
        UpdateView();
    }

    public void UpdateView()
    {
        if (textName is not null) textName.text = HomeServices.Current.Localize("currency", CurrencyList.NameKey(type));
    }

    protected override void Start()
    {
        // Held for OnDestroy, which has to remove this very delegate.
        onLanguage = _ => UpdateView();
        EventBus.AddListener(LanguageEvents.ChangeLanguage, onLanguage);
    }

    protected override void OnEnable() => UpdateView();

    protected override void OnDestroy()
    {
        if (onLanguage is not null) EventBus.RemoveListener(LanguageEvents.ChangeLanguage, onLanguage);
    }
}

/// <summary>
/// Gives the UI classes of this namespace one short name for the language change event.
/// </summary>
internal static class LanguageEvents
{
    public const string ChangeLanguage = Qorv.Localization.LanguageSettings.ChangeLanguageEvent;
}
