/*
 * Builds the text a player reads for an item effect. Each describer's constructor sets its
 * EffectID, and its GetLocalizeEffect reads the effect's parameters by P key through inherited
 * helpers, then usually hands them to Format with the localized Text. Arguments are matched by
 * position, so reordering or dropping one changes what a translated text shows without a compile
 * error. Some lines also depend on the current hero's stats or on config tables, so their numbers
 * can differ for the same item. Describers that only set their type leave the line to the
 * inherited method.
 */
using Qorv.App;
using Qorv.Data;
using Qorv.Localization;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Meta.Inventory.EffectLines;

// One describer per effect the player reads about; each fills its effect's text with the values in the order
// the texts are written for. Effects without a describer show no line.

public sealed class BonusStats : ItemEffect
{
    public BonusStats() => type = EffectID.BonusStats;
    /// <summary>
    /// The amount and its percent mark are joined into one argument, so the text needs two
    /// placeholders: {0} for the amount and {1} for the stat's name.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.StatValue) + PercentMark(P.StatType), StatName(P.StatType));
}

public sealed class Slow : ItemEffect
{
    public Slow() => type = EffectID.Slow;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.Number), Signed(P.Cap));
}

public sealed class Burning : ItemEffect
{
    public Burning() => type = EffectID.Burning;

    /// <summary>
    /// The damage shown is the base damage plus one point for each full NumberStatDiv points of the
    /// hero's total in the chosen stat. With base 5, total 25 and divisor 10, Floor(2.5) adds 2 and
    /// the line shows 7.
    /// </summary>
    public override string GetLocalizeEffect()
    {
        float damage = GetValueParam(P.Damage);
        float total = HeroTotal(StatOf(P.StatType));
        // Without a hero, or with a total of zero or less, the base damage is shown alone, so a
        // negative stat can't lower it.
        if (Hero is not null && total > 0f)
        {
            // The cast drops the fraction, so a divisor of 0.5 becomes 0. Zero and negative
            // divisors are then replaced by 1 in the division, which makes the whole total count.
            int div = (int)GetValueParam(P.NumberStatDiv);
            damage += MathF.Floor(total / (div <= 0 ? 1 : div));
        }
        return Format(Text, Good(P.Chance), Good(damage), Good(P.Number), GoodStat(P.StatType));
    }
}

public sealed class Bouncing : ItemEffect
{
    public Bouncing() => type = EffectID.Bouncing;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Number));
}

public sealed class Ricochet : ItemEffect
{
    public Ricochet() => type = EffectID.Ricochet;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Number));
}

public sealed class Piercing : ItemEffect
{
    public Piercing() => type = EffectID.Piercing;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Number));
}

public sealed class Explode : ItemEffect
{
    public Explode() => type = EffectID.Explode;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), GoodStat(P.StatType));
}

public sealed class Stun : ItemEffect
{
    public Stun() => type = EffectID.Stun;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), Good(P.Duration));
}

public sealed class Freeze : ItemEffect
{
    public Freeze() => type = EffectID.Freeze;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), Good(P.Duration));
}

public sealed class Bleed : ItemEffect
{
    public Bleed() => type = EffectID.Bleed;
    /// <summary>
    /// The second value is the hero's own stat, read through HeroTotalOrOne, not a damage parameter
    /// of the effect. The stat that P.StatType selects is also named at the end, as {3}.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), Good(HeroTotalOrOne(P.StatType)), Good(P.Number), GoodStat(P.StatType));
}

public sealed class Poison : ItemEffect
{
    public Poison() => type = EffectID.Poison;
    /// <summary>
    /// Takes its second value from the hero as Bleed does, but doesn't name the stat, so this text
    /// has three placeholders and not four.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), Good(HeroTotalOrOne(P.StatType)), Good(P.Number));
}

