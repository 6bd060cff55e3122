using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Localization;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Tutorial;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The crystal account of one battle and the one place where an item enters the battle inventory or changes
/// the hero's stats. Crystals live in two stores: the live counter (pickups, the HUD, the level-up and crate
/// rerolls) and the stored battle money (the market, recycling). They meet at every wave start and end and at
/// every level-up or crate pick; each meeting keeps what either store gained or spent since the last one, so a
/// crystal granted to one store is never overwritten by the other.
/// </summary>
public sealed class TradeItemInBattle : Component
{
    public const string ChangeCandyEvent = GameEvents.ChangeCandy;
    public const int CrateId = 1;
    public const int MaxArtifactSlots = 100;

    public int currentSlotArtifact;
    public int allNumberArtifact;
    public int numberArtifactSell;
    public long numberCrystal;
    public int numberPurchaseCrate;
    public int mapId, worldId;
    public MapModelData? mapData;
    private CharacterItemData? characterItemData;
    private int _heroId = -1;
    /// <summary>Both stores held this many crystals at their last meeting.</summary>
    private long syncedCrystal;

    /// <summary>The wave index prices read; the battle's current wave unless a test sets its own.</summary>
    public Func<int>? wave;

    private static PlayerMoneyBattle Wallet => DataPlayer.GetModule<PlayerMoneyBattle>();
    private static PlayerInventoryBattle Inventory => DataPlayer.GetModule<PlayerInventoryBattle>();
    private int CurrentWave => wave?.Invoke() ?? ModeBaseManager.Instance?.currentWave ?? 0;

    public RerollData? RerollData => mapData?.RerollPrice is { dataGroups.Length: > 0 } table ? table.dataGroups[0] : null;

    public int HeroId
    {
        get
        {
            if (_heroId < 0 && Inventory.GetItem(ResourceType.Character) is { Count: > 0 } heroes) _heroId = heroes[0].id;
            return _heroId;
        }
    }

    public CharacterItemData? CharacterItemData =>
        characterItemData ??= InfoManager.GetCharacterItemData(DataSceneManager.Instance?.heroId is >= 0 and var id ? id : HeroId);

    public void SetData(int map, int world)
    {
        mapId = map;
        worldId = world;
        mapData = ModeManager.GetMapData(world, map);
        numberPurchaseCrate = allNumberArtifact = numberArtifactSell = 0;
        characterItemData = null;
        _heroId = -1;
        numberCrystal = syncedCrystal = Wallet.GetMoney(MoneyType.Crystal).number;
    }

    // ---- crystals ----

    /// <summary>Wave start: the live counter takes what the market left in the stored money.</summary>
    public void UpdateNumberCrystal()
    {
        Sync();
        EventBus.Emit(ChangeCandyEvent);
    }

    /// <summary>Wave end, level-up pick, crate pick: the stored money takes what the live counter gained.</summary>
    public void SaveCrystal()
    {
        Sync();
        Wallet.SetOne(MoneyType.Crystal, numberCrystal);
    }

    private void Sync()
    {
        long stored = Wallet.GetMoney(MoneyType.Crystal).number;
        long merged = stored + (numberCrystal - syncedCrystal);
        numberCrystal = syncedCrystal = merged;
        if (merged != stored) Wallet.SetOne(MoneyType.Crystal, merged);
    }

    public void AddCrystal(long number)
    {
        numberCrystal += number;
        EventBus.Emit(ChangeCandyEvent);
    }

    public void SubCrystal(long number)
    {
        numberCrystal -= number;
        EventBus.Emit(ChangeCandyEvent);
    }

    public bool IsEnough(long price) => numberCrystal >= price;

    // ---- prices ----

    public long GetPrice(ResourceType type, int id, Rarity rarity)
    {
        if (mapData is null) return 0;
        return type == ResourceType.Item
            ? mapData.GetPriceCrate(type, id, rarity, numberPurchaseCrate)
            : mapData.GetPrice(type, id, rarity, CurrentWave);
    }

    public long GetRawPrice(ResourceType type, int id, Rarity rarity) => mapData?.GetRawPriceArtifact(type, id, rarity) ?? 0;

    public int GetPriceReroll(int count) => RerollData is { } data ? RerollPrice(data, count) : 0;

    /// <summary>(multiplyPerUse x base x count + base) in single precision, rounded half to even; base takes
    /// the wave term once.</summary>
    public static int RerollPrice(RerollData data, int count)
    {
        float basePrice = data.rerollPrice + data.increasePerWave;
        return (int)MathF.Round(data.multiplyPerUse * basePrice * count + basePrice, MidpointRounding.ToEven);
    }

    public int RecycleItem(ResourceType type, int id, Rarity rarity) => RecycleValue(type, type switch
    {
        ResourceType.Artifact => GetRawPrice(type, id, rarity),
        ResourceType.Weapon => GetPrice(type, id, rarity),
        _ => 0,
    });

    /// <summary>An artifact sells for 1.5 times its base price, a weapon recycles for a quarter of its price.</summary>
    public static int RecycleValue(ResourceType type, long price) => type switch
    {
        ResourceType.Artifact => (int)Math.Round(price * 1.5, MidpointRounding.ToEven),
        ResourceType.Weapon => (int)Math.Round(price * 0.25, MidpointRounding.ToEven),
        _ => 0,
    };

    // ---- items ----

