/*
 * Shows an account level-up with its rewards and closes itself when a countdown runs out. The
 * module initializer puts Build into the screen catalogue. OnPropertiesSet then restarts the
 * panel's state for each showing: the levels, the locked close button, the countdown and the
 * reward icons. Update unlocks the button, counts down and calls Close, which the button calls as
 * well.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// The account's level-up: the old and the new level and the rewards of every level passed. The close button
/// wakes once the panel has appeared, and the panel goes by itself after <see cref="timeClose"/> seconds of real time
/// (it shows at home, whatever the battle's clock did).
/// </summary>
public sealed class LevelUpAccountPanel : APanelController<LevelUpAccountProperties>
{
    /// <summary>
    /// Counted from the same moment as the countdown: with timeClose at 5 the button is usable for
    /// about the last 4.4 seconds.
    /// </summary>
    public const float AppearSeconds = 0.6f;

    public UIText? textOldLevel, textNewLevel, textTimer;
    public Button? buttonClose;
    public RectTransform? rewardContainer;
    public List<IconView> iconViews = new();
    public float timeClose = 5f;
    public float iconSize = 150f;
    private float countdown, shownAt;

    /// <summary>
    /// A clone starts with an empty list of its own, so the icons it reuses are ones it has made
    /// itself.
    /// </summary>
    protected override void OnCloned(CloneContext context) => iconViews = new List<IconView>();

    protected override void Awake()
    {
        base.Awake();
        buttonClose?.onClick.AddListener(Close);
    }

    public void Close() => UIController.Instance.HidePanel(ScreenId);

    protected override void OnPropertiesSet()
    {
        if (textOldLevel is not null) textOldLevel.text = properties.oldValue.ToString(CultureInfo.InvariantCulture);
        if (textNewLevel is not null) textNewLevel.text = properties.newValue.ToString(CultureInfo.InvariantCulture);
        if (buttonClose is not null) buttonClose.interactable = false;
        countdown = timeClose;
        shownAt = Time.unscaledTime;
        var rewards = properties.rewards ?? [];
        // Icons are kept from one showing to the next. All are hidden first, so that a showing
        // with fewer rewards leaves none of the old ones visible.
        foreach (var view in iconViews) view.gameObject.SetActive(false);
        for (int i = 0; i < rewards.Length; i++)
        {
            // Adds an icon only when the kept ones run out. Without a container none can be added,
            // and the check below ends the loop before the list is indexed past its end.
            if (i == iconViews.Count && rewardContainer is not null) iconViews.Add(WidgetTemplates.Icon("Reward" + i, rewardContainer.transform, iconSize));
            if (i >= iconViews.Count) break;
            var view = iconViews[i];
            view.gameObject.SetActive(true);
            // Centres the row on the container. With iconSize 150 the step is 170: three rewards
            // stand at -170, 0 and 170, two at -85 and 85.
            view.GetComponent<RectTransform>()!.anchoredPosition = new System.Numerics.Vector2((i - (rewards.Length - 1) / 2f) * (iconSize + 20f), 0f);
            view.SetData(rewards[i].GetResource());
        }
    }

    protected override void Update()
    {
        if (!IsVisible) return;
        if (buttonClose is { interactable: false } && Time.unscaledTime - shownAt >= AppearSeconds) buttonClose.interactable = true;
        // Unscaled time keeps the countdown running when the game clock is slowed or stopped.
        countdown -= Time.unscaledDeltaTime;
        // The number is rounded, not cut: 4.6 seconds left reads 5. The floor at 0 keeps the last
        // frame from showing a negative time.
        if (textTimer is not null)
            textTimer.text = string.Format(CultureInfo.InvariantCulture, "{0} ({1:n0})", GameServices.Current.Localize("localize", "tap_to_close"), MathF.Max(0f, countdown));
        if (countdown <= 0f) Close();
    }
}

public static class LevelUpAccountScreens
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this before other code of the assembly is used, so the panel is in the
    /// catalogue without any start-up code naming it.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog() => ScreenCatalog.AddScreen(ScreenIds.LevelUpAccountPanel, Build);

    public static GameObject Build()
    {
        var (root, p) = CommonPopupScreens.Panel<LevelUpAccountPanel, LevelUpAccountProperties>(ScreenIds.LevelUpAccountPanel);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 900f, 760f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -300f, 820f, 100f, UIType.Title)), "localize", "level_up");
        p.textOldLevel = UIBuild.AsTitle(UIBuild.Text("OldLevel", box, -200f, -160f, 200f, 120f, UIType.Logo * 0.5f, color: UIPalette.TextSubtle));
        UIBuild.AsTitle(UIBuild.Text("Arrow", box, 0f, -160f, 120f, 120f, UIType.Logo * 0.5f, color: UIPalette.Gold)).text = "\u2192";
        p.textNewLevel = UIBuild.AsTitle(UIBuild.Text("NewLevel", box, 200f, -160f, 200f, 120f, UIType.Logo * 0.5f, color: UIPalette.Gold));
        p.rewardContainer = UIBuild.Rect("Rewards", box, 0f, 30f, 820f, 170f);
        p.buttonClose = UIBuild.KeyedButton("Close", box, 0f, 220f, 360f, 110f, "localize", "close", ButtonStyle.Primary);
        p.textTimer = UIBuild.Text("Timer", box, 0f, 320f, 820f, 60f, UIType.Small, color: UIPalette.TextSubtle);
        return root;
    }
}
