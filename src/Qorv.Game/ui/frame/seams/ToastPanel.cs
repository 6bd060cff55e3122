/*
 * Shows the text of a toast event on a card and hides the card when a countdown runs out. The
 * listener passes each message to Toast, which fills the card and sets the countdown that Update
 * runs down. BuildTemplate creates the card and wires it to the panel's fields.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Quillon;

namespace Qorv;

/// <summary>
/// The least the toast feed needs until the real toast panel lands: the latest "Toast" message
/// near the bottom of the screen for two seconds of real time.
/// </summary>
public sealed class ToastPanel : APanelController
{
    public const float ShowSeconds = 2f;

    public UIText? textMessage;
    public GameObject? toast;
    private float remaining;
    private Action<object?>? onToast;

    protected override void AddListeners()
    {
        // Kept in a field because RemoveListeners must pass the same delegate. Data that is not a
        // string shows an empty card.
        onToast = data => Toast(data as string ?? "");
        EventBus.AddListener(UIController.ToastEvent, onToast);
    }

    protected override void RemoveListeners()
    {
        if (onToast is not null) EventBus.RemoveListener(UIController.ToastEvent, onToast);
    }

    public string CurrentMessage => toast is not null && toast.activeSelf && textMessage is not null ? textMessage.text : "";

    private void Toast(string message)
    {
        if (textMessage is null || toast is null) return;
        textMessage.text = message;
        toast.SetActive(true);
        // Messages are not queued: one arriving after 1.5 seconds replaces the text and gets the
        // full two seconds again.
        remaining = ShowSeconds;
    }

    protected override void Update()
    {
        if (toast is null || !toast.activeSelf) return;
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0f) toast.SetActive(false);
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.ToastPanel);
        var panel = root.AddComponent<ToastPanel>();
        panel.properties = new PanelProperties { Priority = PanelPriority.Blocker };
        var card = UIBuild.Card("Toast", root.transform, new Qorv.Engine.Rendering.Color32(20, 24, 34, 230));
        // Lets touches pass through the card to what lies beneath.
        card.raycastTarget = false;
        UIBuild.Place(card.gameObject, new Vector2(0.5f, 0.82f), new Vector2(900f, 130f));
        panel.toast = card.gameObject;
        panel.textMessage = UIBuild.Label("Message", card.transform, "", 40f);
        UIBuild.Rect(panel.textMessage.gameObject).Stretch();
        // Starts hidden, so Update idles until the first toast.
        card.gameObject.SetActive(false);
        return root;
    }
}