public sealed class OneHitTree : ItemEffect
{
    public OneHitTree() => type = EffectID.OneHitTree;
    /// <summary>
    /// The text is returned without Format because the effect has no values to show; a placeholder
    /// added to it would not be filled here.
    /// </summary>
    public override string GetLocalizeEffect() => Text;
}

public sealed class LinkStat : ItemEffect
{
    public LinkStat() => type = EffectID.LinkStat;

    /// <summary>
    /// Five arguments: the first stat's amount and name, the second stat's amount and name, then
    /// the hero's present total of the second stat. The percent marks go on the two amounts only,
    /// not on that total.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text,
        "+" + Signed(P.StatValueFirst) + PercentMark(P.StatTypeFirst), StatName(P.StatTypeFirst),
        Signed(P.StatValueSecond) + PercentMark(P.StatTypeSecond), StatName(P.StatTypeSecond),
        Signed(HeroTotal(StatOf(P.StatTypeSecond))));
}

public sealed class AllModifierStat : ItemEffect
{
    public AllModifierStat() => type = EffectID.AllModifierStat;

    public override string GetLocalizeEffect()
    {
        // The sign of the number picks between two texts, so this describer looks its text up by
        // key and doesn't use Text. Zero counts as an increase: 10 and 0 take the increase text,
        // -10 the decrease text.
        var key = GetValueParam(P.Number) >= 0 ? TextKeys.Effect.AllModifierIncrease : TextKeys.Effect.AllModifierDecrease;
        return Format(InfoManager.Text(TextKeys.Effect.Category, key), StatName(P.StatType), Signed(P.Number));
    }
}

public sealed class BonusStatWhileStanding : ItemEffect
{
    public BonusStatWhileStanding() => type = EffectID.BonusStatWhileStanding;
    /// <summary>
    /// The percent sign depends on IsPercentValue here, not on PercentMark of the stat type as in
    /// BonusStats.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Signed(P.StatValue) + (IsPercentValue ? "%" : ""), StatName(P.StatType));
}

public sealed class BonusStatWhenHpBelow : ItemEffect
{
    public BonusStatWhenHpBelow() => type = EffectID.BonusStatWhenHpBelow;
    /// <summary>
    /// The threshold comes first, then the amount, the stat and the duration. The amount gets no
    /// percent mark here, so a percent sign has to be part of the text itself.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Plain(P.Number), Signed(P.StatValue), StatName(P.StatType), Good(P.Duration));
}

public sealed class BonusStatWhenTakeDamage : ItemEffect
{
    public BonusStatWhenTakeDamage() => type = EffectID.BonusStatWhenTakeDamage;
    /// <summary>
    /// The amount is read from P.Number, not from P.StatValue as in most other stat bonuses, so
    /// config rows for this effect must fill that parameter.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Signed(P.Number), StatName(P.StatType));
}

public sealed class BonusStatUniqueWeapon : ItemEffect
{
    public BonusStatUniqueWeapon() => type = EffectID.BonusStatUniqueWeapon;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.StatValue) + (IsPercentValue ? "%" : ""), StatName(P.StatType));
}

public sealed class BonusStatWithWeapon : ItemEffect
{
    public BonusStatWithWeapon() => type = EffectID.BonusStatWithWeapon;

    /// <summary>
    /// Parameters are floats, so the weapon type goes through int to the enum, then to a
    /// localization key, and its text becomes {2}.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Signed(P.StatValue) + PercentMark(P.StatType), StatName(P.StatType),
        InfoManager.Text(TextKeys.Effect.Category, TextKeys.Effect.WeaponType((WeaponType)(int)GetValueParam(P.WeaponType))));
}

public sealed class CantAttackWhileMove : ItemEffect
{
    public CantAttackWhileMove() => type = EffectID.CantAttackWhileMove;
    public override string GetLocalizeEffect() => Text;
}

public sealed class Invincible : ItemEffect
{
    public Invincible() => type = EffectID.Invincible;
    /// <summary>
    /// The duration is {0} and the number {1}, the reverse of describers such as
    /// BonusStatWhenTakeDamage that start with the number.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Plain(P.Duration), Plain(P.Number));
}

