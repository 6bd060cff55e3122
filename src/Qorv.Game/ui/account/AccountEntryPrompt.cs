/*
 * Builds the account entry overlay in code and hands its result back through a single callback.
 * Ask creates the view and keeps it in Current; the view gathers text in its two fields, by typing
 * or through the symbol keys, which act on whichever field has the focus. Confirm and Cancel both
 * end in Finish, which takes down the overlay and then sends the entry, or null, to the callback
 * from Ask. That callback clears Current before it passes the answer on to the caller.
 */
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// Asks the player once for a display name and an e-mail (the local account's sign-in step), in an overlay
/// above every screen. Cancel, or the back key, answers nothing.
/// </summary>
public sealed class AccountEntryPrompt : IAccountEntryPrompt
{
    public const int SortingOrder = 1000;

    /// <summary>The overlay being shown, or null.</summary>
    public AccountEntryView? Current { get; private set; }

    /// <summary>
    /// A refused ask calls done with null before this method returns, while an accepted one calls
    /// it later, from the view's Finish. Callers must cope with both orders.
    /// </summary>
    public void Ask(Action<LocalAccountEntry?> done)
    {
        // One question at a time: a second ask while one is open is answered as cancelled. An overlay torn down
        // with its scene (a relaunch) never answers, and must not block every later sign-in.
        if (Current.IsLive())
        {
            done(null);
            return;
        }
        Current = AccountEntryView.Create(answer =>
        {
            // Cleared before the caller hears the answer, so a done that asks again straight away
            // is not refused as a second question.
            Current = null;
            done(answer);
        });
    }
}

/// <summary>The entry overlay: two fields, the symbol keys, a line for what is wrong, and the two answers.</summary>
public sealed class AccountEntryView : Component
{
    private static readonly char[] Symbols = ['@', '.', '-', '_', '+'];

    public AccountTextField? nameField;
    public AccountTextField? emailField;
    public UIText? invalidText;
    public Button? confirmButton;
    public Button? cancelButton;

    /// <summary>
    /// Doubles as the mark that the question is still open: set once in Create, and null as soon as
    /// Finish has run.
    /// </summary>
    private Action<LocalAccountEntry?>? answer;

    public AccountTextField? FocusedField => nameField is { Focused: true } ? nameField : emailField is { Focused: true } ? emailField : null;

    /// <summary>
    /// Moves the focus by comparing references, so at most one of the two fields ends up focused;
    /// passing null takes it from both.
    /// </summary>
    public void Focus(AccountTextField? field)
    {
        if (nameField is not null) nameField.Focused = field == nameField;
        if (emailField is not null) emailField.Focused = field == emailField;
    }

    /// <summary>Takes the typed entry when it is valid; otherwise says what is wanted and stays open.</summary>
    public void Confirm()
    {
        if (!LocalAccountEntry.TryCreate(nameField?.Value, emailField?.Value, out var entry))
        {
            if (invalidText is not null) invalidText.text = CloudText.Get(CloudText.EntryInvalid);
            return;
        }
        Finish(entry);
    }

    public void Cancel() => Finish(null);

    protected override void Update()
    {
        // The back key is looked at first and ends the update, so Enter pressed in the same frame
        // cannot confirm an entry being cancelled.
        if (Input.backPressed)
        {
            Cancel();
            return;
        }
        if (Input.GetKeyDown(Key.Enter)) Confirm();
        else if (Input.GetKeyDown(Key.Tab)) Focus(FocusedField == nameField ? emailField : nameField);
    }

    /// <summary>
    /// Taking the callback out of the field before using it makes a second call do nothing, so a
    /// question gets one answer even if Cancel follows Confirm.
    /// </summary>
    private void Finish(LocalAccountEntry? entry)
    {
        var reply = answer;
        answer = null;
        if (reply is null) return;
        Destroy(gameObject.transform.root.gameObject);
        reply(entry);
    }

