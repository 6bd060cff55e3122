/*
 * Checks the records kept during a battle: the inventory with its merging, the crystal wallet, the
 * level-up counter and the saved map snapshot. A test reaches its record through Record, starts
 * collecting events with Listen, makes its calls and then reads the state back. Listen goes right
 * before the calls being counted, so that its list holds no earlier events. Where the stored form
 * matters, the tests compare the text in Prefs or call Rebuild and fetch the record again.
 */
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;

namespace Qorv.Tests.Records;

public class BattleRecordTests : RecordsTestBase
{
    private static PlayerInventoryBattle Inventory => Record<PlayerInventoryBattle>();
    private static PlayerMoneyBattle Crystals => Record<PlayerMoneyBattle>();

    /// <summary>
    /// Crates of the same id and rarity share one entry, so the second add raises its number to 2
    /// and uses up no instance number. That leaves 2 and 3 for the weapons, which do not stack.
    /// Four adds give three events because the last one passes false.
    /// </summary>
    [Fact]
    public void CratesStackAndWeaponsGetConsecutiveInstanceNumbers()
    {
        var seen = Listen(GameEvents.ChangeCrate, GameEvents.ChangeWeapon);
        Inventory.AddItem(ResourceType.Item, 1, 1, Rarity.Rare, true);
        Inventory.AddItem(new ItemResource(ResourceType.Item, 1, 1, Rarity.Rare), true);
        Inventory.AddItem(ResourceType.Weapon, 3, 1, Rarity.Common, true);
        Inventory.AddItem(new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Common), false);