public sealed class InstantKillWhenPickCandy : ItemEffect
{
    public InstantKillWhenPickCandy() => type = EffectID.InstantKillWhenPickCandy;
    public override string GetLocalizeEffect() => Format(Text, GoodPercent(P.Chance));
}

public sealed class CantNotEquipWeapon : ItemEffect
{
    public CantNotEquipWeapon() => type = EffectID.CantNotEquipWeapon;

    public override string GetLocalizeEffect()
    {
        var weaponClass = (WeaponClass)(int)GetValueParam(P.WeaponClass);
        // There is no neutral wording for another class, so a value outside these two, such as 3,
        // throws to whoever asked for the line. A new WeaponClass member needs an arm and a text
        // key here.
        var key = weaponClass switch
        {
            WeaponClass.Range => TextKeys.Effect.Range,
            WeaponClass.Melee => TextKeys.Effect.Melee,
            _ => throw new ArgumentOutOfRangeException("weaponType", weaponClass, "A weapon class is melee (1) or ranged (2)"),
        };
        return Format(Text, GoodText(InfoManager.Text(TextKeys.Effect.Category, key)));
    }
}

public sealed class ReducePrice : ItemEffect
{
    public ReducePrice() => type = EffectID.ReducePrice;
    public override string GetLocalizeEffect() => Format(Text, GoodPercent(P.Number));
}

public sealed class LifeSteal : ItemEffect
{
    public LifeSteal() => type = EffectID.LifeSteal;
}

public sealed class BonusCandy : ItemEffect
{
    public BonusCandy() => type = EffectID.BonusCandy;
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.Number));
}

public sealed class GainCandyEndWave : ItemEffect
{
    public GainCandyEndWave() => type = EffectID.GainCandyEndWave;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.Number));
}

public sealed class TakeDamagePerSecond : ItemEffect
{
    public TakeDamagePerSecond() => type = EffectID.TakeDamagePerSecond;

    public override string GetLocalizeEffect()
    {
        // A time of zero or less is shown as 1, so the line never reads as damage per 0. With
        // number 3 and time 0 it shows 3 and 1.
        float time = GetValueParam(P.Time);
        return Format(Text, Good(P.Number), Good(time > 0f ? time : 1f));
    }
}

public sealed class OnlyEquipWeapon : ItemEffect
{
    public OnlyEquipWeapon() => type = EffectID.OnlyEquipWeapon;

    public override string GetLocalizeEffect() => Format(Text, Limit(P.NumberLimitFirst, P.WeaponClassFirst), Limit(P.NumberLimitSecond, P.WeaponClassSecond));

    /// <summary>
    /// Joins the count and the class into one phrase, such as "2 Melee", so the text has one
    /// placeholder per limit. The class is its enum member name, not a localized text, and an
    /// undefined value prints as its number where CantNotEquipWeapon would throw.
    /// </summary>
    private string Limit(P number, P weaponClass) => GoodText(Plain(number) + " " + ((WeaponClass)(int)GetValueParam(weaponClass)).ToString());
}

public sealed class Cursed : ItemEffect
{
    public Cursed() => type = EffectID.Cursed;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Number));
}

public sealed class BonusPiercingDamage : ItemEffect
{
    public BonusPiercingDamage() => type = EffectID.BonusPiercingDamage;
    /// <summary>
    /// The percent sign is always added, since this effect reads no stat type that could decide it.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.Number) + "%");
}

public sealed class BonusCandyWhenKill : ItemEffect
{
    public BonusCandyWhenKill() => type = EffectID.BonusCandyWhenKill;
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.Number));
}

public sealed class BonusHpConsumable : ItemEffect
{
    public BonusHpConsumable() => type = EffectID.BonusHpConsumable;
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.Number));
}

public sealed class PickDoubleMaterial : ItemEffect
{
    public PickDoubleMaterial() => type = EffectID.PickDoubleMaterial;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.Chance));
}

