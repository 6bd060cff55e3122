/*
 * Holds the label texts handed to calls that change a player's money, such as the label arguments
 * of the wallet's AddOne and SubOne. The labels fall into two nested groups, Source and SourceId,
 * and no text occurs twice across them. There is no state or logic here. The members are
 * compile-time constants, so the compiler copies each value into the code that uses it, and every
 * assembly that refers to a changed label has to be rebuilt.
 */
namespace Qorv.Data;

/// <summary>Analytics labels of grants and payments.</summary>
public static class NameConstants
{
    /// <summary>
    /// Callers depend on the member name, while whoever reads the label sees only the text. The
    /// compiler catches a renamed member but not a changed text.
    /// </summary>
    public static class Source
    {
        public const string SELECT_WEAPON = "select_weapon";
        public const string GACHA = "gacha";
        public const string GACHA_SKILL = "gacha_skill";
        public const string HOME = "home";
        public const string CAMPAIGN = "campaign";
        public const string TOWER = "tower";
        public const string INVENTORY = "inventory";
        public const string PIGGY_BANK = "piggy_bank";
        public const string PREMIUM_CARD = "premium_card";
        public const string SHOP = "shop";
        public const string QUEST = "quest";
        public const string POWER_CHEST = "power_chest";
        public const string GROWTH_FUND = "growth_fund";
        public const string GROWTH_FUND_CLAIM_ALL = "growth_fund_claim_all";
        public const string WatchAds = "watch_ads";
        public const string DAILY_CHEST = "daily_chest";
        /// <summary>
        /// DevRecordsOverlayModel.ChangeMoney passes this for both label arguments, on grants and
        /// on takes alike, so this one text marks amounts changed through the overlay.
        /// </summary>
        public const string ADMIN_CHEAT = "admin_cheat";
        public const string REVIVE = "revive";
        public const string TALENT = "talent";
        public const string RESET_DAILY = "reset_daily";
        public const string LEVEL_UP_ACCOUNT = "level_up_account";
        public const string GIFT_CODE = "gift_code";
        public const string END_GAME = "end_game";
        public const string ALL_CHARACTER = "all_character";
        public const string PREMIUM_VERSION_REWARD = "premium_version_reward";
        public const string REFUND_TALENT = "refund_talent";
        public const string RESET_TALENT = "reset_talent";
        public const string REWARD_PRESET = "reward_preset";
        public const string PURCHASE_PRESET = "purchase_preset";
        public const string TRIAL_MODE_RESET_DAILY = "trial_mode_reset_daily";
        public const string IDLE_REWARD = "idle_reward";
        public const string FIX_BUG = "fix_bug";
        public const string LIMITED_OFFER = "limited_offer";
        public const string EVENT_SALE = "event_sale";
        public const string TOWER_MODE = "tower_mode";
    }

    /// <summary>
    /// Both groups are plain strings, so the compiler accepts a SourceId where a Source is meant;
    /// the order of label arguments has to be checked by hand.
    /// </summary>
    public static class SourceId
    {
        public const string GACHA_ONE = "gacha_1";
        public const string GACHA_TEN = "gacha_10";
        public const string REGEN_STAMINA = "regen_stamina";
        public const string REWARD_END_GAME = "reward_end_campagin";
        public const string UPGRADE_ITEM = "upgrade_item";
        public const string PURCHASE_CHARACTER_GEM = "purchase_character_gem";
        public const string UPGRADE_OR_EVOLVE = "upgrade_and_evolve_item";
        public const string INSTANT_REWARD = "instant_reward";
        public const string GOLD_DROP_BATTLE = "gold_drop_battle";
        public const string FRAGMENT_DROP_BATTLE = "fragment_drop_battle";
        public const string DAILY_QUEST = "daily_quest";
        public const string GROWTH_FUND_FREE = "growth_fund_free";
        public const string GROWTH_FUND_PREMIUM = "growth_fund_premium";
        public const string RewardAds = "reward_ads";
        public const string REPLAY = "replay";
        public const string UPGRADE_TALENT = "upgrade_talent";
        public const string UPGRADE_RELIC = "upgrade_relic";
        public const string SELL_RELIC = "sell_relic";
    }
}
