namespace Qorv.App;

/// <summary>
/// Every name the game emits or listens to on the event bus. The older per-class constants
/// (<c>ModeBaseManager.CreateWaveEvent</c>, <c>GameManager.PauseGameEvent</c>, ...) are these same texts.
/// </summary>
public static class GameEvents
{
    // The battle's course, in the order a battle meets them.
    public const string InitializeGameplay = "InitializeGameplay";
    /// <summary>The arena's size (a float), when the map is made and when the hero's map-size stat changes it.</summary>
    public const string InitializeMap = "InitializeMap";
    public const string UpdateMapSize = "UpdateMapSize";
    public const string Appear = "Appear";
    /// <summary>A wave starts; the data is its index.</summary>
    public const string CreateWave = "CreateWave";
    public const string UpdateTimeWave = "UpdateTimeWave";
    /// <summary>A wave is cleared; the data is its index.</summary>
    public const string WaveClear = "WaveClear";
    public const string SpawnBoss = "SpawnBoss";
    public const string SpawnChallenge = "SpawnChallenge";
    public const string BossGetDamage = "BossGetDamage";
    public const string BossDead = "BossDead";
    public const string FinishGame = "FinishGame";
    public const string PassedMap = "PassedMap";
    public const string LeaveGameplay = "LeaveGameplay";

    // The battle's pause (the windows over the battle and the bot).
    public const string PauseGame = "PauseGame";
    public const string ResumeGame = "ResumeGame";

    // Units in the battle.
    public const string GenEnemy = "GenEnemy";
    public const string EnemyDead = "EnemyDead";
    public const string EnemyDeadByCritical = "EnemyDeadByCritical";
    public const string NpcSpawn = "NpcSpawn";
    public const string NpcDead = "NpcDead";
    public const string RandomDestination = "RandomDestination";
    public const string EarnExp = "EarnExp";
    public const string PlayerLevelUp = "PlayerLevelUp";
    public const string HeroRevive = "HeroRevive";
    public const string UpdateHealthPlayer = "UpdateHealthPlayer";
    public const string UpdateStatsPlayer = "UpdateStatsPlayer";
    public const string UpdatePanelStat = "UpdatePanelStat";
    public const string SilenceSkillActive = "SilenceSkillActive";

    // What the hero holds in the battle: crystals, crates, weapons and artifacts.
    public const string ChangeCandy = "ChangeCandy";
    public const string ChangeCrate = "ChangeCrate";
    /// <summary>A weapon or artifact rose a level; the data is the upgraded entry.</summary>
    public const string UpgradeItem = "UpgradeItem";
    /// <summary>A hero unlock step happened (a video watched, a hero granted).</summary>
    public const string BuyCharacter = "BuyCharacter";
    public const string WatchAdsHero = "WatchAdsHero";
    /// <summary>An item cell was picked; the data is the item.</summary>
    public const string SelectCharacter = "SelectCharacter";
    public const string SelectWeapon = "SelectWeapon";
    public const string SelectArtifact = "SelectArtifact";
    public const string SelectSkillRelic = "SelectSkillRelic";
    public const string SelectPet = "SelectPet";
    /// <summary>A weapon or artifact selection panel hid, however it was closed (no data).</summary>
    public const string CloseSelectWeapon = "CloseSelectWeapon";
    public const string CloseSelectArtifact = "CloseSelectArtifact";
    /// <summary>A tower loadout slot was tapped; the data is its slot and kind.</summary>
    public const string SelectSetup = "SelectSetup";
    /// <summary>The tower loadout was confirmed.</summary>
    public const string SetupComplete = "SetupComplete";
    /// <summary>A pet was granted by its unlock or a store purchase; the data is the pet's item.</summary>
    public const string BuyPet = "BuyPet";
    /// <summary>A section of the inventory's weapon panel was pressed (the ascension hint is seen).</summary>
    public const string ClickAscend = "ClickAscend";
    public const string ChangeWeapon = "ChangeWeapon";
    public const string ChangeArtifact = "ChangeArtifact";
    public const string CombineWeapon = "CombineWeapon";
    public const string RecycleWeapon = "RecycleWeapon";
    public const string BuyWeapon = "BuyWeapon";

    // The player's account between battles.
    /// <summary>Followed by the money type's name (<see cref="Utils.GetEventNameCurrency"/>): one name per currency.</summary>
    public const string ChangeCurrency = "ChangeCurrency";
    public const string ChangeStat = "ChangeStat";
    public const string ChangeFragment = "ChangeFragment";
    public const string LevelUpAccount = "LevelUpAccount";
    public const string PurchasedLimited = "PurchasedLimited";
    public const string PurchasedStarterPack = "PurchasedStarterPack";
    public const string ClaimFirstPurchased = "ClaimFirstPurchased";
    public const string PurchaseAllCharacter = "PurchaseAllCharacter";

    // The game's calendar.
    public const string ResetDailyFeature = "ResetDailyFeature";
    public const string ResetWeeklyFeature = "ResetWeeklyFeature";
    public const string ResetMonthlyFeature = "ResetMonthlyFeature";
    public const string NextDay = "NextDay";
    public const string ConnectTimeSuccess = "ConnectTimeSuccess";
    public const string CheckLimitedOffersRunning = "CheckLimitedOffersRunning";

    // The application: scenes, input, start-up and the process going to the background or away.
    public const string LoadScene = "LoadScene";
    public const string ChangeInput = "ChangeInput";
    public const string PressBackKey = "PressBackKey";
    public const string AppVersion = "AppVersion";
    public const string InitAnalyticsSuccess = "InitAnalyticsSuccess";
    public const string Pause = "Pause";
    public const string Quit = "Quit";
    public const string Destroy = "Destroy";

    // Sign-in and the cloud.
    public const string InitSuccess = "InitSuccess";
    public const string LoginSuccess = "LoginSuccess";
    public const string InternetNotReach = "InternetNotReach";
    public const string CloseWaiting = "CloseWaiting";

    // Screens and widgets.
    public const string Toast = "Toast";
    public const string HideUI = "HideUI";
    public const string PointerDown = "PointerDown";
    public const string CloseTooltip = "CloseTooltip";
    public const string ShowTutorial = "ShowTutorial";
    public const string ShowRating = "ShowRating";
    public const string SelectMap = "SelectMap";
    // The world and map screens: the world chosen (int), the stage tapped (its MapViewData).
    public const string SelectWorld = "SelectWorld";
    public const string ChangeMap = "ChangeMap";
    public const string ChangeLanguage = "ChangeLanguage";
}