public sealed class DealDamageEnemyDie : ItemEffect
{
    public DealDamageEnemyDie() => type = EffectID.DealDamageEnemyDie;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), Plain(P.Number), StatName(P.StatType));
}

public sealed class GainCandyStartWave : ItemEffect
{
    public GainCandyStartWave() => type = EffectID.GainCandyStartWave;
    public override string GetLocalizeEffect() => Format(Text, GoodPercent(P.Number));
}

public sealed class BurningSpread : ItemEffect { public BurningSpread() => type = EffectID.BurningSpread; }

public sealed class BurningFast : ItemEffect { public BurningFast() => type = EffectID.BurningFast; }

public sealed class BonusCandyWhenPickCrate : ItemEffect
{
    public BonusCandyWhenPickCrate() => type = EffectID.BonusCandyWhenPickCrate;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.Number));
}

public sealed class DealDamageWhenPickCandy : ItemEffect
{
    public DealDamageWhenPickCandy() => type = EffectID.DealDamageWhenPickCandy;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), Plain(P.Number), StatName(P.StatType));
}

public sealed class HealingWhenPickCandy : ItemEffect
{
    public HealingWhenPickCandy() => type = EffectID.HealingWhenPickCandy;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Chance), Good(P.Number));
}

public sealed class SlowSpread : ItemEffect { public SlowSpread() => type = EffectID.SlowSpread; }

public sealed class ChainLightning : ItemEffect
{
    public ChainLightning() => type = EffectID.ChainLightning;
    /// <summary>
    /// The cast cuts the count to a whole number, so 3.7 is passed on as 3; the damage is not cut.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, N((int)GetValueParam(P.Number)), Plain(P.Damage), StatName(P.StatType));
}

public sealed class ThrowSpike : ItemEffect
{
    public ThrowSpike() => type = EffectID.ThrowSpike;
    public override string GetLocalizeEffect() => Format(Text, Good(P.Number), GoodStat(P.StatType));
}

public sealed class BonusStatWhenHaveWeapon : ItemEffect
{
    public BonusStatWhenHaveWeapon() => type = EffectID.BonusStatWhenHaveWeapon;

    /// <summary>
    /// The two damage bonuses come first, ranged then melee, followed by the two required weapon
    /// counts.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Signed(P.BonusRangeDamage), Signed(P.BonusMeleeDamage),
        Signed(P.NumberWeaponRequireFirst), Signed(P.NumberWeaponRequireSecond));
}

public sealed class StartWaveWithHp : ItemEffect
{
    public StartWaveWithHp() => type = EffectID.StartWaveWithHp;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.Number));
}

public sealed class BonusStatPerSecond : ItemEffect
{
    public BonusStatPerSecond() => type = EffectID.BonusStatPerSecond;
    public override string GetLocalizeEffect() => Format(Text, Plain(P.StatValue), StatName(P.StatType), Good(P.Time));
}

public sealed class FireBulletWhenEnemyDie : ItemEffect
{
    public FireBulletWhenEnemyDie() => type = EffectID.FireBulletWhenEnemyDie;

    /// <summary>
    /// Shows the hero's total of the chosen stat, or 1 without a hero. A hero whose total is 0
    /// still shows 0, unlike SummonMine.Share. The stat appears under its enum name, not its
    /// localized name.
    /// </summary>
    public override string GetLocalizeEffect() =>
        Format(Text, Signed(Hero is null ? 1f : HeroTotal(StatOf(P.StatType))), StatOf(P.StatType).ToString());
}

public sealed class BonusStatPerCandy : ItemEffect
{
    public BonusStatPerCandy() => type = EffectID.BonusStatPerCandy;
    /// <summary>
    /// The amount is shown as configured, followed by the number it goes with; nothing here
    /// multiplies it by the candy the player holds.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Plain(P.StatValue), StatName(P.StatType), Plain(P.Number));
}

