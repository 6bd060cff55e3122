/*
 * Draws wallet amounts and prices in the UI, and lets a button charge the wallet before it runs an
 * action. The balance is read through Wallet, while label texts and cost colours come from
 * WidgetTexts. The coupon button and the live bar redraw on a currency's change event from
 * EventBus; each keeps its delegate and event name in fields, because removal needs the same pair
 * that was added. Cost rows are passive: UIResourceConsume creates, refills and hides them, and
 * they do not follow the wallet by themselves.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

internal static class Wallet
{
    /// <summary>
    /// Looked up on each access, so no widget keeps the module in a field.
    /// </summary>
    public static PlayerMoney Money => DataPlayer.GetModule<PlayerMoney>();
}

/// <summary>
/// A button that pays with coupons. The benefit runs only when the coupons suffice (they are spent
/// first); otherwise the shortfall is shown and nothing happens, so a revive is never free by accident.
/// </summary>
public class ButtonCoupon : Component
{
    public MoneyType moneyType = MoneyType.ReviveCurrency;
    public Image? iconCoupon;
    public UIText? textNumber;
    public Button? buttonClick;
    /// <summary>
    /// When false, a click still requires the balance but spends nothing here, so any charge is
    /// left to the callback.
    /// </summary>
    public bool isSubCurrency = true;
    public Action? callback;
    public int numRequire = 1;
    public string sourceSpent = "";
    public string sourceIdSpent = "";

    private Action<object?>? _onChange;
    private string _eventName = "";

    /// <summary>
    /// Narrowed to int for the label and the shortfall. The shortfall is computed only when the
    /// balance is below numRequire, itself an int, so a non-negative balance fits there.
    /// </summary>
    public int TotalCurrency => unchecked((int)Wallet.Money.GetMoney(moneyType).number);

    // The full wallet amount: a count past the 32-bit range must not wrap into a shortfall. The
    // video-skip coupon only reads "free"; it is still owned and spent like the others.
    public bool IsEnoughCoupon() => Wallet.Money.GetMoney(moneyType).number >= numRequire;

    protected override void Start()
    {
        buttonClick?.onClick.AddListener(Click);
        _onChange = _ => UpdateView();
        // The name is taken from moneyType once, so moneyType must be set before Start. OnDestroy
        // removes the listener by this stored name, even if moneyType has changed since.
        _eventName = Utils.GetEventNameCurrency(moneyType);
        EventBus.AddListener(_eventName, _onChange);
        UpdateView();
    }

    protected override void OnDestroy()
    {
        if (_onChange is not null) EventBus.RemoveListener(_eventName, _onChange);
    }

    public void SetData(int numberRequire, Action? callBack, string source, string sourceId)
    {
        numRequire = numberRequire;
        callback = callBack;
        sourceSpent = source;
        sourceIdSpent = sourceId;
        UpdateView();
    }

    public void UpdateView()
    {
        if (textNumber is not null)
        {
            var free = GameServices.Current.Localize("localize", "free");
            textNumber.text = WidgetTexts.CouponText(moneyType, numRequire, TotalCurrency, free);
        }
        if (iconCoupon is not null) iconCoupon.sprite = Icons.Currency(moneyType);
    }

    /// <summary>
    /// Checks the balance first: with 2 coupons and a price of 3, the toast appears and neither the
    /// spend nor the callback runs. With 3 or more, the spend is made before the callback starts.
    /// </summary>
    public void Click()
    {
        if (!IsEnoughCoupon())
        {
            ShowShortfall();
            UpdateView();
            return;
        }
        if (isSubCurrency)
            Wallet.Money.SubOne(moneyType, numRequire, sourceSpent, sourceIdSpent);
        callback?.Invoke();
        // The callback may have changed the price or the balance, so the label is drawn again
        // after it.
        UpdateView();
    }

    /// <summary>
    /// Reports price minus balance: needing 5 with 2 owned gives 3. The localized pattern receives
    /// the missing count as {0} and the currency name as {1}, so translations must use those slots.
    /// </summary>
    private void ShowShortfall()
    {
        var name = GameServices.Current.Localize("currency", Utils.ToUnderScoreCase(moneyType.ToString()));
        var missing = numRequire - TotalCurrency;
        UIController.Instance.ShowToast(string.Format(
            System.Globalization.CultureInfo.InvariantCulture, GameServices.Current.Localize("common", "not_enough_currency"), missing, name));
    }
}

/// <summary>A currency row: icon and amount, plain, coloured or with a prefix.</summary>
public class ResourceBar : Component
{
    public Image? icon;
    public UIText? textNumber;
    public bool isFormatNumber = true;

    public void SetData(Resource resource)
    {
        SetIcon(resource);
        if (textNumber is not null) textNumber.text = WidgetTexts.Amount(resource.number, isFormatNumber);
    }

    public void SetData(Resource resource, string hexColor)
    {
        SetIcon(resource);
        if (textNumber is not null) textNumber.text = WidgetTexts.Colored(resource.number, hexColor, isFormatNumber);
    }

    public void SetData(ItemResource resource, string prefix)
    {
        SetIcon(resource);
        if (textNumber is not null) textNumber.text = WidgetTexts.Prefixed(resource.number, prefix, isFormatNumber);
    }

    /// <summary>
    /// Reads the id as a MoneyType without looking at the resource's type, so callers must pass a
    /// currency.
    /// </summary>
    private void SetIcon(Resource resource)
    {
        if (icon is not null) icon.sprite = Icons.Currency((MoneyType)resource.id);
    }
}

/// <summary>A live wallet amount: follows the currency's change event while shown.</summary>
public class UIResourceBar : Component
{
    /// <summary>
    /// When false, the bar is redrawn only by OnEnable, SetData or a direct UpdateView call.
    /// </summary>
    public bool isListenEvent = true;
    public Image? icon;
    public UIText? textNumber;
    public Button? buttonClick;
    public Action? callBack;
    public MoneyType moneyType = MoneyType.Gold;
    public int numberLimit = -1;

    private Action<object?>? _onChange;
    /// <summary>
    /// The event name subscribed under at present; it also records whether there is a subscription
    /// to remove.
    /// </summary>
    private string _listening = "";

    public Resource data => Wallet.Money.GetMoney(moneyType);

    /// <summary>
    /// The delegate must exist before OnEnable runs, because Listen subscribes nothing while it is
    /// null.
    /// </summary>
    protected override void Awake() => _onChange = _ => UpdateView();

    /// <summary>
    /// The lambda reads callBack at click time, so SetCallBack works before or after Start.
    /// </summary>
    protected override void Start() => buttonClick?.onClick.AddListener(() => callBack?.Invoke());

    protected override void OnEnable()
    {
        UpdateView();
        Listen();
    }

    protected override void OnDisable() => StopListening();

    public void SetCallBack(Action? action) => callBack = action;

    public void SetData(MoneyType type, int limit)
    {
        moneyType = type;
        numberLimit = limit;
        UpdateView();
        // moneyType has already changed here, but Listen unsubscribes by the stored name, so a
        // switch from Gold to ReviveCurrency drops the Gold listener before adding the other.
        Listen();
    }

    public void UpdateView()
    {
        var entry = data;
        if (icon is not null) icon.sprite = Icons.Currency((MoneyType)entry.id);
        if (textNumber is not null) textNumber.text = WidgetTexts.BarText(entry.number, numberLimit);
    }

    /// <summary>
    /// Stops first, so OnEnable followed by SetData leaves one subscription instead of two redraws
    /// per change.
    /// </summary>
    private void Listen()
    {
        StopListening();
        if (!isListenEvent || data.type != ResourceType.Money || _onChange is null) return;
        _listening = Utils.GetEventNameCurrency(moneyType);
        EventBus.AddListener(_listening, _onChange);
    }

    private void StopListening()
    {
        if (_listening.Length == 0 || _onChange is null) return;
        EventBus.RemoveListener(_listening, _onChange);
        _listening = "";
    }
}

/// <summary>The cost rows of an action: each green when affordable, red otherwise.</summary>
public class UIResourceConsume : Component
{
    public Transform? currencyAnchor;
    public ResourceBar? currencyTemplate;
    public List<ResourceBar> resourceBars = new();

    protected override void Awake() => resourceBars = new List<ResourceBar>();

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        resourceBars = context.CopyList(resourceBars)!;
    }

    /// <summary>
    /// Matches rows to costs by index and reuses them: three costs followed by two refill the first
    /// two rows and hide the third, which a later call with three shows again. An empty array hides
    /// all rows; without a template nothing changes.
    /// </summary>
    public void InitOrUpdateCurrencyView(Resource[] resources)
    {
        if (currencyTemplate is null) return;
        var money = Wallet.Money;
        for (var i = 0; i < resources.Length; i++)
        {
            ResourceBar bar;
            if (i < resourceBars.Count) bar = resourceBars[i];
            else
            {
                bar = Instantiate(currencyTemplate.gameObject, currencyAnchor ?? transform).GetComponent<ResourceBar>()!;
                resourceBars.Add(bar);
            }
            bar.gameObject.SetActive(true);
            // Affordability is judged at this moment, so call again after the balance changes to
            // refresh the colours.
            bar.SetData(resources[i], WidgetTexts.CostColor(money.IsEnoughMoney(resources[i])));
        }
        for (var i = resources.Length; i < resourceBars.Count; i++) resourceBars[i].gameObject.SetActive(false);
    }
}
