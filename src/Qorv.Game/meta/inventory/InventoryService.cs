using System.Globalization;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;

namespace Qorv.Meta.Inventory;

/// <summary>Tabs of the inventory window; also the index of the tab's toggle.</summary>
public enum TabInventory { Weapon = 0, Artifact = 1, Character = 2, Skill = 3, Pet = 4 }

/// <summary>
/// The owned-item rules over the inventory record: ownership, the starting grant and the wallet repair that runs
/// with it (once, at the service's first use in a process), upgrades by copies and money along the rank tables,
/// and the unlock rules of heroes that are not free.
/// </summary>
public sealed class InventoryState
{
    private const string SourceFree = "free";
    private const string SourceInventory = "inventory";
    private const string AdPlacementHero = "hero";

    private bool started;
    // One count for every inventory of the process, so a reader never mistakes a new inventory's count for an old one.
    private static int weaponChanges;

    /// <summary>Changes whenever an owned weapon is gained, lost or upgraded; the ascension bonuses rebuild on it.</summary>
    public int WeaponVersion { get; private set; } = Interlocked.Increment(ref weaponChanges);

    internal void WeaponsChanged() => WeaponVersion = Interlocked.Increment(ref weaponChanges);
    private ItemRankCollection? weaponRanks, artifactRanks;

    private PlayerInventory Record
    {
        get
        {
            var record = InfoManager.PlayerInventory;
            EnsureStarted();
            return record;
        }
    }

    private static PlayerMoney Wallet => DataPlayer.GetModule<PlayerMoney>();