public sealed class BonusStatForeachWeapon : ItemEffect
{
    public BonusStatForeachWeapon() => type = EffectID.BonusStatForeachWeapon;

    public override string GetLocalizeEffect()
    {
        // P.Number is a row id in the weapon purchase table here, not an amount. The row's name
        // serves as the localization key; if the table or row is missing, an empty key is looked
        // up and nothing throws at this step.
        var row = LoadResourceController.GetWeaponPurchaseCollection()?.GetData((int)GetValueParam(P.Number));
        return Format(Text, Signed(P.StatValue) + PercentMark(P.StatType), StatName(P.StatType), InfoManager.Text("localize", row?.name ?? ""));
    }
}

public sealed class DealDamageReturn : ItemEffect { public DealDamageReturn() => type = EffectID.DealDamageReturn; }

public sealed class BonusStatPerWeapon : ItemEffect
{
    public BonusStatPerWeapon() => type = EffectID.BonusStatPerWeapon;
    /// <summary>
    /// Shows the configured amount for the effect, not a sum over the weapons the hero carries.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.StatValue) + PercentMark(P.StatType), StatName(P.StatType));
}

public sealed class StartWaveWithCurrentHp : ItemEffect
{
    public StartWaveWithCurrentHp() => type = EffectID.StartWaveWithCurrentHp;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.Number));
}

public sealed class BonusStatInDuration : ItemEffect
{
    public BonusStatInDuration() => type = EffectID.BonusStatInDuration;
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.StatValue), GoodStat(P.StatType), Good(P.Duration));
}

public sealed class SummonUnitThrowHp : ItemEffect
{
    public SummonUnitThrowHp() => type = EffectID.SummonUnitThrowHp;
    public override string GetLocalizeEffect() => Text;
}

/// <summary>Shows the rocket turret's own hit, read from the summoned units' action table.</summary>
public sealed class TurretRocket : ItemEffect
{
    /// <summary>
    /// Row id of the turret in the summoned units' action table. It must match the config data, or
    /// the line shows another unit's damage.
    /// </summary>
    public const int TurretUnitId = 1;

    public TurretRocket() => type = EffectID.TurretRocket;

    public override string GetLocalizeEffect()
    {
        // The values come from the unit's config and not from this effect's parameters, so
        // changing the item's row doesn't change this line.
        var row = LoadResourceController.GetCharacterActionCollection(CharacterType.SummonUnit)?.GetData(TurretUnitId);
        // Only the first action counts. A missing table or row, or an empty action list, leaves
        // this null, and the reads below then fall back to 0.
        var action = row?.actionCharacterElementConfigs is { Length: > 0 } actions ? actions[0] : null;
        float damage = action?.GetParamValue(EnumBase.ActionParam.Damage) ?? 0f;
        float percent = action?.GetParamValue(EnumBase.ActionParam.Percent) ?? 0f;
        var affect = (StatType)(int)(action?.GetParamValue(EnumBase.ActionParam.StatDamageAffect) ?? 0f);
        float cached = HeroCached(affect);
        // Adds percent of the hero's cached stat: damage 10, percent 50 and stat 31 give 10 + 15.5
        // = 25.5. Without a hero, or with a stat of 0 or less, the base damage stands.
        if (Hero is not null && cached > 0f) damage += percent * cached / 100f;
        // Rounding down happens once, after the sum, so 25.5 shows as 25.
        return Format(Text, Signed(MathF.Floor(damage)), Signed(percent), GoodText(GetLocalizeStat(affect)));
    }
}

public sealed class SummonMine : ItemEffect
{
    public SummonMine() => type = EffectID.SummonMine;

    public override string GetLocalizeEffect() =>
        Format(Text, Signed(MathF.Floor(Share(P.Number))), Signed(P.Number), GoodStat(P.StatType));

