using Qorv.Data;

namespace Qorv.App;

/// <summary>Game happenings reported to the <see cref="CollectionManager"/> hub.</summary>
public enum CollectionType
{
    DailyLogin = 0, WinStage = 1, LoseStage = 2, KillEnemy = 3, PlayGameMode = 4, UseWeapon = 6, UserArtifact = 7,
    Reroll = 8, PurchaseStamina = 9, KillBoss = 10, KillTree = 11, OpenPowerChest = 12, CollectMaterial = 13,
    WinWithCharacter = 14, PurchasePremiumCard = 15, PurchaseGrowthPack = 16, WinWithWeapon = 17, RecycleWeapon = 18,
    SpendGold = 19, SpendGem = 20, ReachLevelAccount = 21, CombineWeapon = 22,
}

/// <summary>Handlers run when a game happening of their type is reported. Entries are never deleted.</summary>
public static class CollectionManager
{
    public static readonly Dictionary<CollectionType, Action?> collectionDict = new();

    public static void Register(CollectionType type, Action handler) =>
        collectionDict[type] = collectionDict.GetValueOrDefault(type) + handler;

    /// <summary>Removes the last registration of the handler; nothing when it is not there.</summary>
    public static void Unsubscribe(CollectionType type, Action handler)
    {
        if (collectionDict.TryGetValue(type, out var list)) collectionDict[type] = list - handler;
    }

    public static void Action(CollectionType type)
    {
        if (collectionDict.TryGetValue(type, out var list)) list?.Invoke();
    }
}

/// <summary>Handlers taking the condition's numbers, run when an unlock condition of their type is reported.</summary>
public static class UnlockFeatureManager
{
    public static readonly Dictionary<UnlockType, Action<float[]>?> collectionDict = new();

    public static void Register(UnlockType type, Action<float[]> handler) =>
        collectionDict[type] = collectionDict.GetValueOrDefault(type) + handler;

    public static void Unsubscribe(UnlockType type, Action<float[]> handler)
    {
        if (collectionDict.TryGetValue(type, out var list)) collectionDict[type] = list - handler;
    }

    public static void Action(UnlockType type, float[] data)
    {
        if (collectionDict.TryGetValue(type, out var list)) list?.Invoke(data);
    }
}