    /// <summary>One artifact sold: its stat modifiers leave the hero (its effects stay). Copies of one artifact
    /// stack in one entry under one key, so the copies kept give theirs back.</summary>
    public void SellArtifact(ItemResource item)
    {
        numberArtifactSell++;
        var stats = ModeBaseManager.Instance?.mainCharacter?.CharacterStatController;
        if (stats is null) return;
        var key = StatManager.GetKeyCacheStatItem(item.type, item.idInventory);
        stats.RemoveStatByItem(key);
        long kept = (Inventory.GetItem(item.type, item.id, item.rarity)?.number ?? 0) - 1;
        if (kept <= 0 || ArtifactStats(item.id, item.rarity) is not { } each) return;
        for (long i = 0; i < kept; i++) stats.UpdateStatByItem(each, key);
    }

    /// <summary>An artifact's main stats at its rarity with its upgrade stats, unless the mode ignores upgrades.</summary>
    private static Stat[]? ArtifactStats(int id, Rarity rarity)
    {
        var stats = InfoManager.GetMainStatCharacter(CharacterType.Artifact, id, rarity);
        return ModeManager.IsIgnoreStatUpgrade ? stats : StatManager.MergeStats(stats, InfoManager.GetStatUpgrade(ResourceType.Artifact, id));
    }

    public bool IsFullInventory(ResourceType type)
    {
        var slots = CharacterItemData;
        return type switch
        {
            ResourceType.Artifact => currentSlotArtifact >= (slots?.artifactSlot ?? 0),
            ResourceType.Weapon => Inventory.GetItem(ResourceType.Weapon).Count >= (slots?.weaponSlot ?? 0),
            _ => false,
        };
    }

    /// <summary>Whether the item can be placed now: a weapon needs a free slot or an equal weapon to merge with.</summary>
    public bool CanPlace(ItemResource item, bool isCombine) =>
        item.type != ResourceType.Weapon || (!IsFullInventory(ResourceType.Weapon) && !isCombine) || Inventory.CanCombineItem(item);

    /// <summary>Applies one item. False (with the "full_inventory" toast) when a weapon found no slot and
    /// nothing to merge with: nothing changed.</summary>
    public bool BuyItem(ItemResource item, bool canAddInventory, bool isCombine)
    {
        switch (item.type)
        {
            case ResourceType.Artifact:
                BuyArtifact(item, canAddInventory);
                return true;
            case ResourceType.Item:
                Inventory.AddItem(new ItemResource(item.type, item.id, Math.Max(1, item.number), item.rarity), true);
                numberPurchaseCrate++;
                return true;
            case ResourceType.Weapon:
                return BuyWeapon(item, canAddInventory, isCombine);
            default:
                Log.Error("BuyItem: the battle applies weapons, artifacts and crates only, not " + item.type);
                return false;
        }
    }

    private void BuyArtifact(ItemResource item, bool canAddInventory)
    {
        if (currentSlotArtifact >= MaxArtifactSlots) return;
        var entry = item;
        if (canAddInventory)
        {
            if (Inventory.GetItem(ResourceType.Artifact, item.id) is null) currentSlotArtifact++;
            allNumberArtifact++;
            entry = new ItemResource(item.type, item.id, 1, item.rarity);
            Inventory.AddItem(entry, true);
            entry = Inventory.GetItem(item.type, item.id, item.rarity) ?? entry;
        }
        var stats = ArtifactStats(item.id, item.rarity);
        if (stats is null) return;
        var hero = ModeBaseManager.Instance?.mainCharacter;
        if (hero is null) return;
        hero.CharacterStatController.UpdateStatByItem(stats, StatManager.GetKeyCacheStatItem(item.type, entry.idInventory));
        if (InfoManager.GetMainEffectCharacter(CharacterType.Artifact, item.id, item.rarity) is { Length: > 0 } effects)
            hero.CharacterEffectController.InitGroupEffect(effects);
    }

    private bool BuyWeapon(ItemResource item, bool canAddInventory, bool isCombine)
    {
        var slots = CharacterItemData;
        bool mergeable = Inventory.CanCombineItem(item);
        var weapon = new ItemResource(item.type, item.id, 1, item.rarity);
        if (Inventory.GetItem(ResourceType.Weapon).Count >= (slots?.weaponSlot ?? 0) || isCombine)
        {
            if (!mergeable)
            {
                UIController.Instance?.ShowToast(InfoManager.Text(TextKeys.Localize.Category, TextKeys.Localize.FullInventory));
                return false;
            }
            Inventory.AddItem(weapon, false);
            Inventory.CombineItem(weapon);
        }
        else if (canAddInventory)
        {
            Inventory.AddItem(weapon, true);
        }
        ModeBaseManager.Instance?.rateCalculator?.PickWeapon(item.id);
        if (mergeable) TutorialContainer.CheckTutorial(Location.BuyWeapon);
        return true;
    }

    /// <summary>The market's Go: one crate window per crate held, queued one after another.</summary>
    public void ShowTakeCrate()
    {
        var crates = new List<ItemResource>();
        foreach (var entry in Inventory.GetItem(ResourceType.Item))
            if (entry.id == CrateId) crates.Add(entry);
        foreach (var crate in crates)
            for (long i = 0; i < crate.number; i++) UIController.Instance?.ShowTakeCrateWindow(crate.rarity);
    }
}
