using Qorv.App;

namespace Qorv.Meta.Engagement;

/// <summary>Quest subjects; the values are stored by the quest records.</summary>
public enum SubjectType
{
    Login = 1, PlayCampaign = 2, PurchaseShop = 3, OpenChest = 4, Reroll = 5, WatchAds = 6, KillBoss = 7,
    KillEnemies = 8, KillTree = 9, HeroOwner = 10, RecycleWeapon = 11, SpentGold = 12, SpentGem = 13,
    SpentStamina = 14, ReachLevelAccount = 15, CombineWeapon = 16, CollectCandy = 17, CompleteAll = 18,
    EvolveUncommon = 19, EvolveCommon = 20, EvolveRare = 21, EvolveUnique = 22, ReachMap = 23, Gacha = 24,
    ReachLevelTalentTree = 25, UpgradeItem = 26,
}

/// <summary>
/// The quest publisher: game events notify it by subject and count. The quest engine is not built yet, so it
/// registers no listeners and notices reach only what subscribed to <see cref="Notified"/>; a relaunch or a test
/// reset makes a new publisher, which drops them.
/// </summary>
public sealed class PublisherState
{
    public event Action<SubjectType, int>? Notified;

    /// <summary>(Re)builds the listener table.</summary>
    public void Register() { }

    public void NotifyListener(SubjectType subjectType, int value) => Notified?.Invoke(subjectType, value);
}

/// <summary>The quest publisher by its static name: calls go to <see cref="GameServices.Current"/>'s publisher.</summary>
public static class PublisherService
{
    public static void Register() => GameServices.Current.Publisher.Register();

    public static void NotifyListener(SubjectType subjectType, int value) => GameServices.Current.Publisher.NotifyListener(subjectType, value);
}
