namespace Qorv.Meta.Unlocks;

/// <summary>The features of the game. Fourteen have an unlock rule (<see cref="BaseUnlockFeature"/>); the rest are always there.</summary>
public enum Feature
{
    System = 0,
    Battle = 1,
    PowerChest = 2,
    Shop = 3,
    Gacha = 4,
    Upgrade = 5,
    PiggyBank = 6,
    Account = 7,
    GrowthFund = 8,
    PremiumCard = 9,
    DailyQuest = 10,
    Achievement = 11,
    TalentTree = 12,
    FirstPurchase = 13,
    BlackMarket = 14,
    DailyPack = 15,
    WeeklyPack = 16,
    MonthlyPack = 17,
    StarterPack = 18,
    AllCharacter = 19,
    RandomCard = 20,
    FreeReward = 21,
    PremiumVersionReward = 22,
    TrialMode = 23,
    Skill = 24,
    UnlockFeature = 25,
    Idle = 26,
    LimitedPack = 27,
    Pet = 28,
    Tower = 29,
}

/// <summary>What an unlock row's threshold measures.</summary>
public enum UnlockFeatureType
{
    /// <summary>An account level.</summary>
    LevelAccount = 0,
    /// <summary>A campaign stage id (world × 1000000 + map × 1000, both from 0).</summary>
    Campaign = 1,
}
