using Qorv.Engine.Events;
using Qorv.Localization;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The item popup's actions on a held battle item: merging two equal weapons, recycling a weapon or
/// selling an artifact for stored crystals.</summary>
public static class BattleItemActions
{
    private static PlayerInventoryBattle Inventory => DataPlayer.GetModule<PlayerInventoryBattle>();

    /// <summary>The weapon is held and has a next rarity: the merge button shows, also for a single copy (whose
    /// merge then changes nothing); the max button is for the highest rarity only.</summary>
    public static bool CanCombine(ItemResource item) => ModeBaseManager.Instance is not null && Inventory.CanCombineItem(item);

    public static bool CanSellArtifact() =>
        ModeBaseManager.Instance?.mainCharacter?.CharacterEffectController.IsContainEffect(EffectID.CanSellArtifact) is not null;

    public static int Price(ItemResource item) => ModeBaseManager.Instance?.tradeItem?.RecycleItem(item.type, item.id, item.rarity) ?? 0;

    public static void Combine(ItemResource item)
    {
        if (!Inventory.CanCombineItem(item))
        {
            UIController.Instance?.ShowToast(InfoManager.Text(TextKeys.Localize.Category, "max_rarity"));
            return;
        }
        if (!Inventory.CombineItem(item)) return;
        EventBus.Emit(GameEvents.CombineWeapon, item.id);
        PublisherService.NotifyListener(SubjectType.CombineWeapon, 1);
    }

    public static void Recycle(ItemResource item)
    {
        var battle = ModeBaseManager.Instance;
        if (battle?.tradeItem is not { } trade) return;
        int price = Price(item);
        if (item.type == ResourceType.Weapon)
        {
            switch (InfoManager.GetWeaponClass(item.id))
            {
                case WeaponClass.Melee: battle.countPickMeleeWeapon--; break;
                case WeaponClass.Range: battle.countPickRangedWeapon--; break;
            }
        }
        else
        {
            trade.SellArtifact(item);
        }
        Inventory.RemoveItem(item.type, item.id, 1, item.rarity);
        if (item.type == ResourceType.Weapon)
        {
            EventBus.Emit(GameEvents.RecycleWeapon, item.id);
            PublisherService.NotifyListener(SubjectType.RecycleWeapon, 1);
        }
        DataPlayer.GetModule<PlayerMoneyBattle>().AddOne(MoneyType.Crystal, price);
    }
}
