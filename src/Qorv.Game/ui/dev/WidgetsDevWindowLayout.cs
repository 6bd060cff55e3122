/*
 * Builds the object tree of the widget test window in code. Build creates the root with its
 * WidgetsDevWindow, then Popups, Widgets and Audio place their controls on that same root at fixed
 * coordinates. Widgets and Audio also store references in the window's fields, which its
 * OnPropertiesSet later fills with data, while Popups only wires buttons to UIController.
 * Coordinates grow to the right and downwards from the middle, so the sections must be kept apart
 * by hand when one grows.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>The developer screen's template: popups at the top, widgets in the middle, audio at the bottom.</summary>
public static class WidgetsDevWindowLayout
{
    /// <summary>
    /// Distance between the centres of the three button columns. Buttons are 330 wide, which leaves
    /// 20 between them.
    /// </summary>
    private const float Col = 350f;

    public static GameObject Build()
    {
        var root = PopupBuild.Root(WidgetsDevWindow.ScreenName, PopupBuild.SortingOrder(true, false, PanelPriority.None));
        var w = root.AddComponent<WidgetsDevWindow>();
        // Unlike the screen browser, this window asks to be hidden when another window takes the
        // foreground.
        w.properties = new WindowProperties { HideOnForegroundLost = true };
        // A press on the background (not on a widget) closes the stat tooltip, as on the game's screens.
        var background = UIBuild.Fill("Background", root.transform).gameObject;
        UIBuild.Surface(background.AddComponent<Image>(), Icons.Get(UISprites.Background), UIPalette.BackgroundTop, sliced: false);
        background.AddComponent<ClickDetector>();
        var t = root.transform;

        // Touch effects where the pointer goes down.
        var touch = UIBuild.Fill("Touches", t).gameObject.AddComponent<TouchHighlight>();
        var ripple = UIBuild.Image("Ripple", touch.transform, 0, 0, 120, 120, UIPalette.Untinted.WithAlpha(0.8f), Icons.Get("glyph_star"));
        // The ripple must not catch the presses it decorates.
        ripple.raycastTarget = false;
        ripple.gameObject.AddComponent<TouchRipple>();
        // Inactive because it only serves as the template handed to TouchHighlight.
        ripple.gameObject.SetActive(false);
        touch.touchTemplate = ripple.gameObject;

        UIBuild.Text("Title", t, 0, -900, 1000, 80, 52).text = "Widgets and popups";
        UIBuild.Button("Close", t, 440, -900, 150, 80, "X", ButtonStyle.Cancel).onClick.AddListener(w.UI_Close);

        // Only the helpers that fill fields of the window receive it as well as the parent.
        Popups(t);
        Widgets(t, w);
        Audio(t, w);
        return root;
    }

    private static void Popups(Transform t)
    {
        // A function and not a stored instance, so the controller is looked up at each press and
        // not while the template is being built.
        var hub = () => UIController.Instance;
        // The order here decides the place in the grid, and the label gives both the caption and
        // the object's name.
        var rows = new (string label, Action open)[]
        {
            ("Toast", () => hub().ShowToast("Hello from a toast " + DateTime.Now.ToString("HH:mm:ss"))),
            ("3 toasts", () => { for (var i = 1; i <= 3; i++) hub().ShowToast("Toast " + i); }),
            ("Confirm", () => hub().ShowPopupConfirm("Spend 50 gems to refill stamina?", "", () => hub().ShowToast("Confirmed"), () => hub().ShowToast("Cancelled"))),
            ("Cancel only", () => hub().ShowPopupConfirm("Nothing to confirm here.", "Notice")),
            ("Info", () => hub().ShowPopupInfo("Patch notes", "Version 1.2\\n- Faster toasts\\n- New coupons\\nLine with a real\nbreak")),
            ("Notification", () => hub().ShowPopupNotification("Your data was saved.")),
            ("Items note", () => hub().ShowPopupNotification(new List<ItemResource> { new(ResourceType.Money, 0, 500), new(ResourceType.Weapon, 3, 1, Rarity.Rare) })),
            ("Waiting 2 s", async () =>
            {
                // Stands in for a network task that ends by emitting "CloseWaiting".
                hub().ShowPopupWaiting();
                // Unscaled, so the wait still ends after two seconds when the pause switch has set
                // the time scale to 0.
                await Engine.Tasks.GameTask.Delay(2f, Engine.Timing.TimerClock.Unscaled);
                // The waiting popup is closed through this event; without it nothing here would
                // end the wait.
                Engine.Events.EventBus.Emit(PopupWaitingPanel.CloseWaitingEvent);
            }),
            ("Stat tip", () => hub().ShowTooltipStat(StatType.CriticalChance, 12.5f, new Vector2(540, 520))),
            ("Item", () => hub().ShowPopupItemWindow(new ItemResource(ResourceType.Weapon, 5, 1, Rarity.Uncommon), false)),
            ("Currency", () => hub().ShowPopupInfoCurrencyWindow(new ItemResource(ResourceType.Money, (int)MoneyType.SkipVideo, 1))),
            ("Card info", () => hub().ShowPopupInfoCurrencyWindow(new ItemResource(ResourceType.Card, (int)CardType.ArtifactTierS, 1))),
            ("Reward", () => hub().ShowPopupReward(new List<ItemResource>
            {
                new(ResourceType.Money, 0, 1200), new(ResourceType.Money, 1, 30), new(ResourceType.Weapon, 2, 1, Rarity.Common),
                new(ResourceType.Weapon, 2, 1, Rarity.Rare), new(ResourceType.Artifact, 7, 1), new(ResourceType.Money, 0, 300),
            }, "Daily chest", true)),
            ("Random cards", () => hub().ShowPanelRandomCard(new List<ItemResource>
            {
                CardRandomService.GetItem(CardType.WeaponFullTier), CardRandomService.GetItem(CardType.ArtifactFullTier),
                CardRandomService.GetItem(CardType.WeaponTierS), CardRandomService.GetItem(CardType.ArtifactTierD),
            }, false)),
            ("Loading", () => hub().ShowLoading(SceneName.Home, () => hub().ShowToast("Scene loaded"))),
        };
        // Fifteen entries fill five rows, from y -790 to -390. A sixteenth would start a row at
        // -290, close to the countdowns at -250.
        for (var i = 0; i < rows.Length; i++)
        {
            var x = (i % 3 - 1) * Col;
            // Integer division gives the row first: for i = 7, x is (1 - 1) * 350 = 0 and y is
            // -790 + 2 * 100 = -590.
            var y = -790 + i / 3 * 100;
            // The delegate is read from the array now, so the listener doesn't capture the loop
            // variable.
            UIBuild.Button("Open" + rows[i].label, t, x, y, 330, 86, rows[i].label, ButtonStyle.Secondary, 34).onClick.AddListener(rows[i].open);
        }
    }

    private static void Widgets(Transform t, WidgetsDevWindow w)
    {
        // Countdowns on unscaled time, and the pause switch that stops scaled time.
        w.shortCountdown = WidgetTemplates.Countdown("Countdown8s", t, -260, -250, 480);
        w.longCountdown = WidgetTemplates.Countdown("Countdown1d", t, 260, -250, 480);
        // Gets its text when the short countdown completes: "OnComplete" and the time of day.
        w.countdownState = UIBuild.Text("CountdownState", t, -260, -190, 480, 50, 30);
        UIBuild.Button("Restart", t, 260, -180, 300, 76, "Restart timers", ButtonStyle.Secondary, 32).onClick.AddListener(w.RestartCountdowns);
        // Flips the time scale between 0 and 1 for the whole game, not just this window; the
        // window's OnDisable puts it back to 1.
        UIBuild.Button("Pause", t, -260, -110, 460, 76, "Pause / resume", ButtonStyle.Secondary, 32).onClick.AddListener(w.TogglePause);
        w.pauseLabel = UIBuild.Text("PauseState", t, 260, -110, 480, 60, 32);

        // Wallet bar and coins flying to it.
        w.goldBar = WidgetTemplates.Bar("GoldBar", t, 340, -20, MoneyType.Gold);
        w.coins = WidgetTemplates.Coins("Coins", t);
        w.coins.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-200, 60);
        // The 25 gold are added in the callback FlyCoins passes along with the coins, not by the
        // press itself.
        UIBuild.Button("Fly", t, -260, -20, 460, 76, "Fly 8 coins to the bar", ButtonStyle.Secondary, 32).onClick.AddListener(w.FlyCoins);

        // A coupon button that only pays out when the coupons suffice.
        w.revive = WidgetTemplates.Coupon("Revive", t, -260, 90, MoneyType.ReviveCurrency, "Revive");
        // Adds one coupon and then refreshes the wallet text and the coupon button together, so
        // both follow the new amount.
        UIBuild.Button("GiveCoupon", t, 260, 90, 460, 76, "+1 revive coupon", ButtonStyle.Secondary, 32).onClick.AddListener(w.GiveCoupon);
        w.walletLabel = UIBuild.Text("Wallet", t, 0, 175, 1000, 50, 30);

        // Cost rows: gold affordable or not, gems never.
        var costs = UIBuild.Rect("Costs", t, 0, 235, 900, 70);
        var row = costs.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 30;
        row.childAlignment = Alignment.MiddleCenter;
        w.costs = costs.gameObject.AddComponent<UIResourceConsume>();
        w.costs.currencyAnchor = costs.transform;
        // The template row shares its parent with the row layout, so it is switched off below to
        // stay out of the visible costs. OnPropertiesSet supplies the amounts, 500 gold and 99999
        // gems.
        w.costs.currencyTemplate = WidgetTemplates.Row("CostRow", costs.transform);
        w.costs.currencyTemplate.gameObject.SetActive(false);

        // Tabs: three toggles, each with its page.
        Tabs(t);

        // Item icons of each kind; pressing one opens its info.
        var icons = UIBuild.Rect("Icons", t, 0, 560, 1040, 170);
        var iconRow = icons.gameObject.AddComponent<HorizontalLayoutGroup>();
        iconRow.spacing = 12;
        iconRow.childAlignment = Alignment.MiddleCenter;
        // Six slots match the six items in ShowIcons, which stops at the shorter of the two lists.
        // Their width, 6 * 160 + 5 * 12 = 1020, fits the 1040 of the row.
        for (var i = 0; i < 6; i++) w.icons.Add(WidgetTemplates.Icon("Icon" + i, icons.transform, 160));
    }

    private static void Tabs(Transform t)
    {
        var area = UIBuild.Rect("Tabs", t, 0, 370, 1000, 190);
        var container = area.gameObject.AddComponent<ToggleContainer>();
        // Shared by the toggles so that they act as one choice.
        var group = area.gameObject.AddComponent<ToggleGroup>();
        string[] names = { "Weapons", "Artifacts", "Pets" };
        for (var i = 0; i < names.Length; i++)
        {
            // Centres at -320, 0 and 320; with a width of 300 that leaves 20 between tabs.
            var bg = UIBuild.Image("Tab" + i, area.transform, (i - 1) * 320, -50, 300, 80, UIPalette.Cancel);
            var toggle = bg.gameObject.AddComponent<Toggle>();
            bg.gameObject.AddComponent<BaseToggle>();
            toggle.targetGraphic = bg;
            var on = UIBuild.Image("On", bg.transform, 0, 0, 300, 80, UIPalette.Secondary);
            // Presses go through to the tab's background, the toggle's target graphic.
            on.raycastTarget = false;
            toggle.graphic = on;
            UIBuild.Text("Label", bg.transform, 0, 0, 280, 70, 34).text = names[i];
            toggle.group = group;
            var page = UIBuild.Text("Page" + i, area.transform, 0, 50, 900, 80, 34);
            page.text = "Page of " + names[i];
            // The pages lie on the same spot, so they start hidden and would overlap if two were
            // active.
            page.gameObject.SetActive(false);
            // Ties index, toggle and page together; a new name in the array gets its mapping from
            // this loop.
            container._toggleMappings.Add(new ToggleMapping { index = i, toggle = toggle, panel = page.gameObject });
        }
    }

    private static void Audio(Transform t, WidgetsDevWindow w)
    {
        // Without an audio manager the null checks turn these presses into no-ops.
        var rows = new (string label, Action play)[]
        {
            ("Lobby music", () => AudioClipManager.Instance?.PlaySound(SoundName.BackgroundMusicLobby)),
            ("Battle music", () => AudioClipManager.Instance?.PlaySound(SoundName.BackgroundMusicBattle)),
            ("Stop music", () =>
            {
                // Stops both tracks, since either button may have started one.
                AudioClipManager.Instance?.StopSound(SoundName.BackgroundMusicLobby);
                AudioClipManager.Instance?.StopSound(SoundName.BackgroundMusicBattle);
            }),
            ("Hit x3", () => { for (var i = 0; i < 3; i++) AudioClipManager.Instance?.PlaySound(SoundName.WeaponAttack3); }),
            ("Victory", () => AudioClipManager.Instance?.PlaySound(SoundName.Victory)),
            ("Level up", () => AudioClipManager.Instance?.PlaySound(SoundName.HeroLevelUp)),
        };
        // Six entries fill the rows at 690 and 780. A third row would land at 870, on top of the
        // sliders at 880.
        for (var i = 0; i < rows.Length; i++)
            UIBuild.Button("Audio" + i, t, (i % 3 - 1) * Col, 690 + i / 3 * 90, 330, 80, rows[i].label, ButtonStyle.Secondary, 32)
                .onClick.AddListener(rows[i].play);
        // On opening, the window sets the stored volumes without notifying, so these handlers run
        // for later changes and don't write the same values back.
        w.musicSlider = Slider(t, "Music", -260, 880, v => AudioClipManager.Instance?.SetVolumeMusic(v));
        w.soundSlider = Slider(t, "Sound", 260, 880, v => AudioClipManager.Instance?.SetVolumeSound(v));
    }

    private static Slider Slider(Transform t, string label, float x, float y, Action<float> changed)
    {
        var bg = UIBuild.Image(label + "Slider", t, x, y, 440, 44, UIPalette.Inset);
        var slider = bg.gameObject.AddComponent<Slider>();
        var fill = UIBuild.Image("Fill", bg.transform, 0, 0, 440, 44, UIPalette.Secondary);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0;
        slider.maxValue = 1;
        // Set after the limits and before the listener is added, so building the template doesn't
        // change the real volume.
        slider.value = 1;
        slider.onValueChanged.AddListener(changed);
        // Negative y puts the caption above the bar.
        UIBuild.Text("Label", bg.transform, 0, -45, 440, 44, 30).text = label + " volume";
        return slider;
    }
}
