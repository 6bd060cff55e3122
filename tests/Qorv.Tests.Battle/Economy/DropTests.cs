/*
 * Checks how drops are counted, thrown, collected and paid out. DropRuleTests covers the two pure
 * calculations, the count and the flight path. PickupTests runs a battle per test: Drop places a
 * pickup, frames are stepped until it goes inactive, which marks it as claimed, and then the
 * crystals, health, inventory or feed are compared with values read before. Effects that change a
 * pickup's reward are put on the hero first with Give.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Tests.Flow;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Economy;

public sealed class DropRuleTests
{
    /// <summary>
    /// The whole part of the rate is certain and the fraction is the chance of one more, met by a
    /// draw at or below it: 2.5 gives 3 on a draw of 0.5 and 2 on 0.51. A rate of 3 stays 3 even on
    /// a draw of 0, because there is no fraction to meet.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.5f, 3)]
    [InlineData(2.5f, 0.51f, 2)]
    [InlineData(3f, 0f, 3)]
    [InlineData(3f, 1f, 3)]
    [InlineData(0.3f, 0.3f, 1)]
    [InlineData(0.3f, 0.31f, 0)]
    [InlineData(0f, 0f, 0)]
    [InlineData(1f, 1f, 1)]
    public void ARateIsACountPlusTheChanceOfOneMore(float rate, float draw, int expected) =>
        Assert.Equal(expected, CharacterItemDrop.CountFor(rate, draw));

    /// <summary>
    /// Each row holds the progress, the share of the ground distance covered and the height. The
    /// ground spot is reached at 0.25 and kept from then on, while the height goes on rising and
    /// falling.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 1.5f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(1f, 1f, 0f)]
    public void AThrowReachesItsSpotAfterAQuarterAndArcsAsAHeight(float progress, float share, float lift)
    {
        // The throw covers 2 units along X with a peak of 2. The expected heights fit 4 × peak × p
        // × (1 − p): at 0.25 that is 1.5, at 0.5 it is 2, and at both ends 0.
        var (ground, height) = ItemDropComponent.ThrowAt(Vector3.Zero, new Vector3(2f, 0f, 0f), 2f, progress);
        Assert.Equal(2f * share, ground.X, 3);
        Assert.Equal(lift, height, 3);
    }
}

/// <summary>Pickups in a running battle of campaign map 0.</summary>
public sealed class PickupTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The pickup is thrown from a spot to the same spot, so it lands where the test put it. The
    /// source is set with rarity Uncommon, which a crate keeps while a candy stays Common.
    /// </summary>
    private ItemDropComponent Drop(EnumBase.ItemDropType kind, Vector3 at)
    {
        var pickup = world.Battle.generator!.GetItemDrop(kind)!;
        pickup.transform.position = at;
        pickup.SetSource(CharacterType.Enemy, 0, Rarity.Uncommon);
        pickup.Throw(at, at, 1.5f);
        return pickup;
    }

    [Fact]
    public void KillsThrowPickupsOncePerLifeAndGoldOrFragmentsNever()
    {
        world.Start();
        var unit = new GameObject("victim").AddComponent<BattleEnemy>();
        var drops = Generator.DropsOf(unit);
        // The candy rate is whole, so each drop gives exactly two whatever the draw. The high gold
        // and fragment rates must not add to the count.
        drops.SetRate(candy: 2f, heart: 0f, crate: 0f, gold: 5f, fragment: 5f);
        int before = world.Battle.candies.Count;
        drops.DropItem();
        // The second call in the same life adds nothing, hence two more candies and not four.
        drops.DropItem();
        Assert.Equal(before + 2, world.Battle.candies.Count);
        // The unit's next life, however it comes back, drops again.
        unit.LoadData();
        // LoadData began a new life, so the first of these calls drops two again and the second
        // none, making four in all.
        drops.DropItem();
        drops.DropItem();
        Assert.Equal(before + 4, world.Battle.candies.Count);
    }

    [Fact]
    public void AnEnemysDeathThrowsItsCrystals()
    {
        world.Start();
        Assert.True(world.RunUntil(() => world.Battle.enemies.Count > 0, 20));
        // Trees can stand in the enemies list as well, so they are passed over.
        var enemy = world.Battle.enemies.First(e => e is not Tree);
        Generator.DropsOf(enemy).SetRate(candy: 3f, heart: 0f, crate: 0f, gold: 0f, fragment: 0f);
        int before = world.Battle.candies.Count;
        // Only the death is triggered here; the drop has to follow from it without a call to
        // DropItem.
        enemy.Die();
        Assert.Equal(before + 3, world.Battle.candies.Count);
    }

    [Fact]
    public void PickupsInsideTheRadiusFlyToTheHeroAndPayOnArrival()
    {
        world.Start();
        var hero = world.Battle.mainCharacter!;
        var trade = world.Battle.tradeItem!;
        long crystals = trade.numberCrystal;
        // One candy lies 1.5 away, inside the collecting radius, and the other 9 away, outside it.
        // Only the first may fly and pay.
        var near = Drop(EnumBase.ItemDropType.Candy, hero.transform.position + new Vector3(1.5f, 0f, 0f));
        var far = Drop(EnumBase.ItemDropType.Candy, hero.transform.position + new Vector3(9f, 0f, 0f));
        // Read while the pickup is still live, since after the claim its object is inactive and
        // may be used again.
        int value = near.myValue;
        Assert.True(value > 0);
        Assert.True(world.RunUntil(() => !near.gameObject.activeSelf, 5));
        Assert.Equal(crystals + value, trade.numberCrystal);
        Assert.True(far.gameObject.activeSelf);
        Assert.False(far.isMagnet);
        // The feed's last line is its newest, so it has to show the amount just paid.
        Assert.Equal("Collect (+" + value + ")", PanelCollect.Feed!.LineText(PanelCollect.Feed.LineCount - 1));
    }

    /// <summary>
    /// Notes the effects instead of playing them. A null Follow means the effect was played at a
    /// fixed place, otherwise it names the transform it stays with.
    /// </summary>
    private sealed class RecordingFx : IBattleFx
    {
        public readonly List<(string Name, Transform? Follow)> played = new();
        public void Play(string name, Vector3 position, float degrees) => played.Add((name, null));
        public void Play(string name, Vector3 position, Transform follow) => played.Add((name, follow));
    }

    [Fact]
    public void AClaimPopsTheCrystalWhereItLandsAndAHeartGlowsOnTheHero()
    {
        world.Start();
        var fx = new RecordingFx();
        // The effect player is held by the shared game services, so the old one is kept and put
        // back in the finally block.
        var previous = BattleFx.Player;
        GameServices.Current.BattleEffects = fx;
        try
        {
            var hero = world.Battle.mainCharacter!;
            var candy = Drop(EnumBase.ItemDropType.Candy, hero.transform.position + new Vector3(1f, 0f, 0f));
            var heart = Drop(EnumBase.ItemDropType.Heart, hero.transform.position + new Vector3(-1f, 0f, 0f));
            Assert.True(world.RunUntil(() => !candy.gameObject.activeSelf && !heart.gameObject.activeSelf, 5));
            world.Host.Step();
            Assert.Contains(("impact_candy", (Transform?)null), fx.played);
            Assert.Contains(("fx_health", (Transform?)hero.transform), fx.played);
            // One pop for each claim: the heart plays impact_candy too, besides its glow on the
            // hero.
            Assert.Equal(2, fx.played.Count(p => p.Name == "impact_candy"));
        }
        finally
        {
            GameServices.Current.BattleEffects = previous;
        }
    }

    [Fact]
    public void APickedCrateEntersTheBattleInventory()
    {
        world.Start();
        var hero = world.Battle.mainCharacter!;
        var crate = Drop(EnumBase.ItemDropType.Crate, hero.transform.position);
        Assert.Equal(Rarity.Uncommon, crate.rarity);
        // It glows in its rarity's colour on the floor.
        var glow = new Qorv.Engine.Drawing.MaterialPropertyBlock();
        // The colour is read back from the renderer's property block, so this checks what is
        // really set for drawing.
        crate.spriteRenderer!.GetPropertyBlock(glow);
        Assert.Equal(Utils.GetColorWithHex(Utils.GetColorWithRarity(Rarity.Uncommon)), glow.GetColor(Qorv.Engine.Drawing.MaterialPropertyBlock.OutlineColorProperty));
        Assert.True(world.RunUntil(() => !crate.gameObject.activeSelf, 5));
        // The crate is stored under its id together with its rarity, so a crate filed under
        // another rarity would not be found here.
        Assert.Equal(crate.myValue, DataPlayer.GetModule<PlayerInventoryBattle>().GetItem(ResourceType.Item, TradeItemInBattle.CrateId, Rarity.Uncommon)!.number);
    }

    /// <summary>
    /// Puts the effect straight into the hero's list for the Start trigger. The same instance is
    /// returned, so a test can later recognise it by reference.
    /// </summary>
    private EffectData Give(EffectID id, params (EnumBase.EffectParam Param, float Value)[] values)
    {
        var record = new EffectData
        {
            effectId = id,
            triggerType = TriggerType.Start,
            effectParamConfigs = values.Select(v => new EffectParamConfig { param = v.Param, value = v.Value }).ToArray(),
        };
        world.Battle.mainCharacter!.CharacterEffectController.GetEffectDatas(TriggerType.Start).Add(record);
        return record;
    }

    /// <summary>
    /// Steps the battle until the pickup has been claimed, and fails if that does not happen within
    /// the limit.
    /// </summary>
    private void Collect(ItemDropComponent pickup) =>
        Assert.True(world.RunUntil(() => !pickup.gameObject.activeSelf, 5));

    public enum CandyEnemies { None, One }

    // The candy effects run in order: twice the grant, a strike on the first live enemy with the effect's damage
    // type, then the heal; with nobody to strike the heal does not run for that candy.
    [Theory]
    [InlineData(false, false, true, CandyEnemies.One, 1, false, true)]
    [InlineData(true, false, false, CandyEnemies.One, 2, false, false)]
    [InlineData(false, true, true, CandyEnemies.One, 1, true, true)]
    [InlineData(false, true, true, CandyEnemies.None, 1, false, false)]
    public void TheCandyEffectsGrantTwiceStrikeWithTheirDamageTypeAndHealInThatOrder(
        bool twice, bool strike, bool heal, CandyEnemies enemies, int grants, bool struck, bool healed)
    {
        world.Start();
        var hero = world.Battle.mainCharacter!;
        // Keep the wave's own enemies out of the way: the strike goes to the one this test places.
        foreach (var standing in world.Battle.enemies.ToArray()) standing.DoReturnPool(0f);
        BattleEnemy? target = null;
        if (enemies == CandyEnemies.One)
        {
            target = new GameObject("target").AddComponent<BattleEnemy>();
            // Well clear of the hero, so that nothing but the strike should hurt it; the strike
            // has to reach it even at this distance.
            target.transform.position = hero.transform.position + new Vector3(30f, 0f, 0f);
            target.LoadData();
            Assert.Contains(target, world.Battle.enemies);
        }
        // A chance of 100 makes the effect certain, so no random draw decides a row.
        if (twice) Give(EffectID.PickDoubleMaterial, (EnumBase.EffectParam.Chance, 100f));
        // The hero's health (100) as the damage type kills the 10-health target; a plain hit of its 0 damage would not.
        if (strike) Give(EffectID.DealDamageWhenPickCandy, (EnumBase.EffectParam.Chance, 100f), (EnumBase.EffectParam.StatType, (float)StatType.Hp));
        var healing = heal ? Give(EffectID.HealingWhenPickCandy) : null;
        // The battle world gives the hero a recording controller, whose Ran list shows which
        // effects were carried out.
        var effects = (Qorv.Tests.Units.RecordingEffects)hero.CharacterEffectController;
        long crystals = world.Battle.tradeItem!.numberCrystal;

        var candy = Drop(EnumBase.ItemDropType.Candy, hero.transform.position + new Vector3(1f, 0f, 0f));
        int value = candy.myValue;
        // Claimed in this frame, so no wave enemy arrives meanwhile.
        Assert.Equal(enemies == CandyEnemies.One ? 1 : 0, world.Battle.enemies.Count);
        // Setting the collector and claiming at once skips the flight and its frames.
        candy.SetCharacter(hero);
        candy.ClaimItem();

        // With the doubling effect grants is 2, so a candy worth 5 would add 10 crystals.
        Assert.Equal(crystals + grants * value, world.Battle.tradeItem.numberCrystal);
        if (target is not null) Assert.Equal(struck, target.state.isDead || target.CharacterStatController.Health.StatCurrentValue <= 0f);
        // The heal is matched by reference. In the last row it was given but must not have run,
        // because the strike before it found no enemy.
        Assert.Equal(healed, effects.Ran.Any(r => ReferenceEquals(r.Effect, healing)));
    }

    [Fact]
    public void AHeartHealsItsAmountPlusTheHeartBonus()
    {
        world.Start();
        var hero = world.Battle.mainCharacter!;
        Give(EffectID.BonusHpConsumable, (EnumBase.EffectParam.Number, 7f));
        // Health starts at half so that the heal has room to show. The expected sum is still
        // capped at the full 100.
        hero.CharacterStatController.Health.StatCurrentValue = 50f;
        var heart = Drop(EnumBase.ItemDropType.Heart, hero.transform.position + new Vector3(1f, 0f, 0f));
        int value = heart.myValue;
        Collect(heart);
        Assert.Equal(Math.Min(100f, 50f + value + 7f), hero.CharacterStatController.Health.StatCurrentValue);
    }

    [Fact]
    public void ACrateWithTheCrateBonusAddsItsCrystalsToTheLiveCounter()
    {
        world.Start();
        var hero = world.Battle.mainCharacter!;
        // The bonus is cut down to a whole number: 4.9 adds 4 crystals, not 5.
        Give(EffectID.BonusCandyWhenPickCrate, (EnumBase.EffectParam.Number, 4.9f));
        long crystals = world.Battle.tradeItem!.numberCrystal;
        var crate = Drop(EnumBase.ItemDropType.Crate, hero.transform.position);
        Collect(crate);
        Assert.Equal(crystals + 4, world.Battle.tradeItem.numberCrystal);
    }

    [Fact]
    public void APickupFliesToItsFirstCollectorOnly()
    {
        world.Start();
        var hero = world.Battle.mainCharacter!;
        var other = new GameObject("other").AddComponent<BattleEnemy>();
        other.transform.position = hero.transform.position + new Vector3(20f, 0f, 0f);
        // Ten units away is beyond the collecting radius, so the calls below, and not closeness,
        // decide who collects it.
        var candy = Drop(EnumBase.ItemDropType.Candy, hero.transform.position + new Vector3(10f, 0f, 0f));
        candy.SetCharacter(hero);
        // The second collector must be ignored, since the pickup already has one.
        candy.SetCharacter(other);
        Assert.Same(hero, candy.myCharacter);
        Collect(candy);
    }

    [Fact]
    public void TheFeedKeepsTheFiveNewestLines()
    {
        world.Start();
        var feed = PanelCollect.Feed!;
        // Two lines: the newer at the bottom place, the older one step above it.
        feed.ReceivedItem(ResourceType.Money, (int)MoneyType.Crystal, 1, Rarity.Common);
        feed.ReceivedItem(ResourceType.Money, (int)MoneyType.Crystal, 2, Rarity.Common);
        // The newest line sits at the bottom and older ones stack upwards by one step. With five
        // places 44 apart the bottom is 176, so two lines stand at 132 and 176.
        const float bottom = (PanelCollect.MaxLines - 1) * PanelCollect.LineStep;
        Assert.Equal([bottom - PanelCollect.LineStep, bottom], [feed.LineY(0), feed.LineY(1)]);
        // Six lines have now been received and five are kept, so the first, "+1", has fallen out
        // and "+2" is the oldest.
        for (int i = 3; i <= 6; i++) feed.ReceivedItem(ResourceType.Money, (int)MoneyType.Crystal, i, Rarity.Common);
        Assert.Equal(5, feed.LineCount);
        Assert.Equal("Collect (+2)", feed.LineText(0));
        Assert.Equal("Collect (+6)", feed.LineText(4));
        // The oldest of the five stands at the top place, four steps above the newest.
        Assert.Equal([0f, 44f, 88f, 132f, 176f], Enumerable.Range(0, 5).Select(feed.LineY));
        Assert.Throws<ArgumentOutOfRangeException>(() => feed.ReceivedItem(ResourceType.Weapon, 1, 1, Rarity.Common));
    }

    [Fact]
    public void AFragmentTakesTheDropRarityOfItsSourceWhereACrystalStaysCommon()
    {
        world.Start();
        var candy = Drop(EnumBase.ItemDropType.Candy, Vector3.Zero);
        // Map 6's trees drop Uncommon fragments.
        ModeManager.SetStageSelect(0, 5);
        var fragment = new GameObject("fragment").AddComponent<ItemDropComponent>();
        fragment.type = EnumBase.ItemDropType.Fragment;
        // Legend is passed in, yet the map's own drop rarity for trees decides the result.
        fragment.SetSource(CharacterType.Tree, 0, Rarity.Legend);
        Assert.Equal(Rarity.Uncommon, fragment.rarity);
        Assert.Equal(Rarity.Common, candy.rarity);
    }

    [Fact]
    public void AnUnexpectedDropSourceDropsNothingAndLogsADataError()
    {
        world.Start();
        // The expected error is announced before the call that logs it. The lookup then returns 0
        // instead of throwing, so a source without an amount drops nothing.
        world.Host.ExpectLoggedErrors("Data error: Npc 0 has no Candy drop amount");
        Assert.Equal(0, InfoManager.GetItemDropNumberOrNone(CharacterType.Npc, EnumBase.ItemDropType.Candy, 0));
        Assert.Contains(world.Errors, e => e.Contains("Data error") && e.Contains("Npc"));
    }
}