    /// <summary>The percentage of the hero's cached stat, or 1 without a hero (or a stat of 0).</summary>
    internal float Share(P percent)
    {
        // The caller chooses which parameter holds the percentage, while the stat is always this
        // effect's P.StatType. SummonMine passes P.Number; SpawnLine passes P.Percent, because
        // there P.Number is the count.
        float value = GetValueParam(percent) * HeroCached(StatOf(P.StatType)) / 100f;
        // The result is not rounded; the callers here floor it, so 40% of 32 is returned as 12.8
        // and shown as 12.
        return Hero is not null && value > 0f ? value : 1f;
    }
}

public sealed class ExtraGrenades : ItemEffect
{
    public ExtraGrenades() => type = EffectID.ExtraGrenades;
    public override string GetLocalizeEffect() => SpawnLine.Of(this, Text);
}

public sealed class SummonSpike : ItemEffect
{
    public SummonSpike() => type = EffectID.SummonSpike;
    public override string GetLocalizeEffect() => SpawnLine.Of(this, Text);
}

internal static class SpawnLine
{
    /// <summary>Count, the share of the hero's stat, the percentage, the stat.</summary>
    public static string Of(ItemEffect line, string text)
    {
        // A temporary SummonMine over the same effectData lends its Share calculation, so the
        // percentage and stat are those of the calling effect. The wording stays the caller's,
        // because its text is passed in.
        var mine = new SummonMine { effectData = line.effectData };
        // With number 2, percent 50 and a cached stat of 31, the values are 2, 15 (15.5 floored),
        // 50 and the stat's name. Without a hero the second value is 1.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, text,
            Utils.GetValidateStringValue(line.GetValueParam(P.Number), false),
            Utils.GetValidateStringValue(MathF.Floor(mine.Share(P.Percent)), false),
            Utils.GetValidateStringValue(line.GetValueParam(P.Percent), false),
            "<color=" + UI.UIPalette.GainTag + ">" + ItemEffect.GetLocalizeStat((StatType)(int)line.GetValueParam(P.StatType)) + "</color>");
    }
}

public sealed class RareOre : ItemEffect
{
    public RareOre() => type = EffectID.RareOre;
    public override string GetLocalizeEffect() => Text;
}

public sealed class BonusStatPercent : ItemEffect
{
    public BonusStatPercent() => type = EffectID.BonusStatPercent;
    public override string GetLocalizeEffect() => Format(Text, Signed(P.StatValue), GoodStat(P.StatType));
}

public sealed class CombineEarnCrystal : ItemEffect
{
    public CombineEarnCrystal() => type = EffectID.CombineEarnCrystal;
    /// <summary>
    /// The cast drops any fraction, so 2.5 is shown as 2.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, Signed((int)GetValueParam(P.Number)));
}

public sealed class CanSellArtifact : ItemEffect { public CanSellArtifact() => type = EffectID.CanSellArtifact; }

public sealed class BonusStatPerArtifactHave : ItemEffect
{
    public BonusStatPerArtifactHave() => type = EffectID.BonusStatPerArtifactHave;
    /// <summary>
    /// Shows the configured amount, not the amount multiplied by the artifacts owned.
    /// </summary>
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.StatValue) + PercentMark(P.StatType), StatName(P.StatType));
}

public sealed class ConvertStatWhenModifier : ItemEffect
{
    public ConvertStatWhenModifier() => type = EffectID.ConvertStatWhenModifier;

    /// <summary>
    /// Both stats appear under their enum member names, not their localized names, so renaming a
    /// StatType member changes what the player reads. The first is {0}, the second {1}.
    /// </summary>
    public override string GetLocalizeEffect() =>
        Format(Text, GoodText(StatOf(P.StatTypeFirst).ToString()), GoodText(StatOf(P.StatTypeSecond).ToString()));
}

public sealed class BonusStatWhenSellArtifact : ItemEffect
{
    public BonusStatWhenSellArtifact() => type = EffectID.BonusStatWhenSellArtifact;
    public override string GetLocalizeEffect() => Format(Text, PlusSigned(P.StatValue) + PercentMark(P.StatType), StatName(P.StatType));
}
