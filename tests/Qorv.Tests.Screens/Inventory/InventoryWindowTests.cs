/*
 * Drives the inventory, the account level-up and the pet panel through a real UIController and the
 * software renderer, checking texts and states on the way and saving pictures. Each test calls
 * Start for fresh records, the packaged tables and an error-collecting log, grants the items it
 * needs, then uses Open to show a tab and let it settle. The log sink, the records, the language
 * and the table source are shared static state, so each test puts the sink back itself and Dispose
 * resets the rest of the shared services.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.Tests.Text;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Tests.Inventory;

/// <summary>
/// The inventory window over the packaged tables, drawn through the software renderer: the weapon tab (kept as
/// out/inventory-weapon.png, and in German as out/inventory-weapon-de.png) and the hero tab (out/inventory-hero.png).
/// </summary>
public sealed class InventoryWindowTests : IDisposable
{
    private readonly Qorv.Tests.UI.ScreenState state = new();

    public void Dispose()
    {
        state.Restore();
        ManagerSingletons.ResetAll();
        GameServices.Reset();
        EngineRuntime.Reset();
    }

    /// <summary>
    /// Runs 40 frames before looking the window up, so that callers read it, and shoot it, after
    /// its opening has had time to play.
    /// </summary>
    private static InventoryWindow Open(UIController hub, SoftwareScreen screen, TabInventory tab)
    {
        hub.ShowInventory(tab);
        screen.RunFrames(40);
        return (InventoryWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.InventoryWindow)!;
    }

    // The packaged tables over an empty store, errors collected, the hub started.
    private static UIController Start(List<string> errors, out Action<Qorv.Engine.Diagnostics.LogLevel, string> sink)
    {
        Icons.Atlas = null!;
        // The store goes in before ReInit so that the records are built over the empty one, and
        // the cache is cleared after the source changes so that no table loaded from an earlier
        // source is served.
        Prefs.Install(new MemoryPreferenceStore());
        DataPlayer.ReInit();
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        LoadResourceController.ClearCache();
        // The previous sink is handed out because the caller has to put it back. The replacement
        // keeps lines of level Error and above and drops the others.
        sink = Qorv.Engine.Diagnostics.Log.Sink;
        Qorv.Engine.Diagnostics.Log.Sink = (level, line) => { if (level >= Qorv.Engine.Diagnostics.LogLevel.Error) errors.Add(line); };
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();
        return hub;
    }

    [Fact]
    public void TheWeaponTabListsEveryWeaponOwnedFirstAndUpgradesTheFirstWithCopiesAndGold()
    {
        using var screen = new SoftwareScreen();
        var errors = new List<string>();
        var hub = Start(errors, out var sink);

        // Three copies of the rifle and enough gold for one level.
        var owned = DataPlayer.GetModule<PlayerInventory>();
        InventoryService.AddItemNewbie();
        owned.AddItem(ResourceType.Weapon, 2, 3, "test", "", false);
        DataPlayer.GetModule<PlayerMoney>().SetOne(MoneyType.Gold, 1000);

        var window = Open(hub, screen, TabInventory.Weapon);
        var list = window.weaponList!;
        // The list has one entry for each group of the rank table, so weapons not owned are listed
        // too.
        Assert.Equal(LoadResourceController.GetWeaponRankCollection<ItemRankCollection>()!.dataGroups.Length, list.data.Count);
        Assert.Equal(2, list.data[0].id); // the only one that can rise sorts first
        // Counts the owned weapons at the head of the list; the next check then allows none after
        // them. Owned, owned, not owned, owned would give 2 and fail on the fourth.
        var ownedCount = list.data.TakeWhile(w => InventoryService.IsOwnerItem(ResourceType.Weapon, w.id)).Count();
        Assert.All(list.data.Skip(ownedCount), w => Assert.False(InventoryService.IsOwnerItem(ResourceType.Weapon, w.id)));
        Assert.Same(list.data[0], window.currentData);
        // Copies held over copies the next level needs: 3 held, 1 needed.
        Assert.Equal("3/1", window.weaponPanel!.textExp!.text);
        Assert.Equal("x3", window.weaponPanel.itemView!.value!.text); // the copies held, shown above one
        using (screen.Shot("inventory-weapon.png")) { }

        window.UpgradeItem();
        screen.RunFrames(2);
        // The level took 1 of the 3 copies and 200 of the 1000 gold. That leaves 2 copies against
        // the 2 the next level asks for, and 800 gold.
        Assert.Equal(1, owned.GetItem(ResourceType.Weapon, 2)!.level);
        Assert.Equal("2/2", window.weaponPanel.textExp.text);
        Assert.Equal(800, DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.Gold).number);
        // The effect must be on 2 frames after the upgrade and have switched itself off 40 frames
        // later.
        Assert.True(window.weaponPanel.levelUpEffect!.activeSelf);
        screen.RunFrames(40);
        Assert.False(window.weaponPanel.levelUpEffect.activeSelf);

        // Heroes: the free ones first; a gem hero shows its price with the gem icon.
        window = Open(hub, screen, TabInventory.Character);
        var heroes = window.heroList!.data;
        Assert.True(InventoryService.IsOwnerItem(ResourceType.Character, heroes[0].id));
        Assert.Equal("Owned", window.heroCost!.text);
        // First throws when no hero is sold for gems, so the packaged table must hold at least
        // one.
        var gemHero = heroes.First(h => InventoryService.GetUnlockType(h.id) == UnlockType.PurchaseByGem);
        window.heroList.SelectItem(gemHero);
        Assert.True(window.buttonBuy!.interactable);
        Assert.True(window.heroCostIcon!.gameObject.activeSelf);
        // Every hero's rows, its premium ones included, stay inside the hero panel, above the heroes' cells.
        foreach (var hero in heroes)
        {
            window.heroList.SelectItem(hero);
            // The rows must fit the height of their container; the message names the hero whose
            // rows are too tall.
            foreach (var rows in new RowPanel[] { window.heroSpecialStats!, window.heroMainStats! })
                Assert.True(rows.RowsHeight <= rows.container!.sizeDelta.Y, $"hero {hero.id}: rows {rows.RowsHeight} tall in a panel of {rows.container.sizeDelta.Y}");
        }
        window.heroList.SelectItem(heroes[0]);
        using (screen.Shot("inventory-hero.png")) { }

        // The language is changed in two places, the localization and the renderer's text, and the
        // window is closed and opened again so that it is filled with the German strings.
        LanguageSettings.Choose(SystemLanguage.German);
        screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
        hub.CloseAllWindow();
        Open(hub, screen, TabInventory.Weapon);
        using (screen.Shot("inventory-weapon-de.png")) { }
        Assert.Equal(0, screen.Text.Missing.Count);

        // The account's level-up over the home (out/account-level-up.png).
        hub.CloseAllWindow();
        hub.ShowLevelUpAccount(2, 3, [new Reward(ResourceType.Money, (int)MoneyType.Gold, 300), new Reward(ResourceType.Money, (int)MoneyType.Gem, 16), new Reward(ResourceType.Money, (int)MoneyType.SkillPoint, 1)]);
        screen.RunFrames(60);
        using (screen.Shot("account-level-up.png")) { }
        // The old sink goes back before the last check, so the log is restored even when that
        // check fails.
        Qorv.Engine.Diagnostics.Log.Sink = sink;
        Assert.Empty(errors);
    }

    // The pet tab with the pup owned and the owl shown (out/inventory-pet.png, in German out/inventory-pet-de.png),
    // and the loadout's pet panel on the store's drake (out/select-pet.png).
    [Fact]
    public void ThePetTabAndThePetPanelShowThePetTheirStatsAndSkill()
    {
        using var screen = new SoftwareScreen();
        var errors = new List<string>();
        var hub = Start(errors, out var sink);
        ShellTemplates.RegisterManagers();
        // Pet 0 is the only one granted, so pets 1 and 2 below are shown as not owned.
        DataPlayer.GetModule<PlayerInventory>().AddItem(ResourceType.Pet, 0, 0, "test", "", false);

        var window = Open(hub, screen, TabInventory.Pet);
        window.petScreen!.petList!.SelectItem(new ItemResource(ResourceType.Pet, 1, 0, Rarity.Common));
        screen.RunFrames(2);
        // Pet 1 is not owned, so the buy button shows, and the price text carries the unlock
        // condition in place of a price.
        Assert.True(window.petScreen.buttonBuy!.gameObject.activeSelf);
        Assert.Equal("Clear world 1 map 5", window.petScreen.textPrice!.text);
        using (screen.Shot("inventory-pet.png")) { }

        LanguageSettings.Choose(SystemLanguage.German);
        screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
        hub.CloseAllWindow();
        window = Open(hub, screen, TabInventory.Pet);
        window.petScreen!.petList!.SelectItem(new ItemResource(ResourceType.Pet, 1, 0, Rarity.Common));
        screen.RunFrames(2);
        using (screen.Shot("inventory-pet-de.png")) { }
        Assert.Equal(0, screen.Text.Missing.Count);

        // Back to English in both places, since the German shots are done and the panel is drawn
        // in English.
        LanguageSettings.Choose(SystemLanguage.English);
        screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
        hub.CloseAllWindow();
        hub.ShowSelectPetPanel();
        screen.RunFrames(40);
        var panel = (SelectPetPanel)hub.Frame!.panelLayer!.GetScreen(ScreenIds.SelectPetPanel)!;
        panel.screen!.petList!.SelectItem(new ItemResource(ResourceType.Pet, 2, 0, Rarity.Common));
        screen.RunFrames(2);
        // Pet 2 is not owned either; the panel marks that with its lock, where the tab shows a buy
        // button.
        Assert.True(panel.screen.panelLock!.activeSelf);
        using (screen.Shot("select-pet.png")) { }
        Qorv.Engine.Diagnostics.Log.Sink = sink;
        Assert.Empty(errors);
    }
}
