using Qorv.App;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Unlocks;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The tower loadout being edited on the set-up screen, in memory until it is confirmed.</summary>
public sealed class CacheSetup
{
    public int heroId = -1;
    public Rarity heroRarity;
    public ItemResource?[] weapons = new ItemResource?[PlayerTowerSaveLoad.WeaponSlots];
    public int artifactId = -1;
    public Rarity artifactRarity;
    public int skillId = -1;
    public Rarity skillRarity;
    public long skillIdInventory;
    public int petId = -1;

    public void SetData(int heroId, Rarity heroRarity, ItemResource?[] weapons, int artifactId, Rarity artifactRarity,
        int skillId, Rarity skillRarity, long skillIdInventory, int petId)
    {
        SetHero(heroId, heroRarity);
        SetWeapon(weapons);
        SetArtifact(artifactId, artifactRarity);
        SetSkill(skillId, skillRarity, skillIdInventory);
        SetPet(petId);
    }

    public void SetHero(int id, Rarity rarity) => (heroId, heroRarity) = (id, rarity);

    public void SetWeapon(ItemResource?[] array) => weapons = array;

    public void SetWeapon(ItemResource? item, int index)
    {
        if (weapons.Length == 0) weapons = new ItemResource?[PlayerTowerSaveLoad.WeaponSlots];
        weapons[index] = item;
    }

    public void SetArtifact(int id, Rarity rarity) => (artifactId, artifactRarity) = (id, rarity);

    public void SetSkill(int id, Rarity rarity, long idInventory) => (skillId, skillRarity, skillIdInventory) = (id, rarity, idInventory);

    public void SetPet(int id) => petId = id;
}

/// <summary>
/// The tower as the game asks about it: floor progress over the tower's own record, the week's ticket top-up,
/// the loadout set-up and the floor rewards. Its one piece of state is the set-up being edited, made from the
/// record at first use. The edit holds its own copy of the weapon slots: an edit reaches the record only when
/// it is confirmed, never through an unrelated save of the record.
/// </summary>
public sealed class TowerState
{
    public const int TicketTopUp = 7;
    public const string TicketSource = "tower_mode";
    public const string RewardSource = "tower";
    public const string RewardSourceId = "reward_end_campagin";

    private CacheSetup? cacheSetup;

    public static PlayerTowerMode PlayerTower => DataPlayer.GetModule<PlayerTowerMode>();

    public static ModeDataBase ModeBase => ModeManager.GetMode(GameMode.Tower);

    public CacheSetup CacheSetup => cacheSetup ??= FromRecord();

    private static CacheSetup FromRecord()
    {
        var record = PlayerTower;
        var cache = new CacheSetup();
        var (heroId, heroRarity) = record.GetHeroId();
        var (artifactId, artifactRarity) = record.GetArtifactId();
        var (skillId, skillRarity, skillIdInventory) = record.GetSkillId();
        cache.SetData(heroId, heroRarity, CopySlots(record.GetWeaponSave()), artifactId, artifactRarity, skillId, skillRarity,
            skillIdInventory, record.GetPetId());
        return cache;
    }

