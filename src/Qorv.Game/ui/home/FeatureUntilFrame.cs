namespace Qorv;

// Removed when the screen framework lands with its own copy.
public enum Feature
{
    GrowthFund = 8, PremiumCard = 9, TalentTree = 12, DailyPack = 15, WeeklyPack = 16, MonthlyPack = 17,
    AllCharacter = 19, FreeReward = 21, TrialMode = 23, Idle = 26, Tower = 29,
}
