/*
 * Checks the battle market's prices and its bookkeeping of crystals, artifacts and weapons. The
 * price rules are static functions fed literal rows, while the account tests play a real battle:
 * they start the world, then buy, sell and reroll through its trade object. Crystals sit in two
 * stores, the live counter a wave pays into and the stored money the market spends from, and the
 * battle carries the sum across at each wave's end and start. Tests charge and refund the stored
 * money themselves, because the trade calls only quote prices and move items.
 */
using Qorv.Tests.Flow;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Economy;

public sealed class TradeRuleTests
{
    /// <summary>
    /// The base is price plus wave increase, and each use adds a fixed share of it: 10 + 2 = 12,
    /// then 12 + 6 = 18, then 12 + 12 = 24. Compounding would give 27 at count 2.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 0.5f, 0, 12)]
    [InlineData(10, 2, 0.5f, 1, 18)]
    [InlineData(10, 2, 0.5f, 2, 24)]
    // 1.5 x 3 x 1 + 3 = 7.5 rounds to the even 8; at count 3, 16.5 rounds to 16.
    [InlineData(2, 1, 1.5f, 1, 8)]
    [InlineData(2, 1, 1.5f, 3, 16)]
    [InlineData(0, 0, 1.5f, 4, 0)]
    public void RerollPriceGrowsByItsShareOfTheBasePerUse(long price, int perWave, float multiply, int count, int expected) =>
        Assert.Equal(expected, TradeItemInBattle.RerollPrice(new RerollData { rerollPrice = price, increasePerWave = perWave, multiplyPerUse = multiply }, count));

    /// <summary>
    /// A weapon pays back a quarter (35 gives 8.75, so 9; 10 gives 2.5, so 2; 14 gives 3.5, so 4),
    /// an artifact one and a half times its price (10.5 to 10, 13.5 to 14), and a plain item
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Weapon, 35, 9)]
    [InlineData(ResourceType.Weapon, 10, 2)]
    [InlineData(ResourceType.Weapon, 14, 4)]
    [InlineData(ResourceType.Artifact, 7, 10)]
    [InlineData(ResourceType.Artifact, 9, 14)]
    [InlineData(ResourceType.Item, 50, 0)]
    public void RecycleRoundsHalvesToEven(ResourceType type, long price, int expected) =>
        Assert.Equal(expected, TradeItemInBattle.RecycleValue(type, price));
}

