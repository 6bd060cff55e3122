/*
 * Checks hero bonuses that depend on what the run holds: weapon copies, distinct weapons, weapon
 * types, artifacts and crystals, along with stat conversion on a weapon. FakeHoldings takes the
 * place of the run's holdings and is edited by hand, which notifies nobody. A test therefore
 * changes the holdings first, then emits the matching event on EventBus, and only then reads the
 * hero's stat. Copy builds a weapon whose parent is the hero, so effects loaded on the weapon can
 * raise the hero's stats.
 */
using Qorv.Engine.Events;
using P = Qorv.Data.EnumBase.EffectParam;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

/// <summary>Run holdings a test sets by hand: live weapons and inventory entries by id, artifacts, crystals.</summary>
internal sealed class FakeHoldings : IRunHoldings
{
    /// <summary>
    /// Holds one entry per live copy, so an id repeats as often as the weapon is held.
    /// </summary>
    public readonly List<int> Live = new();
    public readonly List<int> Inventory = new();
    public readonly Dictionary<int, WeaponType> Types = new();
    public int LiveWeapons(int weaponId) => Live.Count(id => id == weaponId);
    /// <summary>
    /// An id with no entry in Types counts as the enum's zero value, so a test that asks by type
    /// should register its ids.
    /// </summary>
    public int LiveWeapons(WeaponType weaponType) => Live.Count(id => Types.GetValueOrDefault(id) == weaponType);
    /// <summary>
    /// Overwrites the caller's list and keeps duplicates; counting distinct ids is left to the
    /// effect.
    /// </summary>
    public void InventoryWeapons(List<int> ids)
    {
        ids.Clear();
        ids.AddRange(Inventory);
    }
    public int ArtifactsHeld { get; set; }
    public int ArtifactsSold { get; set; }
    public long Crystals { get; set; }
}

public class WeaponSetEffectTests : AbilityFixture
{
    private readonly FakeHoldings holdings = new();

    public WeaponSetEffectTests() => GameServices.Current.Battle.Holdings = holdings;

    private static float F(StatType s) => (float)s;

    /// <summary>
    /// The weapon joins Live before Load, so a Start effect that counts copies while loading
    /// already finds its own weapon among them. The id is fixed at 7, which makes each call another
    /// copy of the same weapon.
    /// </summary>
    private FakeUnit Copy(FakeUnit hero, params EffectData[] records)
    {
        var weapon = new FakeUnit(CharacterType.Weapon) { Parent = hero, UnitId = 7 };
        holdings.Live.Add(7);
        weapon.Load(records);
        return weapon;
    }

    [Fact]
    public void EachCopyOfAWeaponGivesItsHeroABonusForTheOtherCopies()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load();
        // With n copies each gives 5 × (n - 1), so the hero gets 5 × n × (n - 1): 0, 10 and 30 for
        // one, two and three copies.
        var each = Record(EffectID.BonusStatForeachWeapon, TriggerType.Start, false,
            (P.Number, 7), (P.StatValue, 5), (P.StatValueType, 0), (P.StatType, F(StatType.Luck)));
        var first = Copy(hero, each);
        Assert.Equal(0f, hero.Stat(StatType.Luck));
        Copy(hero, each);
        // Tells the copies loaded earlier that the count has changed; the event carries the
        // weapon's id, and effects watching another id ignore it.
        EventBus.Emit(GameEvents.BuyWeapon, 7);
        Assert.Equal(10f, hero.Stat(StatType.Luck));        // two objects, +5 each
        var third = Copy(hero, each);
        EventBus.Emit(GameEvents.BuyWeapon, 7);
        Assert.Equal(30f, hero.Stat(StatType.Luck));        // three objects, +10 each
        EventBus.Emit(GameEvents.BuyWeapon, 8);             // another weapon: nothing moves
        Assert.Equal(30f, hero.Stat(StatType.Luck));

