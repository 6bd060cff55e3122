/*
 * Shows the stored player records and wallet balances as text, and changes the wallet through a
 * row of grant and take buttons. BuildTemplate lays out the object tree and fills the public
 * references, but attaches no click handlers. When a shown copy gets its properties, it creates
 * its model, wires the wallet buttons once and calls Refresh, which rebuilds both texts from the
 * model. Disabling the window disposes the model, so each later opening reads through a new one.
 * DevHotkeys opens the window by its Id when F2 is pressed.
 */
using System.Numerics;
using System.Text;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.App;

/// <summary>
/// Developer window over the player records: every record key with its stored text (shortened), the wallet
/// with buttons that grant and take the main currencies, and the currency events seen while it is open.
/// Listed only in developer mode.
/// </summary>
public sealed class DevRecordsWindow : AWindowController, IModalScreen
{
    public const string Id = "DevRecordsWindow";
    public const int PreviewLength = 72;

    /// <summary>
    /// The position in this table links a button to its change: BuildTemplate makes button i from
    /// entry i and WireWallet attaches entry i to button i. Three entries fill one row, so
    /// reordering them moves the buttons too.
    /// </summary>
    private static readonly (MoneyType Money, long Amount)[] WalletButtons =
    [
        (MoneyType.Gold, 1000), (MoneyType.Gold, -1000), (MoneyType.Gem, 100), (MoneyType.Gem, -100),
        (MoneyType.Stamina, 10), (MoneyType.Stamina, -10),
    ];

    public UIText? textRecords;
    public UIText? textWallet;
    public Button? buttonClose;
    public Button[] walletButtons = Array.Empty<Button>();
    public ScrollRect? scrollRecords;
    private DevRecordsOverlayModel? model;
    private bool walletWired;

    /// <summary>Opened by a key over any screen: drawn over the top bar like a popup.</summary>
    public bool IsModal => true;

    /// <summary>
    /// A null copy becomes an empty array, because WireWallet reads the length without a null
    /// check.
    /// </summary>
    protected override void OnCloned(CloneContext context) => walletButtons = context.CopyArray(walletButtons) ?? Array.Empty<Button>();

    protected override void AddListeners() => buttonClose?.onClick.AddListener(UI_Close);

    protected override void OnPropertiesSet()
    {
        // Properties set again while the window is open keep the current model; after OnDisable
        // the field is null and a new one is made.
        model ??= new DevRecordsOverlayModel();
        // Wired on the shown copy: handlers added while the template was built would change the template's wallet view.
        if (!walletWired) WireWallet();
        Refresh();
    }

    private void WireWallet()
    {
        // Without this flag, reopening the same copy would add a second handler to each button,
        // and one click would change the balance twice.
        walletWired = true;
        for (var i = 0; i < walletButtons.Length && i < WalletButtons.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own currency and amount.
            var (money, amount) = WalletButtons[i];
            walletButtons[i].onClick.AddListener(() =>
            {
                // The model is looked up at click time, so handlers wired once also work with the
                // model of a later opening.
                model?.ChangeMoney(money, amount);
                Refresh();
            });
        }
    }

    protected override void OnDisable()
    {
        model?.Dispose();
        model = null;
    }

