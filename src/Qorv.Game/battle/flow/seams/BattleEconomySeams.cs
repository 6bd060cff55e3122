using Qorv.Engine.Events;
using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>
/// The in-battle crystal account as far as the battle cycle needs it: the live counter is loaded from the
/// battle wallet at each wave start and written back at each wave end; starting items go into the battle
/// inventory. Prices, the market and the level-up cards come with the shopping phase.
/// </summary>
public sealed class TradeItemInBattle : Component
{
    public const string ChangeCandyEvent = "ChangeCandy";

    public long numberCrystal;
    public int currentSlotArtifact;
    public int mapId, worldId;

    private static PlayerMoneyBattle Wallet => DataPlayer.GetModule<PlayerMoneyBattle>();

    public void SetData(int map, int world)
    {
        mapId = map;
        worldId = world;
        numberCrystal = Wallet.GetMoney(MoneyType.Crystal).number;
    }

    public void UpdateNumberCrystal()
    {
        numberCrystal = Wallet.GetMoney(MoneyType.Crystal).number;
        EventBus.Emit(ChangeCandyEvent);
    }

    public void SaveCrystal() => Wallet.SetOne(MoneyType.Crystal, numberCrystal);

    public void AddCrystal(long number)
    {
        numberCrystal += number;
        EventBus.Emit(ChangeCandyEvent);
    }

    /// <summary>Puts a starting item into the battle inventory (no price at the start).</summary>
    public void BuyItem(ItemResource item, bool canAddInventory, bool isCombine)
    {
        if (canAddInventory) DataPlayer.GetModule<PlayerInventoryBattle>().AddItem(item, true);
    }
}

/// <summary>The in-battle item roller: its odds come with the shopping phase; the battle start only tells it
/// the hero and the weapon brought.</summary>
public sealed class RateCalculator : Component
{
    public int bonusWeaponId = -1;

    public void GenHeo() { }

    public void SetRateBonusWeapon(int weaponId) => bonusWeaponId = weaponId;
}

/// <summary>Weapon-class limits imposed by hero effects; none until the market asks.</summary>
public sealed class HeroMechanicGlobal : Component
{
}
