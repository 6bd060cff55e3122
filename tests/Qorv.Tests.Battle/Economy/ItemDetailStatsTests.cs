/*
 * Checks the numbers that an item's detail shows by building the views on bare scene objects and
 * reading back their texts, colour and active flags. The theory feeds one stat icon a base value
 * and an upgrade under a chosen game mode. The fact fills a weapon's main-damage panel and then
 * looks at the separate list of its other stats. The mode is global state, so each test sets it
 * before it fills a view.
 */
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Economy;

/// <summary>The item detail's stats: the weapon's main damage and damage-type bonus, the other stats shown to the
/// player as icons with values, upgrades left out where the mode ignores them.</summary>
public sealed class ItemDetailStatsTests : Records.RecordsTestBase
{
    private static Stat Row(StatType type, float value) => new() { statType = type, baseValue = value };

    private static StatIconView View()
    {
        var parent = new GameObject("Panel").AddComponent<RectTransform>();
        return StatIconView.Build(parent.transform, 180f, 80f);
    }

    /// <summary>
    /// Each base is 10: an upgrade of 5 gives 15 in the campaign but stays 10 in the trial. An
    /// upgrade of -1 means none, so it shows 10 and not 9.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Campaign, 5f, StatType.Range, "15")]
    [InlineData(GameMode.TrialMode, 5f, StatType.Range, "10")]   // the trial ignores upgrades
    [InlineData(GameMode.Campaign, -1f, StatType.Range, "10")]   // no upgrade row
    [InlineData(GameMode.Campaign, 2f, StatType.CriticalChance, "12%")]
    public void A_stat_shows_its_base_plus_the_upgrade_the_mode_allows_with_its_percent_marker(GameMode mode, float upgrade, StatType type, string shown)
    {
        ModeManager.SetMode(mode);
        var view = View();
        view.SetData(Row(type, 10f), upgrade, false, Rarity.Rare);
        Assert.Equal(shown, view.textValue!.text);
        Assert.Equal(Utils.GetColorWithHex(Utils.GetColorWithRarity(Rarity.Rare)), view.cover!.color);
        Assert.False(view.textStat!.gameObject.activeSelf);

        // The same view is filled again, so the name label must switch from hidden to shown on
        // reuse.
        view.SetData(Row(type, 10f), upgrade, true, Rarity.Rare);
        Assert.True(view.textStat.gameObject.activeSelf);
        Assert.Equal(UIServices.StatName(type), view.textStat.text);
    }

    [Fact]
    public void A_weapons_detail_shows_its_main_damage_and_bonus_apart_from_its_other_shown_stats()
    {
        ModeManager.SetMode(GameMode.Campaign);
        var weapon = new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Common);
        var root = new GameObject("Feature");
        var main = root.AddComponent<UIStatMainItem>();
        main.panelStatMain = new GameObject("Main");
        main.textStatMain = UIBuild.Text("Main", root.transform, 0, 0, 100, 40);
        main.textValueAffect = UIBuild.Text("Affect", root.transform, 0, 0, 100, 40);
        main.SetData(weapon);
        Assert.Equal("5", main.textStatMain.text);
        Assert.Equal("+100%", main.textValueAffect.text);

        var shown = UIInfoStatIngame.ShownStats(weapon).Select(s => s.statType).ToList();
        // Base damage already stands in the main panel, so listing it here would show it twice.
        Assert.DoesNotContain(StatType.BaseDamage, shown);
        Assert.Contains(StatType.Range, shown);
        Assert.All(shown, t => Assert.True(Qorv.Battle.Units.StatManager.IsShowUser(t)));

        // Reusing the component after a weapon proves that an artifact switches the panel off.
        main.SetData(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common));
        Assert.False(main.panelStatMain.activeSelf);
    }
}
