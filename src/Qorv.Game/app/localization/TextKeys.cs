using Qorv.App;
using Qorv.Data;

namespace Qorv.Localization;

/// <summary>
/// Every text key the code asks for, by category. Code looks texts up through these names, and the text
/// checks make sure each exists in every language. Keys that come from the balance tables (item, stat and
/// map names) are checked against the tables' rows instead.
/// </summary>
public static class TextKeys
{
    public static class Common
    {
        public const string Category = "common";
        public const string CanNotBack = "can_not_back";
        public const string ErrorInternet = "error_internet";
        public const string DoYouWantExitGame = "do_you_want_exit_game";
        /// <summary>Format: {0} the progress text.</summary>
        public const string Loading = "loading";
        /// <summary>Format: {0} the running version, {1} the new one.</summary>
        public const string CheckVersion = "check_version";
        /// <summary>Format: {0} the account level a locked feature needs.</summary>
        public const string RequireLevel = "require_level";
        /// <summary>Format: {0} the world, {1} the map a locked feature needs passed (both from 1).</summary>
        public const string RequirePassStage = "require_pass_stage";
        /// <summary>Format: {0} the data file, {1} its line, {2} its column, {3} what is wrong there.</summary>
        public const string StartupDataError = "startup_data_error";
        /// <summary>Format: {0} the names of the saved parts that could not be read.</summary>
        public const string RecordSetAside = "record_set_aside";
        /// <summary>What the player lost, in their words, for the set-aside notice.</summary>
        public const string RecordPartBattle = "record_part_battle", RecordPartCampaign = "record_part_campaign",
            RecordPartItems = "record_part_items", RecordPartMoney = "record_part_money", RecordPartOther = "record_part_other",
            RecordPartAll = "record_part_all";
        public const string Crate = "crate";
        /// <summary>The pickup feed's word before an amount.</summary>
        public const string Collect = "collect";
        public const string NpcMessageBox0 = "npc_message_box_0";
        public const string NpcMessageBox1 = "npc_message_box_1";
        public const string NpcMessageBox2 = "npc_message_box_2";
        /// <summary>A mode screen's countdown; {0} is the time left.</summary>
        public const string RefreshIn = "refresh_in";
        public const string NoOffers = "no_offers";

        private static readonly string[] descCrate = RarityKeys("desc_crate_");

        /// <summary>"desc_crate_" + rarity, for the five crate rarities.</summary>
        public static string DescCrate(Rarity rarity) => Pick(descCrate, rarity, "desc_crate_");

        /// <summary>Keys of each offered language's own name (its prefix) and of the culture names the
        /// settings caption uses (only "zh-CN" differs from its prefix).</summary>
        public static IEnumerable<string> LanguageNameKeys =>
            OfferedLanguages.All.Select(l => l.prefix)
                .Concat(OfferedLanguages.All.Select(l => Locale.GetCultureInfoByLanguage(l.systemLanguage).Name))
                .Distinct();
    }

    /// <summary>The battle screens' texts: the HUD, the revive, pause and end windows and the advertisement.</summary>
    public static class Battle
    {
        public const string Category = LocalizedLabel.DefaultCategory;
        public const string Map = "map";
        public const string Wave = "wave";
        public const string WaveClear = "wave_clear";
        public const string HintWalkCrystals = "hint_walk_crystals";
        public const string Victory = "victory";
        public const string RunLost = "run_lost";
        public const string Defeat = "defeat";
        public const string Boss = "boss";
        public const string BossWarning = "boss_warning";
        public const string ChallengeWarning = "challenge_warning";
        public const string Revive = "revive";
        public const string ReviveTitle = "revive_title";
        public const string WatchVideo = "watch_video";
        public const string UseTicket = "use_ticket";
        public const string GiveUp = "give_up";
        public const string NotEnoughResource = "not_enough_resource";
        public const string Pause = "pause";
        public const string Resume = "resume";
        public const string Restart = "restart";
        public const string Home = "home";
        public const string ConfirmBackHome = "confirm_back_home";
        public const string Replay = "replay";
        public const string Next = "next";
        public const string Rewards = "rewards";
        public const string FirstClear = "first_clear";
        public const string Advertisement = "advertisement";
        public const string AdvertisementSandbox = "advertisement_sandbox";
        public const string RewardIn = "reward_in";
    }

    /// <summary>The battle's texts of the common table.</summary>
    public static class BattleCommon
    {
        public const string Category = "common";
        public const string BossFight = "boss_fight";
        public const string XReward = "x_reward";
    }