    private static ItemResource?[] CopySlots(ItemResource?[] slots)
    {
        var copy = new ItemResource?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { } item) copy[i] = new ItemResource(item.type, item.id, item.number, item.rarity) { level = item.level, idInventory = item.idInventory };
        return copy;
    }

    /// <summary>The floors of the tower's one world.</summary>
    public int TotalMap => ModeBase.GetWorldMap(0)?.WorldData?.totalMap ?? 0;

    /// <summary>A position in the top-down floor list to a floor's map id, and back.</summary>
    public int InvertIndex(int index) => TotalMap - 1 - index;

    /// <summary>A floor the tables give no rows shows as locked, whatever the record says.</summary>
    public bool IsFloorLocked(int mapId) =>
        ModeBase.GetWorldMap(0)?.GetDataMap(mapId)?.MapData is null || PlayerTower.IsLockMap(0, mapId);

    /// <summary>The floor screen's one rule for Play: the floor is open, not cleared this week, and a loadout is set
    /// up. Developer mode shows it on any floor the tables have.</summary>
    public bool IsPlayShown(int mapId, bool developer)
    {
        if (ModeBase.GetWorldMap(0)?.GetDataMap(mapId)?.MapData is null) return false;
        return developer || !PlayerTower.IsLockMap(0, mapId) && !PlayerTower.IsCompleteMap(0, mapId) && PlayerTower.IsSetup();
    }

    /// <summary>After a won floor: the next floor opens and the home learns a new map was passed. A floor opens
    /// no campaign hero: heroes are tied to campaign maps, not to floors.</summary>
    public void UnlockNextMap(int worldId, int mapId)
    {
        var world = ModeBase.GetWorldMap(worldId)?.WorldData
                    ?? throw new InvalidOperationException($"Data error: tower world {worldId} has no world data");
        PlayerTower.UnlockNextMap(worldId, mapId, world.totalMap, ModeBase.TotalWorld);
        if (GameManager.Instance is { } game) game.isPassedNewMap = true;
    }

    /// <summary>The reached wave's rewards of a floor; one gold when the floor, row or list is missing.</summary>
    public Reward[] GetRewardConfigMap(int worldId, int mapId, int currentWave) => MapRewards.OfWave(ModeBase, worldId, mapId, currentWave);

    public Reward[] GetFirstClearRewards(int worldId, int mapId) =>
        ModeBase.GetWorldMap(worldId)?.GetDataMap(mapId)?.FirstClearRewardsCollection?.Rewards ?? [];

    public void SaveReward(Reward[] rewards, bool isShowPopup) =>
        Reward.RecieveManyRewards(rewards, RewardSource, RewardSourceId, false, isShowPopup, null);

    /// <summary>The week's first visit tops the tickets up to 7; the flag is set whether or not any were given.</summary>
    public void CheckClaimTicket()
    {
        var record = PlayerTower;
        if (record.IsClaimTicket()) return;
        long held = DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.TowerTicket).number;
        if (TicketTopUp - held > 0)
            Reward.RecieveManyRewards([new Reward(ResourceType.Money, (int)MoneyType.TowerTicket, TicketTopUp - held)],
                TicketSource, TicketSource, false, true, null);
        record.SetClaimTicket(true);
    }

    /// <summary>Whether the edited loadout can be confirmed; the first gap is told by its toast.</summary>
    public bool CheckSetup()
    {
        var cache = CacheSetup;
        var inventory = DataPlayer.GetModule<Qorv.Meta.Inventory.PlayerInventory>();
        string? missing = null;
        if (cache.heroId == -1) missing = TextKeys.TowerSetup.NotSelectHero;
        else if (cache.artifactId == -1 && inventory.HasAny(ResourceType.Artifact)) missing = TextKeys.TowerSetup.NotSelectArtifact;
        else if (Array.Exists(cache.weapons, static w => w is null)) missing = TextKeys.TowerSetup.NotSelectWeapon;
        else if (IsUnlocked(Feature.Skill) && cache.skillId == -1 && inventory.HasAny(ResourceType.Skill)) missing = TextKeys.TowerSetup.NotSelectSkill;
        else if (IsUnlocked(Feature.Pet) && cache.petId == -1 && inventory.HasAny(ResourceType.Pet)) missing = TextKeys.TowerSetup.NotSelectPet;
        if (missing is null) return true;
        UIController.Instance.ShowToast(InfoManager.Text(TextKeys.TowerSetup.Category, missing));
        return false;
    }

    private static bool IsUnlocked(Feature feature) => UnlockFeatureFactory.Get(feature)?.IsUnlockFeature() == true;

    /// <summary>Confirms the edited loadout into the record (its own copy of the slots) and marks the set-up done.</summary>
    public void TowerSetup()
    {
        var cache = CacheSetup;
        PlayerTower.SetData(cache.heroId, cache.heroRarity, CopySlots(cache.weapons), cache.artifactId, cache.artifactRarity,
            cache.skillId, cache.skillRarity, cache.skillIdInventory, cache.petId);
        PlayerTower.SetSetup();
    }

    public List<ItemResource> GetHeroSave()
    {
        var (id, rarity) = PlayerTower.GetHeroId();
        return id == -1 ? [] : [new ItemResource(ResourceType.Character, id, rarity)];
    }

    public List<ItemResource> GetArtifactSave()
    {
        var (id, rarity) = PlayerTower.GetArtifactId();
        return id == -1 ? [] : [new ItemResource(ResourceType.Artifact, id, rarity)];
    }

    public List<ItemResource> GetRelicSave()
    {
        var (id, rarity, _) = PlayerTower.GetSkillId();
        return id == -1 ? [] : [new ItemResource(ResourceType.Skill, id, rarity)];
    }

    public List<ItemResource> GetPetSave()
    {
        var id = PlayerTower.GetPetId();
        return id == -1 ? [] : [new ItemResource(ResourceType.Pet, id, Rarity.Common)];
    }

    public List<ItemResource> GetWeaponsSave()
    {
        var list = new List<ItemResource>();
        foreach (var slot in PlayerTower.GetWeaponSave())
            if (slot is not null) list.Add(slot);
        return list;
    }

    public TowerCollection? TowerCollection => LoadResourceController.GetTowerCollection<TowerCollection>();

    public Rarity GetWeaponRarity(int floor) => TowerCollection?.GetData(floor)?.rarity ?? Rarity.Common;
}

