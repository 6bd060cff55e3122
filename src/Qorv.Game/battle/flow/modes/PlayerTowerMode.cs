using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>
/// The tower's stored week and loadout: the floors unlocked this week (world 0, map = floor - 1), the week's
/// ticket flag and the loadout chosen on the set-up screen (six weapon slots, an empty one stored as null).
/// </summary>
public class PlayerTowerSaveLoad : PlayerCampaignSaveLoad
{
    public const int WeaponSlots = 6;

    public bool isSetup;
    public bool isClaimTicket;
    public int heroId = -1;
    public Rarity heroRarity;
    public ItemResource?[] weapons = new ItemResource?[WeaponSlots];
    public int artifactId = -1;
    public Rarity artifactRarity;
    public int skillId = -1;
    public Rarity skillRarity;
    public long skillIdInventory;
    public int petId = -1;

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        weapons ??= new ItemResource?[WeaponSlots];
    }
}

/// <summary>
/// The tower record: floor progress under the campaign's rules (without the highest-stage property), cleared by
/// the weekly reset together with the ticket flag; the loadout and its set-up flag outlive resets.
/// </summary>
public sealed class PlayerTowerMode : MapProgressRecord<PlayerTowerSaveLoad>
{
    private readonly Action<object?> onReset;

    public PlayerTowerMode()
    {
        type = DataPlayerType.PlayerTowerMode;
        onReset = _ => Reset();
    }

    // The record lives for the process: it listens to the weekly reset from its first load on.
    public override void InitEvent() => EventBus.AddListener(GameEvents.ResetWeeklyFeature, onReset);

    public (int id, Rarity rarity) GetHeroId() => (data.heroId, data.heroRarity);

    public (int id, Rarity rarity) GetArtifactId() => (data.artifactId, data.artifactRarity);

    public (int id, Rarity rarity, long idInventory) GetSkillId() => (data.skillId, data.skillRarity, data.skillIdInventory);

    public int GetPetId() => data.petId;

    /// <summary>The stored weapon slots themselves; a reader that edits must copy them first.</summary>
    public ItemResource?[] GetWeaponSave() => data.weapons;

    public void SetData(int heroId, Rarity heroRarity, ItemResource?[] weapons, int artifactId, Rarity artifactRarity,
        int skillId, Rarity skillRarity, long skillIdInventory, int petId)
    {
        data.heroId = heroId;
        data.heroRarity = heroRarity;
        data.weapons = weapons;
        data.artifactId = artifactId;
        data.artifactRarity = artifactRarity;
        data.skillId = skillId;
        data.skillRarity = skillRarity;
        data.skillIdInventory = skillIdInventory;
        data.petId = petId;
        Save();
    }

    public bool IsSetup() => data.isSetup;

    public void SetSetup()
    {
        data.isSetup = true;
        Save();
    }

    public bool IsClaimTicket() => data.isClaimTicket;

    public void SetClaimTicket(bool isClaim)
    {
        data.isClaimTicket = isClaim;
        Save();
    }

    /// <summary>The relic left the inventory: the loadout forgets it.</summary>
    public void RemoveSkillSave()
    {
        data.skillIdInventory = -1;
        data.skillId = -1;
        data.skillRarity = Rarity.Common;
        Save();
    }

    /// <summary>The weekly reset: the ticket flag and every floor go; the loadout stays.</summary>
    public void Reset()
    {
        data.isClaimTicket = false;
        Save();
        data.dataList.Clear();
        Save();
    }
}