    public static class Localize
    {
        public const string Category = LocalizedLabel.DefaultCategory;
        public const string Notification = "notification";
        public const string ComingSoon = "coming_soon";
        public const string Dodge = "dodge";
        public const string Hero = "hero";
        public const string Artifact = "artifact";
        public const string TrialMode = "trial_mode";
        public const string DailyChallenge = "daily_challenge";
        public const string Tower = "tower";
        public const string TapToPlay = "tap_to_play";
        public const string Settings = "settings";
        public const string Music = "music";
        public const string Sound = "sound";
        public const string Language = "language";
        public const string ChooseLanguage = "choose_language";
        public const string InvertControl = "invert_control";
        public const string ShowDamageText = "show_damage_text";
        public const string Feedback = "feedback";
        public const string PatchNote = "patch_note";
        public const string GiftCode = "gift_code";
        public const string DeviceId = "device_id";
        public const string Copy = "copy";
        public const string PrivacyPolicy = "privacy_policy";
        public const string Play = "play";
        public const string Shop = "shop";
        public const string Inventory = "inventory";
        public const string TalentTree = "talent_tree";
        public const string Quest = "quest";
        public const string Mode = "mode";
        public const string Yes = "yes";
        public const string No = "no";
        public const string Confirm = "confirm";
        public const string Cancel = "cancel";
        public const string Ok = "ok";
        public const string Claim = "claim";
        public const string Level = "level";
        public const string Max = "max";
        public const string Upgrade = "upgrade";
        public const string Owned = "owned";
        public const string NotOwned = "not_owned";
        public const string StartGame = "start_game";
        public const string TapToClose = "tap_to_close";
        public const string FullInventory = "full_inventory";
        public const string NothingToClaim = "nothing_to_claim";
        public const string NotEnoughLevel = "not_enough_level";
        public const string OnCoolDown = "on_cool_down";
        /// <summary>The placeholder battle arena's message.</summary>
        public const string BattleNotBuilt = "battle_not_built";
        /// <summary>The forced-update window's button.</summary>
        public const string Update = "update";
        /// <summary>The mode screens' start buttons ("Start -1" with the entry cost).</summary>
        public const string Start = "start";
        public const string Go = "go";
        public const string Close = "close";
        public const string Heroes = "heroes";
        public const string Weapons = "weapons";
        public const string Artifacts = "artifacts";
        public const string Relics = "relics";
        public const string Pets = "pets";
        public const string FirstClearReward = "first_clear_reward";
        /// <summary>The pet screens: the pick button and the skill header.</summary>
        public const string Equip = "equip";
        public const string Skill = "skill";

        private static readonly string[] nameCrate = RarityKeys("name_crate_");
        private static readonly string[] rarityName = RarityKeys("rarity_");

        /// <summary>"name_crate_" + rarity, for the five crate rarities.</summary>
        public static string NameCrate(Rarity rarity) => Pick(nameCrate, rarity, "name_crate_");

        /// <summary>"rarity_" + rarity: the name of a rarity tier up to Legend.</summary>
        public static string RarityName(Rarity rarity) => Pick(rarityName, rarity, "rarity_");
    }

    public static class Currency
    {
        public const string Category = "currency";

        private static readonly string[] keys =
            Enum.GetValues<MoneyType>().Where(m => m != MoneyType.None).Select(m => Utils.ToUnderScoreCase(m.ToString())).ToArray();

        /// <summary>The currency's name key: its member name in lower snake case.</summary>
        public static string For(MoneyType money) =>
            (uint)money < (uint)keys.Length ? keys[(int)money] : Utils.ToUnderScoreCase(money.ToString());

        public static IReadOnlyList<string> All => keys;

        private static readonly string[] descriptions =
            Enum.GetValues<MoneyType>().Where(m => m != MoneyType.None).Select(m => "desc_money_" + (int)m).ToArray();

        /// <summary>"desc_money_" + the currency's number: its line in the currency info popup.</summary>
        public static string Description(MoneyType money) =>
            (uint)money < (uint)descriptions.Length ? descriptions[(int)money] : "desc_money_" + (int)money;

        public static IReadOnlyList<string> AllDescriptions => descriptions;
    }

    public static class Map
    {
        public const string Category = "map";
        public const string WorldName0 = "world_name_0";
        /// <summary>The world screen's title.</summary>
        public const string SelectWorld = "select_world";
        /// <summary>Format of the map screen's title: "{0} {1}" with this word and the world counted from 1.</summary>
        public const string World = "world";
        public const string RequirePassPreviousWorld = "require_pass_previous_world";
        public const int MapsInFirstWorld = 10;

        private static readonly string[] mapNames =
            Enumerable.Range(0, MapsInFirstWorld).Select(i => "map_name_" + i).ToArray();

        /// <summary>"map_name_" + map id.</summary>
        public static string MapName(int mapId) =>
            (uint)mapId < (uint)mapNames.Length ? mapNames[mapId] : "map_name_" + mapId;
    }

    public static class Skill
    {
        public const string Category = "skill";
        public const string Immortal = "immortal";

        /// <summary>A skill parameter's name: "action_param_" and the parameter in lower snake case.</summary>
        public static string ActionParam(EnumBase.ActionParam param) => "action_param_" + Utils.ToUnderScoreCase(param.ToString());

        /// <summary>What a skill kind does: "desc_relic_" and the kind's number; the relic kinds start at 200.</summary>
        public static string DescRelic(ActionType type) =>
            "desc_relic_" + ((int)type % 200).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static class TrialMode
    {
        public const string Category = "trial_mode";
        public const string DescTrialMode = "desc_trial_mode";
        public const string Cleared = "cleared";
        /// <summary>A clear milestone's caption; {0} is the number of presets to clear.</summary>
        public const string Milestone = "milestone";
        public const string PackTitle = "pack_title";
    }