/// <summary>The tower by its static name: calls go to <see cref="GameServices.Current"/>'s tower.</summary>
public static class TowerService
{
    private static TowerState State => GameServices.Current.Tower;

    public static PlayerTowerMode PlayerTower => TowerState.PlayerTower;
    public static ModeDataBase ModeBase => TowerState.ModeBase;
    public static CacheSetup CacheSetup => State.CacheSetup;
    public static int TotalMap => State.TotalMap;
    public static int InvertIndex(int index) => State.InvertIndex(index);
    public static bool IsLockWorld(int worldId) => PlayerTower.IsLockWorld(worldId);
    public static bool IsLockMap(int worldId, int mapId) => PlayerTower.IsLockMap(worldId, mapId);
    public static int GetHighestWorldId() => PlayerTower.GetHighestWorld().worldId;
    public static int GetHighestMapId(int worldId) => PlayerTower.GetHighestMap(worldId)?.mapId ?? 0;
    public static bool IsCompleteMap(int worldId, int mapId) => PlayerTower.IsCompleteMap(worldId, mapId);
    public static bool IsClaimFirstClear(int worldId, int mapId) => PlayerTower.IsClaimFirstClear(worldId, mapId);
    public static void SaveComplete(int worldId, int mapId) => PlayerTower.SaveCompleteMap(worldId, mapId);
    public static void SaveFirstClear(int worldId, int mapId) => PlayerTower.SaveFirstClear(worldId, mapId);
    public static void UnlockNextMap(int worldId, int mapId) => State.UnlockNextMap(worldId, mapId);
    public static Reward[] GetRewardConfigMap(int worldId, int mapId, int currentWave) => State.GetRewardConfigMap(worldId, mapId, currentWave);
    public static Reward[] GetFirstClearRewards(int worldId, int mapId) => State.GetFirstClearRewards(worldId, mapId);
    public static void SaveReward(Reward[] rewards, bool isShowPopup) => State.SaveReward(rewards, isShowPopup);
    public static bool IsSetup() => PlayerTower.IsSetup();
    public static bool IsFloorLocked(int mapId) => State.IsFloorLocked(mapId);
    public static bool IsPlayShown(int mapId, bool developer) => State.IsPlayShown(mapId, developer);
    public static void SetSetup() => PlayerTower.SetSetup();
    public static bool CheckSetup() => State.CheckSetup();
    public static void TowerSetup() => State.TowerSetup();
    public static List<ItemResource> GetHeroSave() => State.GetHeroSave();
    public static List<ItemResource> GetArtifactSave() => State.GetArtifactSave();
    public static List<ItemResource> GetRelicSave() => State.GetRelicSave();
    public static List<ItemResource> GetPetSave() => State.GetPetSave();
    public static List<ItemResource> GetWeaponsSave() => State.GetWeaponsSave();
    public static void CheckClaimTicket() => State.CheckClaimTicket();
    public static Rarity GetWeaponRarity(int floor) => State.GetWeaponRarity(floor);
}
