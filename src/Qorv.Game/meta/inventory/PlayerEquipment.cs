using Qorv.Data;

namespace Qorv.Meta.Inventory;

public class PlayerEquipmentSaveLoad : DataSave<ItemResource>
{
    public long itemIdInventory = -1;
}

/// <summary>Stored and carried in the cloud copy like every record; no rule of the game reads or changes it.</summary>
public sealed class PlayerEquipment : DataPlayerBase<PlayerEquipmentSaveLoad>
{
    public PlayerEquipment() => type = DataPlayerType.PlayerEquipment;
}
