namespace Qorv;

// Stand-ins for the shop, effects and battle areas, each doing the least the stat queries need.

/// <summary>The premium card's hidden buff: off until the shop is built.</summary>
public static class PremiumCardService
{
    public static Func<bool> HiddenBuff { get; set; } = static () => false;

    public static bool CanUnlockHiddenBuff() => HiddenBuff();

    /// <summary>A new day for the active premium cards; no card can be active before the shop exists.</summary>
    public static void NewDay() { }

    /// <summary>The inventory item the premium card grants; its amount is paid out as crystals at a battle's start.</summary>
    public const int ExclusiveItemId = 103;

    /// <summary>With the premium card's item owned, its amount goes to the battle's crystals.</summary>
    public static void AddExclusiveBattle()
    {
        if (InfoManager.PlayerInventory.GetItem(ResourceType.Item, ExclusiveItemId) is not { number: > 0 } item) return;
        DataPlayer.GetModule<PlayerMoneyBattle>().AddOne(MoneyType.Crystal, item.number);
    }
}

/// <summary>Describer of one effect's text. No describer exists yet, so the registry hands out nothing.</summary>
public abstract class ItemEffect : DataWithOption<EffectID>
{
    public EffectData? effectData;

    public abstract string GetLocalizeEffect();
}

public sealed class ItemEffectFactory : FactoryGeneric<EffectID, ItemEffect> { }

/// <summary>The skill relic's stats and action rows as the hero's stats read them; none until the relic
/// tables are read by the inventory.</summary>
public static class SkillRelicService
{
    public static Stat[]? GetMainStat(int skillId, Rarity rarity) => null;

    public static Stat[]? GetUpgradeStat(ItemResource relic) => null;

    public static ActionCharacterElementConfig[]? SkillAction(int skillId, Rarity rarity, int level) => null;
}

public static class MiniChallengeService
{
    /// <summary>The drop value of that drop type in the current map's mini-challenge rows; 0 without a row.</summary>
    public static int GetDropValue(EnumBase.MiniChallenge challenge, EnumBase.ItemDropType itemDropType) =>
        InfoManager.CurrentMap()?.MiniChallengeConfigCollection?.GetData(challenge)?.GetDropValue(itemDropType) ?? 0;
}