    // The first use grants the starting items and repairs the wallet; both are harmless repeats.
    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        AddItemNewbie();
        RemoveNegativeAncientCrystal();
    }

    // ---- Ownership ----

    public bool IsOwnerItem(ResourceType type, int id) => Record.IsHasResource(type, id);

    /// <summary>Every stored entry of that kind, each first set to its item's lowest rarity (kept at the next save).</summary>
    public List<ItemResource> GetOwnerItems(ResourceType type) => ValidateRarityItem(Record.GetItems(type));

    /// <summary>Sets each entry's rarity, in place, to its item's lowest rarity; the entries in a new list.</summary>
    public List<ItemResource> ValidateRarityItem(List<ItemResource> items)
    {
        var list = new List<ItemResource>(items.Count);
        foreach (var item in items)
        {
            item.rarity = InfoManager.GetLowestRarity(item.type, item.id);
            list.Add(item);
        }
        return list;
    }

    /// <summary>Every owned weapon entry, as a new list.</summary>
    public List<ItemResource> GetItemInventory() => Record.GetItems(ResourceType.Weapon);

    /// <summary>
    /// The starting items: every hero, weapon and artifact whose unlock type is free and that is not owned yet,
    /// heroes with one copy, weapons and artifacts with none, at their lowest rarity.
    /// </summary>
    public void AddItemNewbie()
    {
        var inventory = InfoManager.PlayerInventory;
        foreach (var row in Required(LoadResourceController.GetCharacterPurchaseCollection(), "Configs/character_purchase_collection").dataGroups)
            if (row.unlockType == UnlockType.Free && !inventory.IsHasResource(ResourceType.Character, row.id))
                inventory.AddItem(ResourceType.Character, row.id, 1, SourceFree, SourceFree, false);
        foreach (var row in Required(LoadResourceController.GetWeaponPurchaseCollection(), "Configs/weapon_purchase_collection").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Weapon, row.id);
        foreach (var row in Required(LoadResourceController.GetArtifactManagementCollection(), "Configs/artifact_management").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Artifact, row.id);
    }

    // A missing table fails the start instead of granting part of the starting items.
    private static T Required<T>(T? table, string path) where T : class =>
        table ?? throw new Qorv.CsvTools.CsvException(new Qorv.CsvTools.CsvError(path + ".csv", 1, 1, "the table is missing"));

    private static void GrantFree(PlayerInventory inventory, ResourceType type, int id)
    {
        if (inventory.IsHasResource(type, id)) return;
        inventory.AddItem(type, id, 0, InfoManager.GetLowestRarity(type, id), SourceFree, SourceFree, false);
    }

    /// <summary>A negative relic-soul balance (an old bug's leftover) is brought back to 0.</summary>
    public void RemoveNegativeAncientCrystal()
    {
        var balance = Wallet.GetMoney(MoneyType.RelicSoul).number;
        if (balance >= 0) return;
        Wallet.AddOne(MoneyType.RelicSoul, (long)(float)Math.Abs(balance), "fix_bug", "fix_bug", false);
    }

    // ---- Upgrades ----

    private ItemRankCollection? WeaponRanks =>
        weaponRanks ??= LoadResourceController.GetWeaponRankCollection<ItemRankCollection>();

    private ItemRankCollection? ArtifactRanks =>
        artifactRanks ??= LoadResourceController.GetArtifactRankCollection<ItemRankCollection>();

    /// <summary>The rank row of a weapon or artifact, or nothing when it has none.</summary>
    public ItemRankConfigData? GetRank(ResourceType type, int id) => type switch
    {
        ResourceType.Weapon => WeaponRanks?.GetData(id),
        ResourceType.Artifact => ArtifactRanks?.GetData(id),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "only weapons and artifacts have ranks"),
    };

    /// <summary>The rank grade of a weapon or artifact; nothing when it has no rank row.</summary>
    public Rarity? Rank(ResourceType type, int id) => GetRank(type, id)?.rank;

    public int GetLevelUpgrade(ItemResource item) => Record.GetItem(item.type, item.id)?.level ?? 0;

    public int GetNumberHave(ItemResource item) => unchecked((int)(Record.GetItem(item.type, item.id)?.number ?? 0));

    public bool IsMaxLevel(ItemResource item)
    {
        var rank = GetRank(item.type, item.id);
        if (rank == null || rank.datas.Length == 0) return true;
        return item.level + 1 > rank.datas[^1].level;
    }

    /// <summary>Copies needed for the next level; -1 at the maximum.</summary>
    public int GetFragmentRequire(ItemResource item)
    {
        var rank = GetRank(item.type, item.id);
        if (rank == null || item.level >= rank.datas.Length - 1) return -1;
        return rank.GetData(item.level)!.fragmentRequire;
    }

    /// <summary>The next level's price, which sits on the next level's row (the last row's past the end).</summary>
    public (MoneyType type, int value) GetPrice(ItemResource item)
    {
        var row = GetRank(item.type, item.id)?.GetData(item.level + 1);
        return row == null ? (MoneyType.Gold, 0) : (row.moneyType, row.moneyValue);
    }

    public bool IsHaveEnoughFragment(ItemResource item) => GetNumberHave(item) >= GetFragmentRequire(item);

    public bool IsEnoughMoney(ItemResource item)
    {
        var (type, value) = GetPrice(item);
        return Wallet.IsEnoughMoney((int)type, value);
    }

    public bool CanUpgradeItem(ItemResource item) => !IsMaxLevel(item) && IsHaveEnoughFragment(item) && IsEnoughMoney(item);

    /// <summary>One level up: refused with its toast before anything is spent; else money, then copies.</summary>
    public bool UpgradeItem(ItemResource item)
    {
        if (IsMaxLevel(item)) return Refuse("common", "max_level");
        if (!IsHaveEnoughFragment(item)) return Refuse("localize", "not_enough_card");
        if (!IsEnoughMoney(item)) return Refuse("localize", "not_enough_resource");
        var copies = GetFragmentRequire(item);
        var (moneyType, price) = GetPrice(item);
        Wallet.SubOne(moneyType, price, SourceInventory, "upgrade_item");
        Record.RemoveItem(item.type, item.id, copies, "", "");
        item.level++;
        if (item.type == ResourceType.Weapon) WeaponsChanged();
        PublisherService.NotifyListener(SubjectType.UpgradeItem, 1);
        Qorv.Engine.Events.EventBus.Emit(GameEvents.UpgradeItem, item);
        Wallet.Save();
        Record.Save();
        return true;
    }

    public bool IsNotificationUpgradeWeapon() => AnyUpgradable(ResourceType.Weapon);

    public bool IsNotificationUpgradeArtifact() => AnyUpgradable(ResourceType.Artifact);

    private bool AnyUpgradable(ResourceType type)
    {
        foreach (var entry in Record.GetItems(type))
            if (CanUpgradeItem(entry)) return true;
        return false;
    }

    // ---- Heroes ----

    private static CharacterPurchaseData HeroRow(int heroId) =>
        LoadResourceController.GetCharacterPurchaseCollection()?.GetData(heroId)
        ?? throw new ArgumentOutOfRangeException(nameof(heroId), heroId, "Data error: no hero row in Configs/character_purchase_collection");

    public UnlockType GetUnlockType(int heroId) => HeroRow(heroId).unlockType;

    /// <summary>The ad counter key of a hero's unlock videos.</summary>
    public static string AdKey(int heroId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", nameof(CountAdsType.UnlockCharacter), heroId);

    /// <summary>The label of a locked hero's unlock button; money type None means no currency icon.</summary>
    public (string text, MoneyType moneyType) GetPriceCharacter(int heroId)
    {
        var row = HeroRow(heroId);
        switch (row.unlockType)
        {
            case UnlockType.Free: return (Text("localize", "owned"), MoneyType.None);
            case UnlockType.WatchAds:
                var watched = DataPlayer.GetModule<PlayerCountItemAds>().GetNumber(AdKey(heroId));
                return (string.Format(CultureInfo.InvariantCulture, "{0}/{1}", row.unlockValue - watched, row.unlockValue), MoneyType.None);
            case UnlockType.Achievement: return (Text("localize", "unlock_hero_achievement"), MoneyType.None);
            case UnlockType.Map:
                var (world, map) = Utils.GetWorldMap(row.unlockValue);
                return (CampaignCleared(world, map) ? Text("localize", "claim") : ReachMapText(world, map), MoneyType.None);
            case UnlockType.PurchaseByGem: return (row.unlockValue.ToString(CultureInfo.InvariantCulture), MoneyType.Gem);
            case UnlockType.PurchaseByIAP: return (row.priceText, MoneyType.None);
            case UnlockType.Event: return (Text("localize", "unlock_hero_event"), MoneyType.None);
            default: throw new ArgumentOutOfRangeException(nameof(heroId), row.unlockType, "unknown unlock type");
        }
    }

    /// <summary>The unlock button of a locked hero.</summary>
    public void BuyCharacter(int heroId)
    {
        var row = HeroRow(heroId);
        switch (row.unlockType)
        {
            case UnlockType.Free:
                return;
            case UnlockType.WatchAds:
                AdsManager.Instance?.ShowRewardedVideo(() => WatchedHeroVideo(row), null, null, AdPlacementHero);
                return;
            case UnlockType.Achievement:
                Toast("localize", "unlock_hero_achievement");
                return;
            case UnlockType.Map:
                var (world, map) = Utils.GetWorldMap(row.unlockValue);
                if (CampaignCleared(world, map)) GrantHero(heroId, heroId.ToString(CultureInfo.InvariantCulture), false, true);
                else ShowToast(ReachMapText(world, map));
                return;
            case UnlockType.PurchaseByGem:
                if (IsOwnerItem(ResourceType.Character, heroId)) return;
                if (!Wallet.IsEnoughMoney((int)MoneyType.Gem, row.unlockValue))
                {
                    Toast("localize", "not_enough_resource");
                    return;
                }
                Wallet.SubOne(MoneyType.Gem, row.unlockValue, SourceInventory, "purchase_character_gem");
                GrantHero(heroId, heroId.ToString(CultureInfo.InvariantCulture), false, true);
                return;
            case UnlockType.PurchaseByIAP:
                if (IsOwnerItem(ResourceType.Character, heroId)) return;
                GameServices.Current.Store.Purchase(new StoreProduct(row.productId, row.priceText, ResourceType.Character, heroId));
                return;
            case UnlockType.Event:
                Toast("localize", "unlock_hero_event");
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(heroId), row.unlockType, "unknown unlock type");
        }
    }

    private void WatchedHeroVideo(CharacterPurchaseData row)
    {
        Qorv.Engine.Events.EventBus.Emit(GameEvents.WatchAdsHero);
        var ads = DataPlayer.GetModule<PlayerCountItemAds>();
        ads.CountAds(AdKey(row.id));
        if (ads.GetNumber(AdKey(row.id)) >= row.unlockValue && !IsOwnerItem(ResourceType.Character, row.id))
            GrantHero(row.id, row.id.ToString(CultureInfo.InvariantCulture), false, false);
        Qorv.Engine.Events.EventBus.Emit(GameEvents.BuyCharacter);
    }

    /// <summary>A completed store purchase of a hero: granted as a purchase under the product's id.</summary>
    public void GrantPurchasedHero(int heroId, string productId) => GrantHero(heroId, productId, true, true);

    private void GrantHero(int heroId, string sourceId, bool isPurchase, bool emitBuy)
    {
        Record.AddItem(ResourceType.Character, heroId, 1, SourceInventory, sourceId, isPurchase);
        GameServices.Current.ShowPopupReward?.Invoke([new ItemResource(ResourceType.Character, heroId, 1)], null, true);
        if (emitBuy) Qorv.Engine.Events.EventBus.Emit(GameEvents.BuyCharacter);
    }

    /// <summary>
    /// Grants, one copy at <see cref="Rarity.Common"/>, every unowned hero whose unlock map is the map just cleared.
    /// A hero's unlock value is the map's stage id, the same value its button and label read.
    /// </summary>
    public void CheckUnlockCharacterByMap(int worldId, int mapId)
    {
        var inventory = Record;
        var stage = Utils.GetStageId(worldId, mapId);
        foreach (var row in LoadResourceController.GetCharacterPurchaseCollection()?.dataGroups ?? [])
        {
            if (row.unlockType != UnlockType.Map || row.unlockValue != stage) continue;
            if (inventory.IsHasResource(ResourceType.Character, row.id)) continue;
            inventory.AddItem(ResourceType.Character, row.id, 1, Rarity.Common, "", "", false);
        }
    }

    private static bool CampaignCleared(int world, int map) => Qorv.Battle.Flow.CampaignService.IsCompleteMap(world, map);

    // Players count worlds and maps from 1.
    private static string ReachMapText(int world, int map) =>
        string.Format(CultureInfo.InvariantCulture, Text("localize", "unlock_hero_reach_map"), world + 1, map + 1);

    private static string Text(string category, string key) => GameServices.Current.Localize(category, key);

    private static void Toast(string category, string key) => ShowToast(Text(category, key));

    // The toast panel listens on the bus, so a refusal is seen the same with or without the screens built.
    private static void ShowToast(string text) => Qorv.Engine.Events.EventBus.Emit(GameEvents.Toast, text);

    private static bool Refuse(string category, string key)
    {
        Toast(category, key);
        return false;
    }
}

