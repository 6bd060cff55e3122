namespace Qorv;

/// <summary>Quest subjects; the values are stored by the quest records.</summary>
public enum SubjectType
{
    Login = 1, PlayCampaign = 2, PurchaseShop = 3, OpenChest = 4, Reroll = 5, WatchAds = 6, KillBoss = 7,
    KillEnemies = 8, KillTree = 9, HeroOwner = 10, RecycleWeapon = 11, SpentGold = 12, SpentGem = 13,
    SpentStamina = 14, ReachLevelAccount = 15, CombineWeapon = 16, CollectCandy = 17, CompleteAll = 18,
    EvolveUncommon = 19, EvolveCommon = 20, EvolveRare = 21, EvolveUnique = 22, ReachMap = 23, Gacha = 24,
    ReachLevelTalentTree = 25, UpgradeItem = 26,
}

/// <summary>The quest publisher: game events notify it by subject and count. Until the quest engine registers
/// its listeners, notices reach only what subscribed to <see cref="Notified"/>.</summary>
public static class PublisherService
{
    public static event Action<SubjectType, int>? Notified;

    /// <summary>(Re)builds the listener table; the quest engine fills it once it exists.</summary>
    public static void Register() { }

    public static void NotifyListener(SubjectType subjectType, int value) => Notified?.Invoke(subjectType, value);
}
