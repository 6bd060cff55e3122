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
    private readonly IPreferenceStore previousStore = Prefs.Store;
    private readonly IAssetSource previousSource = LoadResourceController.Source;

    public void Dispose()
    {
        Qorv.Localization.Localization.Current.localCultureInfo = Locale.DefaultCultureInfo;
        Prefs.Install(previousStore);
        UIText.defaultEngine = null;
        Icons.Atlas = null!;
        LoadResourceController.Source = previousSource;
        LoadResourceController.ClearCache();
        GameServices.Reset();
        EngineRuntime.Reset();
    }

    private static InventoryWindow Open(UIController hub, SoftwareScreen screen, TabInventory tab)
    {
        hub.ShowInventory(tab);
        screen.RunFrames(40);
        return (InventoryWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.InventoryWindow)!;
    }

    [Fact]
    public void TheWeaponTabListsEveryWeaponOwnedFirstAndUpgradesTheFirstWithCopiesAndGold()
    {
        using var screen = new SoftwareScreen();
        Icons.Atlas = null!;
        Prefs.Install(new MemoryPreferenceStore());
        DataPlayer.ReInit();
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        LoadResourceController.ClearCache();
        var errors = new List<string>();
        var sink = Qorv.Engine.Diagnostics.Log.Sink;
        Qorv.Engine.Diagnostics.Log.Sink = (level, line) => { if (level >= Qorv.Engine.Diagnostics.LogLevel.Error) errors.Add(line); };

        // Three copies of the rifle and enough gold for one level.
        var owned = DataPlayer.GetModule<PlayerInventory>();
        InventoryService.AddItemNewbie();
        owned.AddItem(ResourceType.Weapon, 2, 3, "test", "", false);
        DataPlayer.GetModule<PlayerMoney>().SetOne(MoneyType.Gold, 1000);
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();

        var window = Open(hub, screen, TabInventory.Weapon);
        var list = window.weaponList!;
        Assert.Equal(LoadResourceController.GetWeaponRankCollection<ItemRankCollection>()!.dataGroups.Length, list.data.Count);
        Assert.Equal(2, list.data[0].id); // the only one that can rise sorts first
        var ownedCount = list.data.TakeWhile(w => InventoryService.IsOwnerItem(ResourceType.Weapon, w.id)).Count();
        Assert.All(list.data.Skip(ownedCount), w => Assert.False(InventoryService.IsOwnerItem(ResourceType.Weapon, w.id)));
        Assert.Same(list.data[0], window.currentData);
        Assert.Equal("3/1", window.weaponPanel!.textExp!.text);
        Assert.Equal("x3", window.weaponPanel.itemView!.value!.text); // the copies held, shown above one
        using (screen.Shot("inventory-weapon.png")) { }

        window.UpgradeItem();
        screen.RunFrames(2);
        Assert.Equal(1, owned.GetItem(ResourceType.Weapon, 2)!.level);
        Assert.Equal("2/2", window.weaponPanel.textExp.text);
        Assert.Equal(800, DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.Gold).number);
        Assert.True(window.weaponPanel.levelUpEffect!.activeSelf);
        screen.RunFrames(40);
        Assert.False(window.weaponPanel.levelUpEffect.activeSelf);

        // Heroes: the free ones first; a gem hero shows its price with the gem icon.
        window = Open(hub, screen, TabInventory.Character);
        var heroes = window.heroList!.data;
        Assert.True(InventoryService.IsOwnerItem(ResourceType.Character, heroes[0].id));
        Assert.Equal("Owned", window.heroCost!.text);
        var gemHero = heroes.First(h => InventoryService.GetUnlockType(h.id) == UnlockType.PurchaseByGem);
        window.heroList.SelectItem(gemHero);
        Assert.True(window.buttonBuy!.interactable);
        Assert.True(window.heroCostIcon!.gameObject.activeSelf);
        window.heroList.SelectItem(heroes[0]);
        using (screen.Shot("inventory-hero.png")) { }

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
        Qorv.Engine.Diagnostics.Log.Sink = sink;
        Assert.Empty(errors);
    }
}