    internal static AccountEntryView Create(Action<LocalAccountEntry?> answer)
    {
        var canvas = AccountUiBuild.Overlay("AccountEntry", AccountEntryPrompt.SortingOrder);
        var box = AccountUiBuild.Box("Box", canvas.transform, 90, 460, 900, 1000, PanelStyle.Panel);
        // The box stays inactive until its fields, buttons and callback are in place; it is
        // switched on at the end.
        box.gameObject.SetActive(false);
        var view = box.gameObject.AddComponent<AccountEntryView>();
        view.answer = answer;

        AccountUiBuild.Label("Title", box.transform, 40, 30, 820, 80, 52).text = CloudText.Get(CloudText.EntryTitle);
        var hint = AccountUiBuild.Label("Hint", box.transform, 40, 110, 820, 100, 32);
        hint.text = CloudText.Get(CloudText.EntryHint);
        view.nameField = Field(view, box.transform, 230, CloudText.EntryName, LocalAccountEntry.MaxNameLength, allowSpace: true);
        view.emailField = Field(view, box.transform, 450, CloudText.EntryEmail, 254, allowSpace: false);

        const float keyWidth = 124f;
        for (var i = 0; i < Symbols.Length; i++)
        {
            // A copy per pass, because the click handler runs later: capturing i would leave every
            // key reading the index after the last symbol.
            var symbol = Symbols[i];
            var key = AccountUiBuild.Button("Key" + symbol, box.transform, 40 + i * (keyWidth + 10), 650, keyWidth, 90,
                ButtonStyle.Neutral, out var caption, 48);
            caption.text = symbol.ToString();
            key.onClick.AddListener(() => view.FocusedField?.Append(symbol));
        }
        // Fills the rest of the row: five symbols take 5 * 134 = 670, so this key starts at 710,
        // is 150 wide and ends at 860, level with the fields' right edge.
        var back = AccountUiBuild.Button("KeyBackspace", box.transform, 40 + Symbols.Length * (keyWidth + 10), 650, 820 - Symbols.Length * (keyWidth + 10), 90,
            ButtonStyle.Neutral, out var backCaption, 44);
        backCaption.text = "<-";
        back.onClick.AddListener(() => view.FocusedField?.Backspace());

        view.invalidText = AccountUiBuild.Label("Invalid", box.transform, 40, 760, 820, 80, 32);
        view.invalidText.color = UIPalette.Loss;
        view.cancelButton = AccountUiBuild.Button("Cancel", box.transform, 40, 870, 395, 100, ButtonStyle.Cancel, out var cancelCaption);
        cancelCaption.text = CloudText.Get(CloudText.EntryCancel);
        view.cancelButton.onClick.AddListener(view.Cancel);
        view.confirmButton = AccountUiBuild.Button("Confirm", box.transform, 465, 870, 395, 100, ButtonStyle.Primary, out var confirmCaption);
        confirmCaption.text = CloudText.Get(CloudText.EntryConfirm);
        view.confirmButton.onClick.AddListener(view.Confirm);

        box.gameObject.SetActive(true);
        view.Focus(view.nameField);
        return view;
    }

    private static AccountTextField Field(AccountEntryView view, Transform parent, float y, string captionKey, int maxLength, bool allowSpace)
    {
        AccountUiBuild.Label(captionKey, parent, 40, y, 820, 60, 34, HorizontalAlign.Left).text = CloudText.Get(captionKey);
        var background = AccountUiBuild.Box(captionKey + "Field", parent, 40, y + 65, 820, 110, PanelStyle.Inset);
        var field = background.gameObject.AddComponent<AccountTextField>();
        field.background = background;
        field.label = AccountUiBuild.Label("Text", background.transform, 24, 0, 772, 110, 42, HorizontalAlign.Left);
        field.label.wrap = false;
        field.maxLength = maxLength;
        field.allowSpace = allowSpace;
        // An edit clears the error left by a failed Confirm. The label is looked up when the event
        // fires, since Create makes it only after both fields.
        field.Changed += () =>
        {
            if (view.invalidText is not null) view.invalidText.text = "";
        };
        // A tap on the field gives it the focus.
        background.gameObject.AddComponent<Button>().onClick.AddListener(() => view.Focus(field));
        return field;
    }
}
