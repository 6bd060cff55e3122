/*
 * Starts kill drops and turns collected pickups into rewards. A dropped pickup waits until the
 * hero's finder hands it a collector through SetCharacter; the pickup then flies by its own steps
 * and calls Claim on arrival. Claim runs the collector's pick-up effects, then branches by kind to
 * grant experience, candy, health, gold or a crate. Amount and rarity travel on the pickup itself,
 * set when it was thrown.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The battle's kill drops: a dying enemy or tree throws what its rates give.</summary>
public sealed class BattleDrops : IItemDropper
{
    /// <summary>
    /// Holds no state, so one instance can serve successive battles.
    /// </summary>
    public static readonly BattleDrops Instance = new();

    /// <summary>
    /// Null rates drop nothing. Repeated calls for one life are harmless, because CharacterItemDrop
    /// disarms itself until LoadData.
    /// </summary>
    public void DropItem(Character unit, CharacterItemDrop? rates) => rates?.DropItem();
}

/// <summary>The hero's pickup finder: pickups inside the pickup radius start flying to the hero.</summary>
public sealed class CharacterCollectItem
{
    /// <summary>
    /// Caps one search at 10 pickups. SetCharacter turns off a taken pickup's collider, leaving the
    /// slots of later searches to the others.
    /// </summary>
    public const int MaxResults = 10;
    private static readonly int Mask = 1 << Layers.ItemDrop;
    private readonly Collider2D?[] results = new Collider2D?[MaxResults];
    public readonly Character myCharacter;

    public CharacterCollectItem(Character hero) => myCharacter = hero;

    /// <summary>The hero's pick-up range stat in units, plus 2.</summary>
    public float Radius => myCharacter.CharacterStatController.GetCacheStat(StatType.RangePickItem) / 100f + 2f;

    public void FindItem()
    {
        var p = myCharacter.transform.position;
        // A range stat of 150 searches 150 / 100 + 2 = 3.5 units around the hero.
        int found = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), Radius, Mask, results);
        for (int i = 0; i < found; i++)
        {
            results[i]?.gameObject.GetComponent<ItemDropComponent>()?.SetCharacter(myCharacter);
            // The buffer is reused, so clearing the slot keeps it from holding on to a pooled
            // pickup.
            results[i] = null;
        }
    }
}

/// <summary>What each pickup kind grants when it reaches its collector.</summary>
public static class PickupClaims
{
    /// <summary>
    /// ClaimItem calls this before it despawns the pickup, so the pickup's value, rarity and
    /// position are still valid here.
    /// </summary>
    public static void Claim(ItemDropComponent pickup, Character collector, ModeBaseManager battle)
    {
        var effects = collector.CharacterEffectController;
        var picks = effects.GetEffectDatas(TriggerType.PickItem);
        for (int i = 0; i < picks.Count; i++) effects.Execute(picks[i], false);
        switch (pickup.type)
        {
            case EnumBase.ItemDropType.Candy:
                ClaimCandy(pickup.myValue, collector, battle);
                break;
            case EnumBase.ItemDropType.Heart:
                ClaimHeart(pickup, collector, battle);
                break;
            case EnumBase.ItemDropType.Crate:
                ClaimCrate(pickup, collector, battle);
                break;
            case EnumBase.ItemDropType.Gold:
                // Gold goes to PlayerMoney, not to the PlayerMoneyBattle module that recycling
                // pays into.
                DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Gold, pickup.myValue, "campaign", "gold_drop_battle", false);
                AudioClipManager.Instance?.PlaySound(SoundName.HeroPickUpMaterial);
                break;
        }
    }

    /// <summary>
    /// Credits HeroMain rather than the collector; without one, nothing is granted, tracked or
    /// shown. The value counts twice over: a crystal of 3 gives 3 experience and 3 candy.
    /// </summary>
    private static void AddCandy(int value, ModeBaseManager battle)
    {
        if (battle.HeroMain is not { } hero) return;
        hero.EarnExp(value);
        hero.EarnCandy(value);
        if (battle.modeBaseTracking is { } tracking) tracking.countCandyAchieve += value;
        AudioClipManager.Instance?.PlaySound(SoundName.HeroPickUpMaterial);
        PanelCollect.Feed?.ReceivedItem(ResourceType.Money, (int)MoneyType.Crystal, value, Rarity.Common);
    }

    private static void ClaimCandy(int value, Character collector, ModeBaseManager battle)
    {
        AddCandy(value, battle);
        var effects = collector.CharacterEffectController;
        // A lucky roll repeats the whole grant, so a crystal of 3 gives 6 in total and two feed
        // lines of +3.
        if (effects.IsContainEffect(EffectID.PickDoubleMaterial) is { } twice && EffectBase.RollChance(ChanceOf(twice)))
            AddCandy(value, battle);
        if (effects.IsContainEffect(EffectID.DealDamageWhenPickCandy) is { } strike && EffectBase.RollChance(ChanceOf(strike)))
        {
            // Takes whichever enemy the enumeration yields first, with no distance check.
            Enemy? first = null;
            foreach (var enemy in battle.enemies) { first = enemy; break; }
            if (first is null) return;
            var damageType = (StatType)(int)(strike.GetEffectParam(EnumBase.EffectParam.StatType)?.value ?? 0f);
            first.CharacterTakeDamageController.TakeDame(collector, damageType);
        }
        if (effects.IsContainEffect(EffectID.HealingWhenPickCandy) is { } heal) effects.Execute(heal, false);
    }

    /// <summary>
    /// A record without a Chance parameter rolls with 100.
    /// </summary>
    private static float ChanceOf(EffectData record) => record.GetEffectParam(EnumBase.EffectParam.Chance)?.value ?? 100f;

    private static void ClaimHeart(ItemDropComponent pickup, Character collector, ModeBaseManager battle)
    {
        int amount = pickup.myValue;
        if (collector.CharacterEffectController.IsContainEffect(EffectID.BonusHpConsumable) is { } bonus)
            amount += (int)(bonus.GetEffectParam(EnumBase.EffectParam.Number)?.value ?? 0f);
        // Written back so the feed line shows the raised amount; SetValue replaces it when the
        // pooled pickup is thrown again.
        pickup.myValue = amount;
        // A negative bonus can cancel the heal but not cost health: 10 with -15 heals 0.
        int heal = Math.Max(0, amount);
        collector.CharacterStatController.AddHealth(heal);
        if (battle.modeBaseTracking is { } tracking) tracking.countHpAchieve += heal;
        if (battle.generator?.GetCommon("fx_health") is { } fx)
        {
            fx.SetParent(collector.transform, false);
            fx.localPosition = Vector3.Zero;
        }
        AudioClipManager.Instance?.PlaySound(SoundName.HeroPickUpHp);
        PanelCollect.Feed?.ReceivedItem(ResourceType.Item, (int)ItemType.Heart, pickup.myValue, Rarity.Common);
    }

    private static void ClaimCrate(ItemDropComponent pickup, Character collector, ModeBaseManager battle)
    {
        if (collector.CharacterEffectController.IsContainEffect(EffectID.BonusCandyWhenPickCrate) is { } bonus)
        {
            // The cast drops the fraction, so 2.9 adds 2 crystals. They bypass AddCandy and its
            // double-pick roll.
            int n = (int)(bonus.GetEffectParam(EnumBase.EffectParam.Number)?.value ?? 0f);
            battle.tradeItem?.AddCrystal(n);
            PanelCollect.Feed?.ReceivedItem(ResourceType.Money, (int)MoneyType.Crystal, n, Rarity.Common);
        }
        // Inventory, feed and window share the rarity rolled when the crate was thrown.
        DataPlayer.GetModule<PlayerInventoryBattle>().AddItem(ResourceType.Item, TradeItemInBattle.CrateId, pickup.myValue, pickup.rarity, true);
        AudioClipManager.Instance?.PlaySound(SoundName.HeroPickUpCrate);
        PanelCollect.Feed?.ReceivedItem(ResourceType.Item, (int)ItemType.Crate, pickup.myValue, pickup.rarity);
        UIController.Instance?.ShowTakeCrateWindow(pickup.rarity);
    }
}