    public static class Tower
    {
        public const string Category = "tower";
        public const string TowerDesc = "tower_desc";
        /// <summary>A floor's caption, followed by its number.</summary>
        public const string Floor = "floor";
        public const string NotSetup = "not_setup";
        public const string Setup = "setup";
        public const string Loadout = "loadout";
        public const string NextWave = "next_wave";
        public const string GetRelics = "get_relics";
    }

    /// <summary>The tower set-up's toasts for a loadout that is not complete yet.</summary>
    public static class TowerSetup
    {
        public const string Category = "common";
        public const string NotSelectHero = "not_select_hero";
        public const string NotSelectArtifact = "not_select_artifact";
        public const string NotSelectWeapon = "not_select_weapon";
        public const string NotSelectSkill = "not_select_skill";
        public const string NotSelectPet = "not_select_pet";
    }

    /// <summary>The preparation window's texts: the same toasts as the tower set-up's, the hero's name before a
    /// pick and the toast for a hero the player does not own.</summary>
    public static class Prepare
    {
        public const string Category = "common";
        public const string NotSelectHero = TowerSetup.NotSelectHero;
        public const string NotSelectArtifact = TowerSetup.NotSelectArtifact;
        public const string NotSelectWeapon = TowerSetup.NotSelectWeapon;
        public const string NotSelectPet = TowerSetup.NotSelectPet;
        public const string CharacterName = "character_name";
        public const string NotOwnerCharacter = "not_owner_character";
    }

    /// <summary>The selection panels' buttons.</summary>
    public static class Select
    {
        public const string Category = LocalizedLabel.DefaultCategory;
        public const string Equip = "equip";
        public const string NotOwned = Localize.NotOwned;
    }

    /// <summary>Feature titles: the feature's member name in lower snake case; the unlock window's own texts.</summary>
    public static class Feature
    {
        public const string Category = "feature";
        public const string TrialMode = "trial_mode";
        public const string Skill = "skill";
        public const string Idle = "idle";
        public const string TalentTree = "talent_tree";
        public const string Pet = "pet";
        public const string Tower = "tower";
        public const string AllCharacter = "all_character";
        public const string FreeReward = "free_reward";
        public const string GrowthFund = "growth_fund";
        public const string PremiumCard = "premium_card";
        public const string BlackMarket = "black_market";
        public const string DailyPack = "daily_pack";
        public const string WeeklyPack = "weekly_pack";
        public const string MonthlyPack = "monthly_pack";
        public const string NewFeature = "new_feature";
        public const string TapToContinue = "tap_to_continue";

        public static string Title(Qorv.Meta.Unlocks.Feature feature) => Qorv.App.Utils.ToUnderScoreCase(feature.ToString());
    }

    /// <summary>Item names keyed by the tables' "name" column; pets are also asked in their own category.</summary>
    public static class Pet
    {
        public const string Category = "pet";
    }

    /// <summary>Weapon type names on item cards: "weapon_type_" + the type's number.</summary>
    public static class Effect
    {
        public const string Category = "effect";

        public static string WeaponType(WeaponType type) => "weapon_type_" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

        public const string AllModifierIncrease = "all_modifer_stat_increase";
        public const string AllModifierDecrease = "all_modifer_stat_decrease";
        public const string Range = "range";
        public const string Melee = "melee";
    }

    /// <summary>A weapon's one-line description on its market offer: "weapon_" + the weapon's id.</summary>
    public static class ShortDesc
    {
        public const string Category = "short_desc";

        public static string Weapon(int id) => "weapon_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Random-card names and descriptions: "card_" and "desc_card_" + the card type's number.</summary>
    public static class Card
    {
        public const string Category = "card";
    }

    /// <summary>The patch note the loading screen shows; its content is a format of the version and the gift code.</summary>
    public static class PatchNote
    {
        public const string Category = "patch_note";
        public const string Title = "title_patch_note";
        /// <summary>Format: {0} the app version, {1} the release's gift code.</summary>
        public const string Content = "content_patch_note";
    }

    /// <summary>Weapon ascension rows; keys are the row kinds in lower snake case.</summary>
    public static class Ascend
    {
        public const string Category = "ascend";
    }

    public static readonly IReadOnlyList<string> Categories =
    [
        Common.Category, Localize.Category, Currency.Category, Map.Category, Skill.Category,
        TrialMode.Category, Tower.Category, Feature.Category, Pet.Category, PatchNote.Category, Card.Category,
        Effect.Category, Ascend.Category, ShortDesc.Category,
    ];

    // Crates and rarity names exist for the five named tiers (Common to Legend).
    private static string[] RarityKeys(string prefix) =>
        Enumerable.Range(0, (int)Rarity.Legend + 1).Select(i => prefix + i).ToArray();

    private static string Pick(string[] keys, Rarity rarity, string prefix) =>
        (uint)rarity < (uint)keys.Length ? keys[(int)rarity] : prefix + (int)rarity;
}
