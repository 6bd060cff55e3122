using System.Text.Json;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.App;

/// <summary>One thing sold for real money: the store's product id, the price text the tables give, and what it grants.</summary>
public sealed record StoreProduct(string ProductId, string PriceText, ResourceType Type, int Id);

public enum StoreAnswer { Completed, Cancelled, Failed }

/// <summary>Real-money purchases. A completed purchase is granted exactly once, also after a crash between the two.</summary>
public interface IStore
{
    /// <summary>Asks the player to buy; the grant runs through the handler of the product's kind.</summary>
    void Purchase(StoreProduct product);

    /// <summary>Grants purchases completed but not yet granted (a crash between completion and grant).</summary>
    void GrantPending();
}

/// <summary>One completed purchase in the ledger.</summary>
public sealed class StoreTransaction
{
    public string transactionId = "";
    public string productId = "";
    public ResourceType type;
    public int id;
    public bool granted;
}

/// <summary>
/// The desktop's stand-in for a platform store: a confirm dialog labelled as a sandbox with the table's price
/// text, answered by buy, fail or cancel. A completed purchase is written to the ledger (the preference store
/// writes through) before it is granted and marked granted after, so a crash in between grants it at the next
/// start and a transaction is never granted twice.
/// </summary>
public sealed class SandboxStore : IStore
{
    public const string LedgerKey = "StoreLedger";

    private readonly Dictionary<ResourceType, Action<StoreProduct>> grants = new();

    /// <summary>How a product kind is granted; the inventory registers heroes, the pets theirs.</summary>
    public SandboxStore Granting(ResourceType type, Action<StoreProduct> grant)
    {
        grants[type] = grant;
        return this;
    }

    /// <summary>The player's answer; the window answers through it, tests call it directly.</summary>
    public Func<StoreProduct, Action<StoreAnswer>, bool> Ask { get; set; } = SandboxStoreDialog.Show;

    public void Purchase(StoreProduct product)
    {
        if (!Ask(product, answer => Answered(product, answer)))
            Answered(product, StoreAnswer.Failed);
    }

    private void Answered(StoreProduct product, StoreAnswer answer)
    {
        if (answer != StoreAnswer.Completed)
        {
            Log.Info("Store purchase " + product.ProductId + ": " + answer);
            if (answer == StoreAnswer.Failed) UIController.Instance?.ShowToast(GameServices.Current.Localize("localize", "purchase_failed"));
            return;
        }
        var ledger = Read();
        var transaction = new StoreTransaction
        {
            transactionId = Guid.NewGuid().ToString("N"), productId = product.ProductId, type = product.Type, id = product.Id,
        };
        ledger.Add(transaction);
        Write(ledger);
        Grant(ledger, transaction);
    }

    public void GrantPending()
    {
        var ledger = Read();
        foreach (var transaction in ledger.ToArray())
            if (!transaction.granted) Grant(ledger, transaction);
    }

    /// <summary>Every transaction of the ledger, oldest first.</summary>
    public static List<StoreTransaction> Read()
    {
        var text = Prefs.GetString(LedgerKey);
        if (text.Length == 0) return new();
        try
        {
            var list = JsonSerializer.Deserialize<List<StoreTransaction>>(text, RecordJson.Options) ?? new();
            list.RemoveAll(static t => t is null);
            return list;
        }
        catch (JsonException ex)
        {
            // A damaged ledger is kept aside rather than overwritten: it is the only proof of what was paid for.
            Log.Exception(ex);
            Prefs.SetString(LedgerKey + ".damaged", text);
            Prefs.DeleteKey(LedgerKey);
            return new();
        }
    }

    private static void Write(List<StoreTransaction> ledger) => Prefs.SetString(LedgerKey, JsonSerializer.Serialize(ledger, RecordJson.Options));

    private void Grant(List<StoreTransaction> ledger, StoreTransaction transaction)
    {
        if (!grants.TryGetValue(transaction.type, out var grant))
        {
            Log.Error("Store purchase " + transaction.transactionId + " of " + transaction.productId + ": nothing grants a " + transaction.type);
            return;
        }
        grant(new StoreProduct(transaction.productId, "", transaction.type, transaction.id));
        transaction.granted = true;
        Write(ledger);
    }
}

/// <summary>The sandbox store's confirm dialog, above every screen.</summary>
public sealed class SandboxStoreDialog : Component
{
    public UIText? textPrice;
    private Action<StoreAnswer>? answer;

    /// <summary>Opens the dialog; false when there is no screen to show it on (headless without a UI).</summary>
    public static bool Show(StoreProduct product, Action<StoreAnswer> then)
    {
        if (UIController.Instance is not { } ui) return false;
        var dialog = Build(ui.transform);
        dialog.answer = then;
        if (dialog.textPrice != null) dialog.textPrice.text = product.PriceText;
        return true;
    }

    private static SandboxStoreDialog Build(Transform parent)
    {
        var root = UIBuild.Canvas("SandboxStore");
        root.transform.SetParent(parent, false);
        root.GetComponent<UICanvas>()!.sortingOrder = 950;
        var dialog = root.AddComponent<SandboxStoreDialog>();
        PopupBuild.Dimmer(root.transform).raycastTarget = true;
        var card = UIBuild.Card("Card", root.transform, 0, 0, 860, 760).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", card, 0, -270, 780, 110, UIType.Title)), "localize", "store_sandbox_title");
        UIBuild.Keyed(UIBuild.Text("Sandbox", card, 0, -150, 780, 110, UIType.Body, color: UIPalette.TextSubtle), "localize", "store_sandbox_note");
        dialog.textPrice = UIBuild.AsTitle(UIBuild.Text("Price", card, 0, -10, 780, 120, UIType.Title));
        UIBuild.KeyedButton("Buy", card, 0, 140, 560, 110, "localize", "store_sandbox_buy").onClick.AddListener(() => dialog.Close(StoreAnswer.Completed));
        UIBuild.KeyedButton("Fail", card, -150, 280, 260, 100, "localize", "store_sandbox_fail", ButtonStyle.Cancel).onClick.AddListener(() => dialog.Close(StoreAnswer.Failed));
        UIBuild.KeyedButton("Cancel", card, 150, 280, 260, 100, "localize", "cancel", ButtonStyle.Cancel).onClick.AddListener(() => dialog.Close(StoreAnswer.Cancelled));
        return dialog;
    }

    private void Close(StoreAnswer result)
    {
        var then = answer;
        answer = null;
        Destroy(gameObject);
        then?.Invoke(result);
    }
}
