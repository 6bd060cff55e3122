/*
 * Stores everything needed to resume a run as one flat record. The long SetData writes a full
 * snapshot, the getters return it in small groups, and ClearData puts the fields back to their
 * empty values. Lists and the crystal entry are shared by reference with callers in both
 * directions, so a change on one side shows on the other.
 */
using System.Text.Json.Serialization;
using Qorv.App;

namespace Qorv.Data;

/// <summary>The snapshot from which a campaign run continues; world -1 means none is saved.</summary>
public class PlayerSaveMapBattleSaveLoad : IJsonOnDeserialized
{
    public int worldId = -1;
    public int mapId = -1;
    public int wave = -1;
    public int level;
    public int exp;
    public int weaponId;
    public Rarity weaponRarity;
    public int artifactId;
    public Rarity artifactRarity;
    public int skillId;
    public Rarity skillRarity;
    public long skillIdInventory;
    public int petId;
    public List<ItemResource> artifactLevelUp = new();
    public List<ItemResource> inventory = new();
    public Resource crystal = new(ResourceType.Money, (int)MoneyType.Crystal, 0);

    /// <summary>
    /// The JSON serializer calls this through IJsonOnDeserialized once the fields are filled.
    /// </summary>
    public void OnDeserialized()
    {
        // Nulls only come from a hand-edited save; the run code needs real objects.
        artifactLevelUp ??= new();
        // Has to follow the null check, since RemoveAll needs a list; [null, a] becomes [a].
        artifactLevelUp.RemoveAll(static e => e is null);
        inventory ??= new();
        inventory.RemoveAll(static e => e is null);
        crystal ??= new(ResourceType.Money, (int)MoneyType.Crystal, 0);
    }
}

public sealed class PlayerSaveMapBattle : DataPlayerBase<PlayerSaveMapBattleSaveLoad>
{
    public PlayerSaveMapBattle() => type = DataPlayerType.PlayerSaveMap;

    protected override bool SaveDefaultsAtOnce => true;

    /// <summary>
    /// The field initialisers leave these three ids at 0, so they are set here to -1, the same
    /// empty value that ClearData uses.
    /// </summary>
    protected override PlayerSaveMapBattleSaveLoad CreateLoadDefaults() =>
        new() { weaponId = -1, artifactId = -1, skillId = -1 };

    public void SetData(int worldId, int mapId, int wave, int level, int exp, List<ItemResource> artifactLevelUp,
        List<ItemResource> inventory, Resource crystal, int weaponId, Rarity weaponRarity, int artifactId,
        Rarity artifactRarity, int skillId, Rarity skillRarity, long skillIdInventory, int petId)
    {
        data.worldId = worldId;
        data.mapId = mapId;
        data.wave = wave;
        data.level = level;
        data.exp = exp;
        // The lists and the crystal object are kept, not copied. Changes the caller makes later
        // alter this record, and ClearData empties the caller's lists too, so pass objects that
        // are not needed elsewhere.
        data.artifactLevelUp = artifactLevelUp;
        data.inventory = inventory;
        data.crystal = crystal;
        data.weaponId = weaponId;
        data.weaponRarity = weaponRarity;
        data.artifactId = artifactId;
        data.artifactRarity = artifactRarity;
        data.skillId = skillId;
        data.skillRarity = skillRarity;
        data.skillIdInventory = skillIdInventory;
        data.petId = petId;
        Save();
    }

    /// <summary>
    /// Changes the world alone and leaves the rest of the snapshot in place; passing -1 marks the
    /// run as absent without wiping it.
    /// </summary>
    public void SetData(int worldId)
    {
        data.worldId = worldId;
        Save();
    }

    public (int worldId, int mapId, int wave) GetMapData() => (data.worldId, data.mapId, data.wave);

    public (int level, int exp) GetLevelData() => (data.level, data.exp);

    /// <summary>
    /// Returns the live list; edits to it reach storage only with the next Save.
    /// </summary>
    public List<ItemResource> GetArtifactLevelUpData() => data.artifactLevelUp;

    public List<ItemResource> GetInventoryData() => data.inventory;

    public Resource GetCrystalData() => data.crystal;

    public (int weaponId, Rarity weaponRarity) GetWeaponId() => (data.weaponId, data.weaponRarity);

    public (int artifactId, Rarity artifactRarity) GetArtifactId() => (data.artifactId, data.artifactRarity);

    public (int skillId, Rarity skillRarity, long skillIdInventory) GetSkillId() => (data.skillId, data.skillRarity, data.skillIdInventory);

    public int GetPetId() => data.petId;

    /// <summary>Forgets the saved run; the pet pick stays.</summary>
    public void ClearData()
    {
        // GetMapData returns (-1, -1, -1) after this.
        data.worldId = data.mapId = data.wave = -1;
        data.level = data.exp = 0;
        // Empties the lists in place, so anyone still holding them from a getter or from SetData
        // sees them empty as well.
        data.artifactLevelUp.Clear();
        data.inventory.Clear();
        data.crystal.number = 0;
        data.weaponId = data.artifactId = data.skillId = -1;
        data.weaponRarity = data.artifactRarity = data.skillRarity = Rarity.Common;
        data.skillIdInventory = -1;
        Save();
    }
}