        // The sold copy leaves the holdings and is disabled before the event, so the remaining two
        // recount without it: 2 × 5 = 10.
        holdings.Live.Remove(7);
        third.Disable();
        EventBus.Emit(GameEvents.RecycleWeapon, 7);
        Assert.Equal(10f, hero.Stat(StatType.Luck));
        holdings.Live.Remove(7);
        first.Disable();
        EventBus.Emit(GameEvents.RecycleWeapon, 7);
        Assert.Equal(0f, hero.Stat(StatType.Luck));         // one copy left: no bonus
    }

    [Fact]
    public void AValueTypeOtherThanRawOrPercentIsAnError()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load();
        var bad = Record(EffectID.BonusStatForeachWeapon, TriggerType.Start, false, (P.Number, 7), (P.StatValue, 5), (P.StatValueType, 2));
        // A first copy without records brings the live count to two, so the bad record loads with
        // another copy to give a bonus for.
        Copy(hero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Copy(hero, bad));
        Assert.Equal("statValueType", e.ParamName);
    }

    [Fact]
    public void DistinctWeaponsCountOncePerIdFromTheFirstWave()
    {
        // Two distinct ids at 2 each give 4, and the duplicate 3 adds nothing.
        holdings.Inventory.AddRange(new[] { 3, 3, 5 });
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.BonusStatUniqueWeapon, TriggerType.Start, false, (P.StatValue, 2), (P.StatType, F(StatType.Luck))));
        Assert.Equal(0f, hero.Stat(StatType.Luck));
        EventBus.Emit(GameEvents.CreateWave);
        // The second wave must recount and not add, or the bonus would reach 8.
        EventBus.Emit(GameEvents.CreateWave);
        Assert.Equal(4f, hero.Stat(StatType.Luck));
        // One 3 is still held after this removal, so the id keeps counting; only the loss of the
        // last one lowers the bonus to 2.
        holdings.Inventory.Remove(3);
        EventBus.Emit(GameEvents.RecycleWeapon, 3);
        Assert.Equal(4f, hero.Stat(StatType.Luck));
        holdings.Inventory.Remove(3);
        EventBus.Emit(GameEvents.RecycleWeapon, 3);
        Assert.Equal(2f, hero.Stat(StatType.Luck));
        // The test never puts 9 into Inventory, which still holds just 5, so the second distinct
        // id can only come from the event's argument.
        EventBus.Emit(GameEvents.BuyWeapon, 9);
        Assert.Equal(4f, hero.Stat(StatType.Luck));
    }

    [Fact]
    public void AWeaponTypeBonusFollowsBuyMergeAndSellAndFallsToNothing()
    {
        holdings.Types[1] = WeaponType.Gun;
        holdings.Types[2] = WeaponType.Blade;
        // Three guns at 3 each give 9; the blade is there to show that other types are left out.
        holdings.Live.AddRange(new[] { 1, 1, 1, 2 });
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.BonusStatWithWeapon, TriggerType.Start, false,
            (P.StatValue, 3), (P.StatValueType, 0), (P.StatType, F(StatType.Luck)), (P.WeaponType, (float)WeaponType.Gun)));
        EventBus.Emit(GameEvents.CreateWave);
        Assert.Equal(9f, hero.Stat(StatType.Luck));
        // A merge leaves one gun fewer, so the bonus drops to 2 × 3 = 6.
        holdings.Live.RemoveAt(0);
        EventBus.Emit(GameEvents.CombineWeapon, 1);
        Assert.Equal(6f, hero.Stat(StatType.Luck));
        holdings.Live.RemoveAll(id => id == 1);
        EventBus.Emit(GameEvents.RecycleWeapon, 1);
        Assert.Equal(0f, hero.Stat(StatType.Luck));
        hero.Disable();
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.BuyWeapon));
    }

    /// <summary>
    /// Each side is checked on its own: three ranged weapons do not make up for a missing melee
    /// one, and a requirement of zero is met with nothing held.
    /// </summary>
    [Theory]
    // ranged held, melee held, ranged needed, melee needed
    [InlineData(2, 1, 2, 1, true)]
    [InlineData(1, 5, 2, 1, false)]
    [InlineData(3, 0, 2, 1, false)]
    [InlineData(0, 0, 0, 0, true)]
    public void TheRangedAndMeleeRequirementHoldsWhenBothAreMet(int ranged, int melee, int rangedNeeded, int meleeNeeded, bool holds) =>
        Assert.Equal(holds, EffectBonusStatWhenHaveWeapon.Holds(ranged, melee, rangedNeeded, meleeNeeded));

    /// <summary>
    /// Whole steps only: 250 / 100 gives 2 steps and a bonus of 4, while 99 gives none. A step of 0
    /// yields 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 250L, 100, 4f)]
    [InlineData(2f, 99L, 100, 0f)]
    [InlineData(2f, 500L, 0, 0f)]
    public void CrystalBonusCountsWholeSteps(float value, long crystals, int step, float bonus) =>
        Assert.Equal(bonus, EffectBonusStatPerCandy.Value(value, crystals, step));

    /// <summary>
    /// The holdings are filled before loading, yet both stats stay 0 until the event. Each later
    /// event recomputes from the current counts, so with held down from 3 to 2 Luck falls from 6 to
    /// 4, while the second sale lifts Dodge from 5 to 10.
    /// </summary>
    [Fact]
    public void ArtifactBonusesWaitForTheFirstArtifactChange()
    {
        holdings.ArtifactsHeld = 3;
        holdings.ArtifactsSold = 1;
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(
            Record(EffectID.BonusStatPerArtifactHave, TriggerType.Start, false, (P.StatValue, 2), (P.StatType, F(StatType.Luck))),
            Record(EffectID.BonusStatWhenSellArtifact, TriggerType.Start, false, (P.StatValue, 5), (P.StatType, F(StatType.Dodge))));
        Assert.Equal((0f, 0f), (hero.Stat(StatType.Luck), hero.Stat(StatType.Dodge)));
        EventBus.Emit(GameEvents.ChangeArtifact);
        Assert.Equal((6f, 5f), (hero.Stat(StatType.Luck), hero.Stat(StatType.Dodge)));
        holdings.ArtifactsHeld = 2;
        holdings.ArtifactsSold = 2;
        EventBus.Emit(GameEvents.ChangeArtifact);
        Assert.Equal((4f, 10f), (hero.Stat(StatType.Luck), hero.Stat(StatType.Dodge)));
    }

    /// <summary>
    /// Each weapon gives its own 4 on loading, without any event, and takes back only that when
    /// disabled.
    /// </summary>
    [Fact]
    public void APerWeaponBonusLastsAsLongAsItsWeapon()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load();
        var per = Record(EffectID.BonusStatPerWeapon, TriggerType.Start, false, (P.StatValue, 4), (P.StatValueType, 0), (P.StatType, F(StatType.Luck)));
        var a = Copy(hero, per);
        Copy(hero, per);
        Assert.Equal(8f, hero.Stat(StatType.Luck));
        a.Disable();
        Assert.Equal(4f, hero.Stat(StatType.Luck));
    }

    [Theory]
    // converted stat, target stat, what each of two gains of the converted stat leaves on the target
    [InlineData(StatType.CriticalChance, StatType.Luck, 5f, 8f)]
    [InlineData(StatType.CriticalDamage, StatType.Luck, 0.05f, 0.08f)]   // a stat kept in hundredths
    public void AConversionMovesTheWholeGainIntoTheTargetAndKeepsTheStatAtItsBase(StatType from, StatType to, float first, float second)
    {
        var record = Record(EffectID.ConvertStatWhenModifier, TriggerType.Start, false, (P.StatTypeFirst, F(from)), (P.StatTypeSecond, F(to)));
        var weapon = new FakeUnit(CharacterType.Weapon);
        weapon.SetStat(from, 2);
        weapon.Load(record);
        // Adds the modifier and then runs the conversion by hand, passing the stat that changed.
        void Gain(float value)
        {
            weapon.AddStatModifier(from, new StatModTotalAdd(value), true, true);
            weapon.EffectController.Execute(weapon.EffectController.IsContainEffect(EffectID.ConvertStatWhenModifier)!, from, false);
        }
        Gain(5);
        Assert.Equal((2f, first), (weapon.Stat(from), weapon.Stat(to)), new Near());
        // Removes what the first round left on the converted stat, so the second gain again starts
        // from the base of 2. The target then reads 8, not 5 + 8 = 13: a conversion replaces its
        // former amount.
        weapon.ClearStatModifier(from);
        Gain(8);
        Assert.Equal((2f, second), (weapon.Stat(from), weapon.Stat(to)), new Near());
    }

    /// <summary>
    /// Compares with a tolerance because values such as 0.05 are not exact in floating point.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
