/*
 * Builds and drives a small strip holding the account level and its experience bar. Build
 * assembles the nodes and hands the level label and the bar's fill image to the panel. From then
 * on Refresh does the work: it runs when the properties are set and on each experience or account
 * level-up event, and reads level and percentage afresh from AccountService. The last level drawn
 * is kept between refreshes and decides whether the bar continues or starts over.
 */
using System.Globalization;
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Localization;
using Qorv.Meta.Inventory;

namespace Qorv.UI;

/// <summary>
/// The home's account bar: the account level and how far the experience bar has filled. It follows experience and
/// level-ups while shown, so it fills as the rewards of a battle land.
/// </summary>
public sealed class AccountPanel : APanelController
{
    public UIText? textLevel;
    public Image? fillExp;
    public const float FillSeconds = 0.5f;
    /// <summary>
    /// Starts at -1 so that the first refresh sees a changed level and fills the bar from empty.
    /// </summary>
    private int shownLevel = -1;

    protected override void OnEnable()
    {
        this.Listen(Utils.GetEventNameCurrency(MoneyType.Exp), static (self, _) => self.Refresh());
        this.Listen(GameEvents.LevelUpAccount, static (self, _) => self.Refresh());
    }

    protected override void OnPropertiesSet() => Refresh();

    public void Refresh()
    {
        int level = AccountService.GetLevel();
        if (textLevel is not null) textLevel.text = level.ToString(CultureInfo.InvariantCulture);
        if (fillExp is null) return;
        // Stops a fill still running from an earlier event; two tweens would otherwise write the
        // same fillAmount.
        fillExp.DOKill();
        // The bar runs up from where it stood when the home was left; a new level's bar starts empty.
        if (level != shownLevel) fillExp.fillAmount = 0f;
        shownLevel = level;
        // At an unchanged level the tween starts from the current fill: 0.3 runs on to 0.6. If the
        // level rises and the new percentage is 0.1, the fill drops to 0 and runs to 0.1. The
        // clamp keeps the target within the bar.
        fillExp.DOFillAmount(Math.Clamp(AccountService.GetPercent(), 0f, 1f), FillSeconds).SetEase(Ease.OutCubic);
    }

    public static GameObject Build()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.AccountPanel);
        var panel = root.AddComponent<AccountPanel>();
        // A screen missing from the catalogue gets the priority None instead of failing the build.
        panel.properties = new PanelProperties { Priority = ScreenCatalog.TryGet(ScreenIds.AccountPanel, out var info) ? info.Priority : PanelPriority.None };
        var strip = UIBuild.Node("Account", root.transform);
        UIBuild.Place(strip, new Vector2(0f, 0f), new Vector2(560f, 96f), new Vector2(16f, 182f));
        var badge = UIBuild.Node("Level", strip.transform);
        UIBuild.Place(badge, new Vector2(0f, 0.5f), new Vector2(96f, 96f));
        UIBuild.Skin(badge.AddComponent<Image>(), PanelStyle.Badge);
        panel.textLevel = UIBuild.Outline(UIBuild.Label("TextLevel", badge.transform, "1", 44f, weight: FontWeight.Bold, color: UIPalette.Gold));
        UIBuild.Rect(panel.textLevel.gameObject).sizeDelta = new Vector2(90f, 80f);
        var caption = UIBuild.Label("Caption", strip.transform, "", UIType.Small, HorizontalAlign.Left);
        LocalizeHelper.On(caption, "localize", "level");
        UIBuild.Place(caption.gameObject, new Vector2(0f, 0f), new Vector2(440f, 40f), new Vector2(112f, 4f));
        var bar = UIBuild.Bar("Exp", strip.transform, new Vector2(440f, 40f), out var fill);
        UIBuild.Place(bar.gameObject, new Vector2(0f, 1f), new Vector2(440f, 40f), new Vector2(112f, -8f));
        panel.fillExp = fill;
        return root;
    }
}