/// <summary>The owned-item rules by their static name: calls go to <see cref="GameServices.Current"/>'s inventory.</summary>
public static class InventoryService
{
    private static InventoryState State => GameServices.Current.Inventory;

    public static PlayerInventory PlayerInventory => InfoManager.PlayerInventory;
    public static PlayerMoney PlayerMoney => DataPlayer.GetModule<PlayerMoney>();
    public static PlayerEquipment PlayerEquipment => DataPlayer.GetModule<PlayerEquipment>();

    public static void AddItemNewbie() => State.AddItemNewbie();
    public static void RemoveNegativeAncientCrystal() => State.RemoveNegativeAncientCrystal();
    public static bool IsOwnerItem(ResourceType type, int id) => State.IsOwnerItem(type, id);
    public static List<ItemResource> GetOwnerItems(ResourceType type) => State.GetOwnerItems(type);
    public static List<ItemResource> ValidateRarityItem(List<ItemResource> items) => State.ValidateRarityItem(items);
    public static List<ItemResource> GetItemInventory() => State.GetItemInventory();
    public static int WeaponVersion => State.WeaponVersion;

    public static ItemRankConfigData? GetRank(ResourceType type, int id) => State.GetRank(type, id);
    public static Rarity? Rank(ResourceType type, int id) => State.Rank(type, id);
    public static int GetLevelUpgrade(ItemResource item) => State.GetLevelUpgrade(item);
    public static int GetNumberHave(ItemResource item) => State.GetNumberHave(item);
    public static int GetFragmentRequire(ItemResource item) => State.GetFragmentRequire(item);
    public static (MoneyType type, int value) GetPrice(ItemResource item) => State.GetPrice(item);
    public static bool IsMaxLevel(ItemResource item) => State.IsMaxLevel(item);
    public static bool IsHaveEnoughFragment(ItemResource item) => State.IsHaveEnoughFragment(item);
    public static bool IsEnoughMoney(ItemResource item) => State.IsEnoughMoney(item);
    public static bool CanUpgradeItem(ItemResource item) => State.CanUpgradeItem(item);
    public static bool UpgradeItem(ItemResource item) => State.UpgradeItem(item);
    public static bool IsNotificationUpgradeWeapon() => State.IsNotificationUpgradeWeapon();
    public static bool IsNotificationUpgradeArtifact() => State.IsNotificationUpgradeArtifact();

    public static UnlockType GetUnlockType(int heroId) => State.GetUnlockType(heroId);
    public static (string text, MoneyType moneyType) GetPriceCharacter(int heroId) => State.GetPriceCharacter(heroId);
    public static void BuyCharacter(int heroId) => State.BuyCharacter(heroId);
    public static void CheckUnlockCharacterByMap(int worldId, int mapId) => State.CheckUnlockCharacterByMap(worldId, mapId);
}
