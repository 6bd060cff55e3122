/*
 * Drives a button, the item popup and the stat tooltip through simulated frames, and checks what
 * the player would see, hear or trigger. Popups are opened through the hub inherited from
 * PopupTest and then looked up by type. Run lets their animations play before the state is read.
 * Events are collected with Listen, which has to be attached before the action that emits them.
 * The text layout test replaces shared static text and culture settings and must put them back.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Localization;
using Qorv.UI;
using Qorv.Battle.Flow;

namespace Qorv.Tests.Widgets;

public class PressFeedbackTests : WidgetTest
{
    [Fact]
    public void AButtonShrinksWhileHeldClosesTooltipsAndClicksAudibly()
    {
        var clicks = 0;
        // The press at (540, 960) has to land on this button, so its offset and size belong
        // together with that point. Moving one without the other makes the press miss.
        var button = UIBuild.Button("B", Canvas.transform, 0, 0, 300, 120, "B");
        button.onClick.AddListener(() => clicks++);
        var tooltips = Listen(PressScale.CloseTooltipEvent);
        Engine.Step();

        Engine.Input.PointerDown(new Vector2(540, 960));
        Run(0.2f);
        Assert.Equal(0.95f, button.transform.localScale.X, 3);
        Assert.Single(tooltips);

        Engine.Input.PointerUp();
        Run(0.2f);
        Assert.Equal(1f, button.transform.localScale.X, 3);
        Assert.Equal(1, clicks);
        Assert.Equal(1, Audio.OneShotsPlayed);
    }
}

public class ItemPopupTests : PopupTest
{
    private PopupItemWindow Show(ResourceType type, bool onlyView)
    {
        Hub.ShowPopupItemWindow(new ItemResource(type, 2, 1, Rarity.Common), onlyView);
        // Half a second lets the opening play out before the caller reads the buttons.
        Run(0.5f);
        return Screen<PopupItemWindow>();
    }

    [Theory]
    [InlineData(ResourceType.Weapon, false, true, true)]
    [InlineData(ResourceType.Weapon, true, false, false)]
    [InlineData(ResourceType.Artifact, false, false, false)] // no battle lets artifacts be sold
    [InlineData(ResourceType.Character, false, false, false)]
    public void ButtonsFollowTheKindAndTheViewMode(ResourceType type, bool onlyView, bool max, bool recycle)
    {
        var popup = Show(type, onlyView);
        // The combine button stays hidden in all four cases, so it has no column in the data.
        Assert.False(popup.buttonCombine!.gameObject.activeSelf);
        Assert.Equal(max, popup.buttonMax!.gameObject.activeSelf);
        Assert.Equal(recycle, popup.buttonRecycle!.gameObject.activeSelf);
    }

    [Fact]
    public void ClosingShowsTheLockWeaponTutorial()
    {
        var tutorials = Listen(PopupItemWindow.ShowTutorialEvent);
        Show(ResourceType.Weapon, false).UI_Close();
        // Comparing the whole list checks the payload and also that closing emits the event just
        // once.
        Assert.Equal(new object?[] { TutorialStep.lock_weapon }, tutorials);
    }

    // A weapon with a hit effect: its line follows the stat lines and stays inside the popup's text box.
    [Theory]
    [InlineData(SystemLanguage.English, "chance to burn")]
    [InlineData(SystemLanguage.German, "Chance auf Brand")]
    public void TheEffectLinesFollowTheStatsInsideThePanel(SystemLanguage language, string words)
    {
        using var engine = new Qorv.Engine.Text.TextEngine(Engine.Renderer, new Qorv.Engine.Assets.FolderAssetSource(), atlasPageSize: 512);
        var culture = Qorv.Localization.Locale.GetCultureInfoByLanguage(language);
        Qorv.Localization.Localization.Current.localCultureInfo = culture;
        engine.Language = culture.Name;
        // Labels that have no engine of their own fall back on this static one, so it must be set
        // before the popup is shown.
        UIText.defaultEngine = engine;
        // The packaged texts, not the fixture's keys: the line lengths are what the panel must hold.
        GameServices.Current.Localize = static (category, key) => Qorv.Localization.Localization.Current.Get(category, key);
        try
        {
            const int flamethrower = 14;
            Hub.ShowPopupItemWindow(new ItemResource(ResourceType.Weapon, flamethrower, 1, Rarity.Legend), true);
            Run(0.5f);
            // The effect lines follow the stats in the popup's stat block.
            var info = Screen<PopupItemWindow>().itemFeatureView!.gameObject.GetComponent<UIInfoStatIngame>()!;
            // Assert.Single with a predicate returns the match, and fails both when no active line
            // holds the words and when two do.
            var line = Assert.Single(info.effectView, l => l.gameObject.activeSelf && l.text.Contains(words));
            var layout = line.layout!;
            // Half a unit of slack absorbs rounding in the measured size. Missing glyphs are
            // checked apart, since a text can fit its box and still lack characters.
            Assert.True(layout.Size.X <= layout.BoxSize.X + 0.5f && layout.Size.Y <= layout.BoxSize.Y + 0.5f, $"{layout.Size} in {layout.BoxSize}");
            Assert.Equal(0, layout.MissingGlyphs);
        }
        finally
        {
            // The using declaration disposes the engine only after this block, when the method is
            // left. Clearing the static first keeps later labels from reaching a disposed engine.
            UIText.defaultEngine = null;
            Qorv.Localization.Localization.Current.localCultureInfo = Qorv.Localization.Locale.GetCultureInfoByLanguage(SystemLanguage.English);
        }
    }

    [Fact]
    public void TheStatTooltipClosesOnAnyButtonPress()
    {
        Hub.ShowTooltipStat(StatType.Hp, 10f, new Vector2(100, 100));
        Run(0.5f);
        var tooltip = Screen<PopupInfoStatWindow>();
        Assert.True(tooltip.gameObject.activeSelf);
        // This is the event a pressed button sends, as PressFeedbackTests shows, so emitting it
        // stands in for a press anywhere.
        EventBus.Emit(PressScale.CloseTooltipEvent);
        Run(0.5f);
        Assert.False(tooltip.gameObject.activeSelf);
    }
}