/// <summary>The account over a real battle of campaign map 0.</summary>
public sealed class TradeAccountTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no battle or purchase carries over through
    /// this field.
    /// </summary>
    private readonly BattleWorld world = new();
    private static PlayerMoneyBattle Stored => DataPlayer.GetModule<PlayerMoneyBattle>();
    private static PlayerInventoryBattle Inventory => DataPlayer.GetModule<PlayerInventoryBattle>();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read it only after world.Start(), since the battle and its trade object are taken as
    /// present.
    /// </summary>
    private TradeItemInBattle Trade => world.Battle.tradeItem!;

    private void FinishWave()
    {
        world.Battle.EndWave();
        Assert.True(world.RunUntil(() => world.Battle.isFinishGame, 10));
    }

    private void NextWave()
    {
        // The condition is the call itself: it is tried again until it reports that the wave
        // started, or the limit runs out.
        Assert.True(world.RunUntil(() => world.Battle.StartNextWaveByDeveloper(), 10));
    }

    [Fact]
    public void CrystalsFromEitherStoreSurviveEverySyncPointOverThreeWaves()
    {
        world.Start();
        var trade = Trade;
        // A running ledger from whatever the battle begins with, so the test holds for any
        // starting money.
        long expected = Stored.GetMoney(MoneyType.Crystal).number;
        for (int wave = 0; wave < 3; wave++)
        {
            // During the wave: pickups feed the live counter, a kill bonus the stored money.
            trade.AddCrystal(12);
            Stored.AddOne(MoneyType.Crystal, 5);
            expected += 17;
            FinishWave();
            // Ending the wave must have added the 12 live crystals to the stored money without
            // losing the 5 paid there directly.
            Assert.Equal(expected, Stored.GetMoney(MoneyType.Crystal).number);

            // The market works on the stored money: a reroll, a purchase, a recycle.
            int reroll = trade.GetPriceReroll(0);
            Stored.SubOne(MoneyType.Crystal, reroll);
            var weapon = new ItemResource(ResourceType.Weapon, 0, 1, Rarity.Common);
            long price = trade.GetPrice(weapon.type, weapon.id, weapon.rarity);
            // A price of zero would let a lost or doubled charge pass unseen.
            Assert.True(price > 0);
            Stored.SubOne(MoneyType.Crystal, price);
            // If BuyItem took the price as well, the ledger would be short by it after the next
            // wave starts.
            Assert.True(trade.BuyItem(weapon, true, false));
            int refund = trade.RecycleItem(weapon.type, weapon.id, weapon.rarity);
            Stored.AddOne(MoneyType.Crystal, refund);
            expected += refund - reroll - price;

            NextWave();
            // The new wave must load the live counter from the stored money, or the market's
            // spending would come back.
            Assert.Equal(expected, trade.numberCrystal);
            Assert.Equal(expected, Stored.GetMoney(MoneyType.Crystal).number);
        }
    }

    [Fact]
    public void PricesCarryTheWaveTermAndCratesTheirPurchaseCount()
    {
        world.Start();
        var trade = Trade;
        var map = ModeManager.CurrentMap!;
        var weaponRow = map.WeaponPrice!.GetData(0)!.GetRarityData(Rarity.Common)!;
        // Pins the wave at 3, so the weapon's expected price carries three increases.
        trade.wave = () => 3;
        Assert.Equal(weaponRow.price + 3 * weaponRow.increasePerWave, trade.GetPrice(ResourceType.Weapon, 0, Rarity.Common));
        var crateRow = map.CratePrice!.GetData(TradeItemInBattle.CrateId)!.GetRarityData(Rarity.Common)!;
        // The wave is still 3 here, yet the crate costs its bare price: its increase counts
        // purchases, and none was made.
        Assert.Equal(crateRow.price, trade.GetPrice(ResourceType.Item, TradeItemInBattle.CrateId, Rarity.Common));
        trade.BuyItem(new ItemResource(ResourceType.Item, TradeItemInBattle.CrateId, 1, Rarity.Common), true, false);
        Assert.Equal(crateRow.price + crateRow.increasePerWave, trade.GetPrice(ResourceType.Item, TradeItemInBattle.CrateId, Rarity.Common));
    }

    [Fact]
    public void ArtifactsTakeASlotPerIdAndLevelUpCardsTakeNone()
    {
        world.Start();
        var trade = Trade;
        int slots = trade.currentSlotArtifact, all = trade.allNumberArtifact, held = Inventory.GetItem(ResourceType.Artifact).Count;
        var hp = world.Battle.mainCharacter!.CharacterStatController;
        float before = hp.GetTotalValue(StatType.Hp);
        // Artifact 1 raises health.
        trade.BuyItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), false, false);
        Assert.True(hp.GetTotalValue(StatType.Hp) > before);
        Assert.Equal((slots, all, held), (trade.currentSlotArtifact, trade.allNumberArtifact, Inventory.GetItem(ResourceType.Artifact).Count));
        trade.BuyItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), true, false);
        trade.BuyItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), true, false);
        // Two copies of one id share a slot but both count in the total.
        Assert.Equal((slots + 1, all + 2), (trade.currentSlotArtifact, trade.allNumberArtifact));
    }

    [Fact]
    public void SellingOneOfTwoStackedArtifactsTakesOnlyItsOwnStats()
    {
        world.Start();
        var trade = Trade;
        var hp = world.Battle.mainCharacter!.CharacterStatController;
        float bare = hp.GetTotalValue(StatType.Hp);
        // Artifact 1 raises health; two copies stack in one entry.
        trade.BuyItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), true, false);
        float one = hp.GetTotalValue(StatType.Hp);
        trade.BuyItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), true, false);
        float two = hp.GetTotalValue(StatType.Hp);
        // Both steps must be strict, or the sales below could remove nothing and still match.
        Assert.True(two > one && one > bare);
        var entry = Inventory.GetItem(ResourceType.Artifact, 1, Rarity.Common)!;
        Assert.Equal(2, entry.number);

        UIServices.RecycleInBattle(entry);
        Assert.Equal(one, hp.GetTotalValue(StatType.Hp), 3);
        // The entry is looked up again after the first sale instead of reusing the old reference.
        UIServices.RecycleInBattle(Inventory.GetItem(ResourceType.Artifact, 1, Rarity.Common)!);
        Assert.Equal(bare, hp.GetTotalValue(StatType.Hp), 3);
        Assert.Equal(2, trade.numberArtifactSell);
        Assert.Null(Inventory.GetItem(ResourceType.Artifact, 1, Rarity.Common));
    }

    [Fact]
    public void AWeaponMeetingFullSlotsMergesWithItsTwinOrIsRefusedWithoutAChange()
    {
        world.Start();
        var trade = Trade;
        int slots = trade.CharacterItemData!.weaponSlot;
        // Fills only the free slots, as the hero may already hold weapons.
        while (Inventory.GetItem(ResourceType.Weapon).Count < slots)
            Assert.True(trade.BuyItem(new ItemResource(ResourceType.Weapon, 1, 1, Rarity.Common), true, false));
        // Taken before the refused purchase, which must not count as a pick of weapon 2.
        int picks = world.Battle.rateCalculator!.countPickWeapon.GetValueOrDefault(2);
        Assert.False(trade.BuyItem(new ItemResource(ResourceType.Weapon, 2, 1, Rarity.Common), true, false));
        Assert.Equal(slots, Inventory.GetItem(ResourceType.Weapon).Count);
        Assert.Equal(picks, world.Battle.rateCalculator.countPickWeapon.GetValueOrDefault(2));
        // The slots are still full, but a Common twin exists, so the two become one Uncommon
        // weapon and the count stays.
        Assert.True(trade.BuyItem(new ItemResource(ResourceType.Weapon, 1, 1, Rarity.Common), true, false));
        Assert.Equal(slots, Inventory.GetItem(ResourceType.Weapon).Count);
        Assert.Contains(Inventory.GetItem(ResourceType.Weapon), w => w.id == 1 && w.rarity == Rarity.Uncommon);
    }
}
