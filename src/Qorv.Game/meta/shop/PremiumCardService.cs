using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Shop;

/// <summary>
/// The premium card. Not built yet: no card can be active, so a new day changes nothing and the hidden buff is
/// off unless a test switches it on. The card's item, once owned, is already paid out at a battle's start.
/// </summary>
public sealed class PremiumCardState
{
    /// <summary>Whether the hidden buff is unlocked; the stat tests and benchmarks install their own.</summary>
    public Func<bool> HiddenBuff { get; set; } = static () => false;

    public bool CanUnlockHiddenBuff() => HiddenBuff();

    /// <summary>A new day for the active premium cards.</summary>
    public void NewDay() { }

    /// <summary>With the premium card's item owned, its amount goes to the battle's crystals.</summary>
    public void AddExclusiveBattle()
    {
        if (InfoManager.PlayerInventory.GetItem(ResourceType.Item, PremiumCardService.ExclusiveItemId) is not { number: > 0 } item) return;
        DataPlayer.GetModule<PlayerMoneyBattle>().AddOne(MoneyType.Crystal, item.number);
    }
}

/// <summary>The premium card by its static name: calls go to <see cref="GameServices.Current"/>'s premium card.</summary>
public static class PremiumCardService
{
    /// <summary>The inventory item the premium card grants; its amount is paid out as crystals at a battle's start.</summary>
    public const int ExclusiveItemId = 103;

    public static bool CanUnlockHiddenBuff() => GameServices.Current.PremiumCard.CanUnlockHiddenBuff();

    public static void NewDay() => GameServices.Current.PremiumCard.NewDay();

    public static void AddExclusiveBattle() => GameServices.Current.PremiumCard.AddExclusiveBattle();
}