        Assert.Equal(2, Inventory.GetItem(ResourceType.Item, 1, Rarity.Rare)!.number);
        Assert.Equal([2L, 3L], Inventory.GetItems(ResourceType.Weapon, 3).Select(w => w.idInventory));
        Assert.Equal([GameEvents.ChangeCrate, GameEvents.ChangeCrate, GameEvents.ChangeWeapon], seen.Select(s => s.Name));
        Assert.Equal((3, Rarity.Common), seen[2].Data);
    }

    [Fact]
    public void CombiningTwoEqualWeaponsMakesOneOfTheNextRarity()
    {
        Inventory.AddItem(ResourceType.Weapon, 3, 1, Rarity.Common, false);
        Inventory.AddItem(ResourceType.Weapon, 3, 1, Rarity.Common, false);
        var seen = Listen(GameEvents.ChangeWeapon);

        // The sources hold instance numbers 1 and 2; the merged weapon gets a new one, 3, instead
        // of inheriting either. Three events fit two entries leaving and one arriving. The later
        // merge is refused since one Uncommon copy makes no pair, and the refusal has to leave
        // that copy in place.
        Assert.True(Inventory.CombineItem(new ItemResource(ResourceType.Weapon, 3, Rarity.Common)));

        var merged = Assert.Single(Inventory.GetItems());
        Assert.Equal((Rarity.Uncommon, 3L), (merged.rarity, merged.idInventory));
        Assert.Equal(3, seen.Count);
        Assert.False(Inventory.CombineItem(merged));
        Assert.Single(Inventory.GetItems());
    }

    [Fact]
    public void OnlyWeaponsWithATableRowForTheNextRarityCanMerge()
    {
        LoadResourceController.Source = new Qorv.Engine.Assets.FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        // Takes the highest rarity from the weapon's own table rows, so the check still holds when
        // rarities are added to or removed from the table.
        var top = LoadResourceController.GetWeaponStatsCollection()!.Peek(0)!.stats.rarityDatas.Max(r => r.rarity);
        Inventory.AddItem(ResourceType.Weapon, 0, 1, Rarity.Common, false);
        Inventory.AddItem(ResourceType.Weapon, 0, 1, top, false);

        // One held copy is enough for a yes here: CanCombineItem does not ask for the pair that a
        // merge uses up.
        Assert.True(Inventory.CanCombineItem(new ItemResource(ResourceType.Weapon, 0, Rarity.Common)));
        Assert.False(Inventory.CanCombineItem(new ItemResource(ResourceType.Weapon, 0, top)));
        Assert.False(Inventory.CanCombineItem(new ItemResource(ResourceType.Weapon, 0, Rarity.Uncommon))); // none held
        Assert.False(Inventory.CanCombineItem(new ItemResource(ResourceType.Artifact, 0, Rarity.Common)));
    }

    [Fact]
    public void RemovingStacksAndUnknownMoneyIds()
    {
        Inventory.AddItem(ResourceType.Artifact, 4, 3, Rarity.Common, false);
        Inventory.RemoveItem(ResourceType.Artifact, 4, 3, Rarity.Common);
        Assert.Empty(Inventory.GetItems());

        var before = Prefs.GetString("PlayerInventoryBattle");
        var seen = Listen(GameEvents.ChangeArtifact);
        // The overload with separate arguments stops when no entry matches, while the one taking
        // an ItemResource raises ChangeArtifact even then. Neither alters the stored text, which
        // the comparison with before proves.
        Inventory.RemoveItem(ResourceType.Artifact, 4, 1, Rarity.Common); // no entry: nothing at all
        Assert.Empty(seen);
        Inventory.RemoveItem(new ItemResource(ResourceType.Artifact, 4, 1)); // no entry: still the event
        Assert.Single(seen);
        Assert.Equal(before, Prefs.GetString("PlayerInventoryBattle"));

        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Inventory.AddItem(ResourceType.Money, (int)MoneyType.Exp, 1, Rarity.Common, true));
        Assert.Equal("resourceId", ex.ParamName);
    }

    [Fact]
    public void RunWalletNoticesTotalsAndFloor()
    {
        var seen = Listen(GameEvents.ChangeCandy);
        Crystals.AddOne(MoneyType.Crystal, 10);
        Crystals.AddOne(MoneyType.Crystal, 5);
        Crystals.AddOne(MoneyType.Crystal, 5);
        // Three adds totalling 20 crystals give two quest notices of 1, so the notices do not
        // simply follow the adds.
        Assert.Equal([(SubjectType.CollectCandy, 1), (SubjectType.CollectCandy, 1)], Quests);

        // SubOne stops at zero, yet the spend total takes the full 100 although 20 were held.
        // SubManyMoney has no floor: 0 - 4 gives -4. That makes 104 spent against 10 + 5 + 5 = 20
        // gained, and both totals outlive ClearData.
        Crystals.SubOne(MoneyType.Crystal, 100);
        Assert.Equal(0, Crystals.GetMoney(MoneyType.Crystal).number);
        Crystals.SubManyMoney([new Resource(ResourceType.Money, 3, 4)]);
        Assert.Equal(-4, Crystals.GetMoney(MoneyType.Crystal).number);

        Crystals.ClearData();
        Assert.Equal((104, 20), (Crystals.GetTotalSpend(), Crystals.GetTotalAchieve()));
        Assert.Equal(5, seen.Count);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Crystals.AddOne(MoneyType.Gold, 1));
        Assert.Equal("moneyType", ex.ParamName);
    }

    [Fact]
    public void LevelUpsAndSnapshot()
    {
        var seen = Listen(GameEvents.PlayerLevelUp);
        var levels = Record<PlayerLevelBattle>();
        // Decreasing at zero leaves the counter at zero, which is why one increase ends at 1 and
        // not at 0.
        levels.DecreaseLevelUp();
        levels.IncreaseLevelUp();
        Assert.Equal((1, 1), (levels.GetCountLevelUp(), seen.Count));

        var map = Record<PlayerSaveMapBattle>();
        Assert.Equal((-1, Rarity.Common), map.GetWeaponId());
        map.SetData(1, 2, 3, 4, 5, [], [new ItemResource(ResourceType.Weapon, 3, 1)], new Resource(ResourceType.Money, 3, 70),
            6, Rarity.Rare, 7, Rarity.Unique, 8, Rarity.Legend, 99, 12);
        // Rebuild acts as a restart, so the values below have to come from storage. The variable
        // is assigned again because it would otherwise still point at the earlier record.
        Rebuild();
        map = Record<PlayerSaveMapBattle>();
        Assert.Equal((1, 2, 3), map.GetMapData());
        Assert.Equal((8, Rarity.Legend, 99L), map.GetSkillId());
        Assert.Equal(70, map.GetCrystalData().number);

        // Clearing resets the map and the skill to -1 but keeps the pet id.
        map.ClearData();
        Assert.Equal(12, map.GetPetId());
        Assert.Equal((-1, -1, -1), map.GetMapData());
        Assert.Equal((-1, Rarity.Common, -1L), map.GetSkillId());
    }
}
