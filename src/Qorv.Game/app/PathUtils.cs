
/*
 * Supplies the locations of balance tables, feature tables, mode data, template folders and
 * pictures as compile-time strings; nothing here loads an asset or checks that it exists. A value
 * is either a complete path, a pattern whose placeholders must be filled before use, or a folder
 * to which the caller adds a name. All three kinds have the same type, so the compiler cannot
 * catch a mix-up and the value itself has to be read first. Constants are copied into the code
 * that uses them, so another assembly sees a changed path only after it is rebuilt.
 */
namespace Qorv.App;

/// <summary>Asset paths of the packaged data. {0} and {1} are filled by the caller.</summary>
public static class PathUtils
{
    /// <summary>
    /// The slash belongs to the prefix, so tails start without one: Configs + "stats_collection"
    /// gives "Configs/stats_collection".
    /// </summary>
    private const string Configs = "Configs/";
    /// <summary>
    /// Written out in full, not built from Configs, so a move of the configuration folder must be
    /// made here and in the two mode data patterns as well.
    /// </summary>
    private const string Feature = "Configs/feature/";
    private const string Graphics = "Graphics/";

    // Balance tables.
    public const string characterPurchaseCollection = Configs + "character_purchase_collection";
    public const string characterStatsCollection = Configs + "character_stats_collection";
    public const string characterHiddenStatsCollection = Configs + "character_hidden_stats_collection";
    /// <summary>
    /// The file name has the singular "effect" although the constant is plural, while
    /// effectsCollection below has "effects"; take the value as it stands and do not derive it from
    /// the member name.
    /// </summary>
    public const string characterEffectsCollection = Configs + "character_effect_collection";
    public const string characterHiddenEffectsCollection = Configs + "character_hidden_effect_collection";
    public const string characterLevelCollection = Configs + "character_level_collection";
    public const string characterItemsCollection = Configs + "character_item_collection";
    public const string weaponPurchaseCollection = Configs + "weapon_purchase_collection";
    public const string weaponStatsCollection = Configs + "weapon_stats_collection";
    public const string weaponEffectsCollection = Configs + "weapon_effect_collection";
    public const string weaponAscendCollection = Configs + "weapon_ascend_collection";
    /// <summary>
    /// The four artifact tables have no "_collection" ending, so a rule that adds one to a table
    /// name would miss them.
    /// </summary>
    public const string artifactPartCollection = Configs + "artifact_parts";
    public const string artifactManagementCollection = Configs + "artifact_management";
    public const string artifactStatCollection = Configs + "artifact_stats";
    public const string artifactEffectCollection = Configs + "artifact_effects";
    public const string itemRarityCollection = Configs + "item_rarity_collection";
    public const string petPurchaseCollection = Configs + "pet_purchase_collection";
    public const string petStatCollection = Configs + "pet_stats_collection";
    public const string npcStatCollection = Configs + "npc_stats_collection";
    public const string staminaConfigCollection = Configs + "stamina_config_collection";
    public const string effectsCollection = Configs + "effects_collection";
    public const string statsCollection = Configs + "stats_collection";
    public const string statsCapCollection = Configs + "stats_cap_collection";

    /// <summary>
    /// This pattern and the next two hold the same text, "Configs/{0}". The table reached depends
    /// on the argument alone, and changing one of them leaves the other two as they are.
    /// </summary>
    public const string commonCollection = Configs + "{0}";
    public const string characterDefaultStats = Configs + "{0}";
    public const string characterActionCollection = Configs + "{0}";

    // Feature tables.
    public const string pathFeatureShop = Feature + "shop/{0}";
    /// <summary>
    /// The argument is a name inside the feature's folder, without a leading slash: "abc" gives
    /// "Configs/feature/gacha/abc".
    /// </summary>
    public const string pathFeatureGacha = Feature + "gacha/{0}";
    public const string pathFeatureUpgrade = Feature + "upgrade/{0}";
    public const string pathFeaturePiggyBank = Feature + "piggy_bank/{0}";
    public const string pathFeatureAccount = Feature + "account/{0}";
    public const string pathFeatureGrowthFund = Feature + "growth_fund/{0}";
    public const string pathFeaturePremiumCard = Feature + "premium_card/{0}";
    public const string pathFeatureTalentTree = Feature + "talent_tree/{0}";
    /// <summary>
    /// The folder is "limited_pack", not a form of the constant's name; idle rewards below likewise
    /// live in "idle".
    /// </summary>
    public const string pathLimitedOffer = Feature + "limited_pack/{0}";
    public const string pathFeatureAllCharacter = Feature + "all_character/{0}";
    public const string pathFeatureRandomCard = Feature + "random_card/{0}";
    public const string pathFeatureFreeReward = Feature + "free_reward/{0}";
    public const string pathFeaturePremiumVersionReward = Feature + "premium_version_reward/{0}";
    public const string pathTrialMode = Feature + "trial_mode/{0}";
    public const string pathSkill = Feature + "skill/{0}";
    public const string pathUnlockFeature = Feature + "unlock_feature/{0}";
    public const string pathIdleReward = Feature + "idle/{0}";
    public const string pathTower = Feature + "tower/{0}";