    public void Refresh()
    {
        if (model is null) return;
        var records = new StringBuilder(4096);
        foreach (var row in model.GetRows())
        {
            records.Append(row.HasRecord ? "* " : "  ").Append(row.Key).Append("  ");
            var json = row.StoredJson;
            // A text of 72 characters is shown whole; one of 73 is cut to 72 plus three dots.
            records.Append(json.Length <= PreviewLength ? json : json[..PreviewLength] + "...").Append('\n');
        }
        if (textRecords is not null) textRecords.text = records.ToString();
        var wallet = new StringBuilder(256);
        foreach (var money in new[] { MoneyType.Gold, MoneyType.Gem, MoneyType.Stamina })
            wallet.Append(money).Append(": ").Append(model.GetBalance(money)).Append("   ");
        var events = model.CurrencyEvents;
        // Only the last four events are listed: with 6 events the loop starts at index 2, with 3
        // it starts at 0.
        for (var i = Math.Max(0, events.Count - 4); i < events.Count; i++)
            wallet.Append('\n').Append(events[i].EventName).Append(" -> ").Append(events[i].BalanceAfter);
        if (textWallet is not null) textWallet.text = wallet.ToString();
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(Id);
        var window = root.AddComponent<DevRecordsWindow>();
        var card = UIBuild.Card("Card", root.transform);
        UIBuild.Rect(card.gameObject).Stretch();
        // Relative to the stretched anchors, the card is 40 units narrower and 80 shorter than its
        // parent.
        UIBuild.Rect(card.gameObject).sizeDelta = new Vector2(-40f, -80f);

        var title = UIBuild.Label("Title", card.transform, "Records", 52f, weight: FontWeight.Bold);
        UIBuild.Place(title.gameObject, new Vector2(0.5f, 0f), new Vector2(900f, 80f), new Vector2(0f, 20f));

        window.textWallet = UIBuild.Label("Wallet", card.transform, "", 30f, HorizontalAlign.Left);
        window.textWallet.wrap = true;
        UIBuild.Place(window.textWallet.gameObject, new Vector2(0.5f, 0f), new Vector2(960f, 200f), new Vector2(0f, 110f));

        var buttons = new List<Button>();
        for (var i = 0; i < WalletButtons.Length; i++)
        {
            var (money, amount) = WalletButtons[i];
            var button = UIBuild.Button("Wallet" + i, card.transform, new Vector2(300f, 80f), out var caption);
            // Negative amounts bring their own sign, giving "+1000 Gold" and "-1000 Gold".
            caption.text = (amount > 0 ? "+" : "") + amount + " " + money;
            caption.fontSize = 30f;
            // Three columns at x -320, 0 and 320, with rows 96 apart: button 4 lands at x 0, y
            // 426.
            UIBuild.Place(button.gameObject, new Vector2(0.5f, 0f), new Vector2(300f, 80f),
                new Vector2((i % 3 - 1) * 320f, 330f + i / 3 * 96f));
            buttons.Add(button);
        }
        window.walletButtons = buttons.ToArray();

        // The records scroll inside their part of the panel (drag or wheel) and are clipped to it.
        var view = UIBuild.Node("RecordsView", card.transform);
        var viewRect = UIBuild.Rect(view);
        viewRect.anchorMin = new Vector2(0f, 0f);
        viewRect.anchorMax = new Vector2(1f, 1f);
        // Starts beyond the second button row at 426; a third row at 522 would need a larger
        // offset here.
        viewRect.offsetMin = new Vector2(30f, 540f);
        viewRect.offsetMax = new Vector2(-30f, -140f);
        var content = ScrollViewBuild.Vertical(view, out window.scrollRecords);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childControlHeight = true;
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        window.textRecords = UIBuild.Label("Records", content.transform, "", 20f, HorizontalAlign.Left, color: UIPalette.TextSubtle);
        window.textRecords.verticalAlignment = VerticalAlign.Top;
        window.textRecords.minFontScale = 1f;

        window.buttonClose = UIBuild.Button("ButtonClose", card.transform, new Vector2(300f, 96f), out var close, ButtonStyle.Cancel);
        close.text = "Close";
        UIBuild.Place(window.buttonClose.gameObject, new Vector2(0.5f, 1f), new Vector2(300f, 96f), new Vector2(0f, -24f));
        return root;
    }
}

/// <summary>Developer key F2: the records window (the UI hub answers F1). Only made in developer mode.</summary>
public sealed class DevHotkeys : Component
{
    protected override void Update()
    {
        if (Qorv.Engine.Input.Input.GetKeyDown(Qorv.Engine.Input.Key.F2)) UIController.Instance.OpenWindow(DevRecordsWindow.Id);
    }
}
