namespace Qorv;

// Screen arguments of areas of the game built later. The hub only passes these through to their screens; the
// areas that own them take them over with their full member lists.

/// <summary>Tabs of the shop window.</summary>
public enum ShopTabs { None = -1, BlackMarket = 0, Gacha = 1, Gem = 2, Stamina = 3, Gold = 4, GachaSkill = 5, OfferTrialMode = 6 }

/// <summary>Tabs of the inventory window; also the index of the tab's toggle.</summary>
public enum TabInventory { Weapon = 0, Artifact = 1, Character = 2, Skill = 3, Pet = 4 }

public enum GrowthFundType { None = -1, Account = 0, Mastery = 1, World1 = 2, World2 = 3, Weapon = 4, Artifact = 5 }

/// <summary>The three gacha chests.</summary>
public enum GachaType { Weapon = 0, Artifact = 1, Skill = 2 }

/// <summary>Features that unlock (the members other code already names).</summary>
public enum Feature
{
    GrowthFund = 8,
    PremiumCard = 9,
    TalentTree = 12,
    DailyPack = 15,
    WeeklyPack = 16,
    MonthlyPack = 17,
    AllCharacter = 19,
    FreeReward = 21,
    TrialMode = 23,
    Idle = 26,
    Tower = 29,
}