    /// <summary>
    /// This path and the three after it are complete and have no placeholder, so an argument
    /// formatted into them would be silently ignored.
    /// </summary>
    public const string allQuestDataCollection = Feature + "all_quest_data";
    public const string allShopDataCollection = Feature + "all_shop_data";
    public const string dailyChestCollection = Feature + "daily_quest/daily_chest";
    public const string dailyQuestRewardScaleCollection = Feature + "daily_quest/daily_quest_reward_scale";

    // Mode data.
    public const string pathModeData = "Configs/core_game/game_mode/{0}/";
    /// <summary>
    /// Both arguments are required, because string.Format raises FormatException when {1} has no
    /// value. The result ends in a slash, ready for a file name: "a" and "b" give
    /// "Configs/core_game/game_mode/a/b/".
    /// </summary>
    public const string pathConfigWorldData = "Configs/core_game/game_mode/{0}/{1}/";

    // Template folders, relative to the template root.
    public const string templateRoot = "Templates";
    /// <summary>
    /// The folder names from here to templateArtifact leave out "Templates", so a full path needs
    /// templateRoot and a slash in front: "Templates/Tutorials".
    /// </summary>
    public const string templateTutorial = "Tutorials";
    public const string templateWorld = "Worlds";
    public const string templateGameplay = "Gameplay";
    /// <summary>
    /// Subfolders repeat their parent's name as text, so renaming "Gameplay" means editing this
    /// value and the two below it too.
    /// </summary>
    public const string templateIndicator = "Gameplay/Indicator";
    public const string templateCharge = "Gameplay/Charge";
    public const string templateMiniChallenge = "Gameplay/MiniChallenge";
    public const string templateSkills = "Skills";
    public const string templateSkillSpecial = "Skills/Special";
    public const string templateSkillRelics = "Skills/Relics";
    public const string templateEffects = "Effects";
    public const string templateItemDrop = "ItemDrops";
    public const string templateArtifact = "Artifacts";
    /// <summary>
    /// Unlike the folder names above, this already contains the root; putting templateRoot in front
    /// again would give "Templates/Templates/...". It has the same text as chestView.
    /// </summary>
    public const string questView = templateRoot + "/{0}";
    public const string chestView = templateRoot + "/{0}";

    // Pictures.
    public const string spriteIconHero = Graphics + "IconHero";
    public const string spriteIconMaterials = Graphics + "IconMaterials";
    /// <summary>
    /// The only picture folder with a closing slash: a name can be appended directly here, while
    /// the others need a separator first, as in "Graphics/IconHero" + "/" + name.
    /// </summary>
    public const string spriteSplashCharacter = Graphics + "SplashCharacter/";
    public const string spriteIconWeapon = Graphics + "IconWeapon";
    public const string spriteIconArtifact = Graphics + "ItemArtifacts";
    public const string spriteIconActiveSkill = Graphics + "IconActiveSkills";
    public const string spriteIconPet = Graphics + "IconPets";
    public const string spriteIconAvatarPet = Graphics + "IconAvatarPets";
    public const string spriteIconQuest = Graphics + "IconQuest";
    public const string spriteIconFragment = Graphics + "IconFragments";
    public const string spriteFrame = Graphics + "ItemFrames";
    public const string spriteFrameCards = Graphics + "ItemFrameCards";
    public const string spriteItemRandomTiers = Graphics + "ItemRandomTiers";
    public const string spritePanel = Graphics + "IconPanels";
    public const string spriteStats = Graphics + "IconStats";
    public const string spriteCurrency = Graphics + "IconCurrency";
    public const string spriteFeature = Graphics + "IconFeature";
    public const string spriteBackgroundRank = Graphics + "IconBackgroundRank";
    public const string spriteWorld = Graphics + "World";
    public const string spritePack = Graphics + "IconPack";
    public const string spriteWeaponTypes = Graphics + "IconWeaponTypes";
    public const string spriteCandy = Graphics + "Candy";
    /// <summary>
    /// Lies beside the Graphics folder, not inside it, so the picture prefix is left out.
    /// </summary>
    public const string material = "Materials";
}
