/*
 * Builds the asset paths of the game's balance tables, templates, materials and sprites, and
 * fetches what lies there as the class the caller names. The getters pass through small helpers to
 * LoadFromResource, which looks in a cache keyed by path alone and turns to the asset source only
 * for a path not yet cached. Null results are cached too, so a class that needs a loader from
 * RegisterKind must have it before the first request for its path. Quest and shop collections take
 * a second step, through one asset that picks its entry by type.
 */
using System.Globalization;
using Qorv.App;

namespace Qorv.Data;

// Typed getters: each only builds a path and loads it. Tables of other areas of the game are asked with their own
// table class as the type argument, so their owners need no change here.
public static partial class LoadResourceController
{
    /// <summary>
    /// The path is complete, so NoFile makes Join return it unchanged. The cache ignores T: the
    /// class that asks first decides which object is kept, and a later call for the same path with
    /// an unrelated class gets null from the "as" cast, so keep to one class per path. Without a
    /// registered loader, a concrete TableAsset class is filled from path + ".csv", and any other
    /// class gives null.
    /// </summary>
    private static T? Config<T>(string path) where T : class => LoadFromResource<T>(path, NoFile);
    /// <summary>
    /// Plain concatenation, with no separator added, so folder has to end in a slash:
    /// "Configs/feature/random_card/" and "3" give "Configs/feature/random_card/3".
    /// </summary>
    private static T? Feature<T>(string folder, string name) where T : class => LoadFromResource<T>(folder + name, NoFile);
    /// <summary>
    /// An int takes its minus sign from the culture, so the invariant one keeps asset names the
    /// same on every machine.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Balance tables directly under "Configs/".
    public static StatsCollection? GetStatsCollection() => Config<StatsCollection>("Configs/stats_collection");
    /// <summary>
    /// A table that fails while it is being filled throws and is not cached, so the next call tries
    /// again. A table whose text is absent is null, and that null is remembered.
    /// </summary>
    public static ItemRarityCollection? GetItemRarityCollection() => Config<ItemRarityCollection>("Configs/item_rarity_collection");
    public static WeaponStatsCollection? GetWeaponStatsCollection() => Config<WeaponStatsCollection>("Configs/weapon_stats_collection");
    /// <summary>
    /// The names artifact_stats, artifact_management, artifact_effects and artifact_parts lack the
    /// "_collection" ending of their neighbours, so a path cannot be derived from the getter's
    /// name.
    /// </summary>
    public static ArtifactStatsCollection? GetArtifactStatsCollection() => Config<ArtifactStatsCollection>("Configs/artifact_stats");
    /// <summary>
    /// Pets, characters and NPCs share one table class but have three paths, so each getter has its
    /// own cached object.
    /// </summary>
    public static CharacterStatsCollection? GetPetStatsCollection() => Config<CharacterStatsCollection>("Configs/pet_stats_collection");
    public static CharacterStatsCollection? GetCharacterStatsCollection() => Config<CharacterStatsCollection>("Configs/character_stats_collection");
    public static CharacterStatsCollection? GetNpcStatsCollection() => Config<CharacterStatsCollection>("Configs/npc_stats_collection");
    /// <summary>
    /// SummonUnit gives "Configs/summon_unit_action_collection". The path comes from the enum
    /// member's name, so renaming a member changes the asset that is asked for.
    /// </summary>
    public static CharacterActionCollection? GetCharacterActionCollection(CharacterType type) =>
        Config<CharacterActionCollection>(KindPath(ActionPaths, type, "_action_collection"));
    /// <summary>
    /// Uses its own path array, because a slot holds the whole path with its suffix; sharing
    /// ActionPaths would return an action path here once that slot was filled.
    /// </summary>
    public static CharacterDefaultStatsCollection? GetCharacterDefaultStatsCollection(CharacterType type) =>
        Config<CharacterDefaultStatsCollection>(KindPath(DefaultStatsPaths, type, "_default_stats"));

    // Paths built from a kind are made once per kind, so a cached lookup allocates nothing.
    private static readonly string?[] ActionPaths = new string?[16], DefaultStatsPaths = new string?[16];

    /// <summary>
    /// Returns "Configs/" + the kind in snake case + suffix, remembered in the slot of the kind's
    /// number. The suffix is not part of the slot, so an array must be used with one suffix only.
    /// </summary>
    private static string KindPath(string?[] paths, CharacterType type, string suffix)
    {
        int i = (int)type;
        // The cast to uint tests both ends at once: -1 becomes 4294967295, which is not below 16.
        // A kind outside 0 to 15 still gets its path, but the string is built anew on each call.
        if ((uint)i >= (uint)paths.Length) return "Configs/" + SnakeLower(type) + suffix;
        // The first call for a kind fills its slot; later calls return that same string without
        // looking at the suffix.
        return paths[i] ??= "Configs/" + SnakeLower(type) + suffix;
    }
    /// <summary>
    /// The constraint accepts any reference type, so a class that does not fit the asset is not
    /// caught by the compiler and shows only at run time.
    /// </summary>
    public static T? GetSkillActionCollection<T>() where T : class => Config<T>("Configs/" + "skill_action_collection");
    public static CharacterPurchaseCollection? GetCharacterPurchaseCollection() => Config<CharacterPurchaseCollection>("Configs/character_purchase_collection");
    public static CharacterPurchaseCollection? GetPetPurchaseCollection() => Config<CharacterPurchaseCollection>("Configs/pet_purchase_collection");
    public static WeaponPurchaseCollection? GetWeaponPurchaseCollection() => Config<WeaponPurchaseCollection>("Configs/weapon_purchase_collection");
    public static ArtifactManagementCollection? GetArtifactManagementCollection() => Config<ArtifactManagementCollection>("Configs/artifact_management");
    public static T? GetWeaponAscendCollection<T>() where T : class => Config<T>("Configs/weapon_ascend_collection");
    public static CharacterEffectCollection? GetCharacterEffectCollection() => Config<CharacterEffectCollection>("Configs/character_effect_collection");
    public static CharacterEffectCollection? GetCharacterHiddenEffectCollection() => Config<CharacterEffectCollection>("Configs/character_hidden_effect_collection");
    public static WeaponEffectCollection? GetWeaponEffectCollection() => Config<WeaponEffectCollection>("Configs/weapon_effect_collection");
    public static ArtifactEffectCollection? GetArtifactEffectCollection() => Config<ArtifactEffectCollection>("Configs/artifact_effects");
    public static CharacterHiddenStatsCollection? GetCharacterHiddenStatsCollection() => Config<CharacterHiddenStatsCollection>("Configs/character_hidden_stats_collection");
    public static CharacterItemCollection? GetCharacterItemCollection() => Config<CharacterItemCollection>("Configs/character_item_collection");
    public static StatsCapCollection? GetStatsCapCollection() => Config<StatsCapCollection>("Configs/stats_cap_collection");
    public static EffectsCollection? GetEffectsCollection() => Config<EffectsCollection>("Configs/effects_collection");
    public static CharacterLevelCollection? GetCharacterLevelCollection() => Config<CharacterLevelCollection>("Configs/character_level_collection");
    public static ArtifactPartCollection? GetArtifactPartCollection() => Config<ArtifactPartCollection>("Configs/artifact_parts");
    public static StaminaConfigCollection? GetStaminaConfigCollection() => Config<StaminaConfigCollection>("Configs/stamina_config_collection");
    /// <summary>
    /// The type asked for is the interface itself. Loaders are found by exact type and an interface
    /// is no concrete TableAsset, so a loader has to be registered for IQuestAllCollection; one
    /// registered for the implementing class would not be found.
    /// </summary>
    public static IQuestAllCollection? GetQuestAllDataCollection() => Config<IQuestAllCollection>("Configs/feature/all_quest_data");
    /// <summary>
    /// As with the quest asset, the loader has to be registered under the interface, here
    /// IShopAllDataCollection.
    /// </summary>
    public static IShopAllDataCollection? GetShopAllDataCollection() => Config<IShopAllDataCollection>("Configs/feature/all_shop_data");
    public static T? GetDailyChestCollection<T>() where T : class => Config<T>("Configs/feature/daily_quest/daily_chest");
    public static T? GetDailyQuestRewardScaleCollection<T>() where T : class => Config<T>("Configs/feature/daily_quest/daily_quest_reward_scale");

    /// <summary>The quest collection of class T held by the all-quest asset, or nothing.</summary>
    public static T? GetQuestCollectionWithType<T>() where T : class
    {
        // The all-quest asset is cached under its path; the choice of one collection from it is
        // made again on each call.
        var all = GetQuestAllDataCollection();
        if (all is null) return null;
        var entry = all.GetBaseQuestCollection(typeof(T));
        // A hard cast, unlike the "as" in the loader: an entry of another class throws
        // InvalidCastException instead of passing for a missing one.
        return entry is null ? null : (T)entry;
    }

    /// <summary>
    /// Works like GetQuestCollectionWithType, on the all-shop asset. Null means either that the
    /// asset did not load or that it has no entry for T; the caller cannot tell which. An entry of
    /// another class throws.
    /// </summary>
    public static T? GetShopWithType<T>() where T : class
    {
        var all = GetShopAllDataCollection();
        if (all is null) return null;
        var entry = all.GetShopWithType(typeof(T));
        return entry is null ? null : (T)entry;
    }

    // Feature tables; their row formats belong to the areas that ask.
    private const string Upgrade = "Configs/feature/upgrade/", Tower = "Configs/feature/tower/", Trial = "Configs/feature/trial_mode/";
    /// <summary>
    /// These folders end in a slash because the getters append the file name directly. Both parts
    /// are constants, so the compiler makes one literal and a call builds no string.
    /// </summary>
    private const string Shop = "Configs/feature/shop/", Limited = "Configs/feature/limited_pack/", Growth = "Configs/feature/growth_fund/";
    private const string Skill = "Configs/feature/skill/", Gacha = "Configs/feature/gacha/", Talent = "Configs/feature/talent_tree/";

    public static T? GetWeaponUpgradeConfigCollection<T>() where T : class => Config<T>(Upgrade + "weapon_upgrade_collection");
    public static T? GetWeaponRankCollection<T>() where T : class => Config<T>(Upgrade + "weapon_rank_collection");
    public static T? GetArtifactRankCollection<T>() where T : class => Config<T>(Upgrade + "artifact_rank_collection");
    public static T? GetTowerCollection<T>() where T : class => Config<T>(Tower + "tower_collection");
    /// <summary>
    /// GetRawPackCollection with TowerTicket reads this same path, as it does with TrialTicket for
    /// the trial offers below. Both routes share one cache entry, so ask them with the same T.
    /// </summary>
    public static T? GetTowerTicketOfferCollection<T>() where T : class => Config<T>(Tower + "tower_ticket_offer_collection");
    public static T? GetTrialTicketOfferCollection<T>() where T : class => Config<T>(Trial + "trial_ticket_offer_collection");
    public static T? GetTrialModeRewardCollection<T>() where T : class => Config<T>(Trial + "trial_reward_collection");
    public static T? GetTrialModePresetCollection<T>() where T : class => Config<T>(Trial + "trial_preset_collection");
    public static T? GetIdleRewardCollection<T>() where T : class => Config<T>("Configs/feature/idle/idle_reward_collection");
    public static T? GetUnlockFeatureCollection<T>() where T : class => Config<T>("Configs/feature/unlock_feature/unlock_feature_collection");
    public static T? GetPremiumVersionRewardCollection<T>() where T : class => Config<T>("Configs/feature/premium_version_reward/premium_version_reward_collection");
    public static T? GetFreeRewardsCollection<T>() where T : class => Config<T>("Configs/feature/free_reward/free_reward_config");
    /// <summary>
    /// The number is the whole file name and is not checked: card type 2 asks for
    /// "Configs/feature/random_card/2".
    /// </summary>
    public static T? GetRandomCardCollection<T>(int cardType) where T : class => Feature<T>("Configs/feature/random_card/", Num(cardType));
    public static T? GetAllCharacterCollection<T>() where T : class => Config<T>("Configs/feature/all_character/all_character_collection");
    public static T? GetLevelAccountCollection<T>() where T : class => Config<T>("Configs/feature/account/level_account_collection");
    public static T? GetTalentTreeCollection<T>() where T : class => Config<T>(Talent + "talent_tree_collection");
    public static T? GetOldTalentTreeCollection<T>() where T : class => Config<T>(Talent + "old_talent_tree_collection");
    public static T? GetStructureTalentTreeCollection<T>() where T : class => Config<T>(Talent + "talent_tree_utility");
    public static T? GetLimitedOfferCollection<T>() where T : class => Config<T>(Limited + "shop_limited_pack");
    public static T? GetLimitedPackLoginCollection<T>() where T : class => Config<T>(Limited + "shop_limited_pack_login");
    public static T? GetLimitedPackStageCollection<T>() where T : class => Config<T>(Limited + "shop_limited_pack_stage");
    public static T? GetLimitedPackOwnedWeaponCollection<T>() where T : class => Config<T>(Limited + "shop_limited_pack_owned_weapon");
    public static T? GetLimitedPackOwnedArtifactCollection<T>() where T : class => Config<T>(Limited + "shop_limited_pack_owned_artifact");
    public static T? GetLimitedPackOwnedWatchAdsCollection<T>() where T : class => Config<T>(Limited + "shop_limited_pack_watch_ads");
    public static T? GetConditionOfferCollection<T>() where T : class => Config<T>(Shop + "shop_condition_offer");
    public static T? GetShopPiggyBankCollection<T>() where T : class => Config<T>("Configs/feature/piggy_bank/piggy_bank_collection");
    public static T? GetPremiumCardCollection<T>() where T : class => Config<T>("Configs/feature/premium_card/premium_card_collection");

    public static T? GetGrowthFundCollection<T>() where T : class => Config<T>(Growth + "shop_growth_fund");
    public static T? GetGrowthFundMasteryCollection<T>() where T : class => Config<T>(Growth + "shop_growth_fund_mastery");
    /// <summary>
    /// The world number is fixed in the name, so a further world needs a getter of its own.
    /// </summary>
    public static T? GetGrowthFundWorld1Collection<T>() where T : class => Config<T>(Growth + "shop_growth_fund_world_1");
    public static T? GetGrowthFundWorld2Collection<T>() where T : class => Config<T>(Growth + "shop_growth_fund_world_2");
    public static T? GetGrowthFundWeaponCollection<T>() where T : class => Config<T>(Growth + "shop_growth_fund_weapon");
    public static T? GetGrowthFundArtifactCollection<T>() where T : class => Config<T>(Growth + "shop_growth_fund_artifact");
    /// <summary>
    /// The purchase tables drop "fund" from their names: shop_growth_world_1_purchase stands beside
    /// shop_growth_fund_world_1, so neither name follows from the other by adding an ending.
    /// </summary>
    public static T? GetGrowthFundShopPurchaseCollection<T>() where T : class => Config<T>(Growth + "shop_growth_purchase");
    public static T? GetGrowthFundShopMasteryPurchaseCollection<T>() where T : class => Config<T>(Growth + "shop_growth_mastery_purchase");
    public static T? GetGrowthFundShopWorld1PurchaseCollection<T>() where T : class => Config<T>(Growth + "shop_growth_world_1_purchase");
    public static T? GetGrowthFundShopWorld2PurchaseCollection<T>() where T : class => Config<T>(Growth + "shop_growth_world_2_purchase");
    public static T? GetGrowthFundShopWeaponPurchaseCollection<T>() where T : class => Config<T>(Growth + "shop_growth_weapon_purchase");
    public static T? GetGrowthFundShopArtifactPurchaseCollection<T>() where T : class => Config<T>(Growth + "shop_growth_artifact_purchase");

    public static T? GetSkillRateStatPerRankCollection<T>() where T : class => Config<T>(Skill + "skill_stat_rate_per_rank_collection");
    public static T? GetSkillSellCollection<T>() where T : class => Config<T>(Skill + "skill_sell_collection");
    public static T? GetSkillUpgradeCostCollection<T>() where T : class => Config<T>(Skill + "skill_upgrade_cost_collection");
    public static T? GetSkillUpgradeLevelRawCollection<T>() where T : class => Config<T>(Skill + "skill_upgrade_level_raw_collection");
    public static T? GetSkillUpgradeLevelPercentCollection<T>() where T : class => Config<T>(Skill + "skill_upgrade_level_percent_collection");
    /// <summary>
    /// The skill gacha tables lie in the skill folder, so changing the Gacha constant does not move
    /// them.
    /// </summary>
    public static T? GetGachaSkillRelicRateCollection<T>() where T : class => Config<T>(Skill + "skill_gacha_skill_rate");
    public static T? GetSkillRateCollection<T>() where T : class => Config<T>(Skill + "skill_rate_collection");
    public static T? GetGachaSkillRelicLevelCollection<T>() where T : class => Config<T>(Skill + "skill_gacha_skill_level");
    public static T? GetSkillRankInfoCollection<T>() where T : class => Config<T>(Skill + "skill_rank_info_collection");
    public static T? GetSkillBaseStatCollection<T>() where T : class => Config<T>(Skill + "skill_base_stat_collection");
    public static T? GetSkillGachaProductCollection<T>() where T : class => Config<T>(Skill + "skill_gacha_product_collection");

    public static T? GetGachaProductCollection<T>() where T : class => Config<T>(Gacha + "gacha_product_collection");
    public static T? GetGachaCostCollection<T>() where T : class => Config<T>(Gacha + "gacha_cost_collection");
    public static T? GetGachaArtifactRateCollection<T>() where T : class => Config<T>(Gacha + "gacha_artifact_rate");
    public static T? GetGachaWeaponRateCollection<T>() where T : class => Config<T>(Gacha + "gacha_weapon_rate");
    public static T? GetGachaWeaponLevelCollection<T>() where T : class => Config<T>(Gacha + "gacha_weapon_level");
    public static T? GetGachaArtifactLevelCollection<T>() where T : class => Config<T>(Gacha + "gacha_artifact_level");

    /// <summary>The money pack table of a currency; other currencies have none.</summary>
    public static T? GetRawPackCollection<T>(MoneyType moneyType) where T : class => moneyType switch
    {
        // A currency without an arm here throws ArgumentOutOfRangeException, whereas a listed one
        // whose table is absent gives null. A new currency with packs needs its own arm.
        MoneyType.Gold => Config<T>(Shop + "gold_pack_collection"),
        MoneyType.Gem => Config<T>(Shop + "gem_pack_collection"),
        MoneyType.Stamina => Config<T>(Shop + "stamina_pack_collection"),
        MoneyType.TrialTicket => Config<T>(Trial + "trial_ticket_offer_collection"),
        MoneyType.TowerTicket => Config<T>(Tower + "tower_ticket_offer_collection"),
        _ => throw new ArgumentOutOfRangeException(nameof(moneyType)),
    };

    // Object templates, relative to the template root.
    private static T? Template<T>(string folder, string name) where T : class => LoadFromResource<T>(TemplateRoot + "/" + folder, name);

    /// <summary>The template folder of a unit kind; artifacts sit at the store's root.</summary>
    public static string? CharacterFolder(CharacterType type) => type switch
    {
        CharacterType.Hero => "Characters/Heroes",
        CharacterType.Enemy => "Characters/Enemies",
        CharacterType.Weapon => "Characters/Weapons",
        CharacterType.Tree => "Characters/Trees",
        CharacterType.SummonUnit => "Characters/SummonUnits",
        CharacterType.Pet => "Characters/Pets",
        CharacterType.Npc => "Characters/Npcs",
        CharacterType.Artifact => null,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Holds paths, not assets, so it stays valid when the source changes and the asset caches
    /// start afresh. It is a plain Dictionary, so calls must not run on several threads at once.
    /// </summary>
    private static readonly Dictionary<long, string> characterTemplatePaths = new();

    // Units are spawned all through a battle; their template paths are made once.
    public static T? GetTemplateCharacter<T>(CharacterType type, int id) where T : class
    {
        // Packs both numbers into one key, the kind in the upper 32 bits and the id in the lower:
        // kind 2 with id 5 gives 2 * 4294967296 + 5 = 8589934597. The cast to uint stops a
        // negative id from spreading its sign over the kind's bits; id -1 with kind 2 gives
        // 12884901887, one below the first key of kind 3.
        long slot = (long)type << 32 | (uint)id;
        if (!characterTemplatePaths.TryGetValue(slot, out var key))
        {
            // Throws for a kind it does not list, before anything is stored, so such a kind leaves
            // no entry behind.
            var folder = CharacterFolder(type);
            // SummonUnit with id 12 gives "summon_unit_12".
            var file = SnakeLower(type) + "_" + Num(id);
            // With a folder the key becomes "Templates/Characters/SummonUnits/summon_unit_12". A
            // null folder, the Artifact case, leaves out the template root as well, so id 7 gives
            // just "artifact_7".
            key = folder is null ? file : Join(TemplateRoot + "/" + folder, file);
            characterTemplatePaths[slot] = key;
        }
        // Only the path is kept here; the asset comes from the shared cache, so repeated calls
        // hand out the same template object until the caches are restarted.
        return LoadFromResource<T>(key, NoFile);
    }

    /// <summary>
    /// World 1 and map 2 give "Templates/Worlds/World1/map_2".
    /// </summary>
    public static T? GetTemplateMap<T>(int worldId, int mapId) where T : class => Template<T>("Worlds" + "/World" + Num(worldId), "map_" + Num(mapId));
    /// <summary>
    /// The step is written as its enum member name with its case kept, not in snake case, so
    /// renaming a member changes the path.
    /// </summary>
    public static T? GetTemplateTutorial<T, TStep>(TStep step) where T : class where TStep : struct, Enum => Template<T>("Tutorials", "tutorial_" + step);
    /// <summary>
    /// The name goes into the path as given, as in the other getters here that take one; the " " of
    /// NoFile would ask for the folder path itself.
    /// </summary>
    public static T? GetTemplateGameplay<T>(string name) where T : class => Template<T>("Gameplay", name);
    public static T? GetTemplateIndicator<T>(string name) where T : class => Template<T>("Gameplay/Indicator", name);
    public static T? GetTemplateCharge<T>(string name) where T : class => Template<T>("Gameplay/Charge", name);
    public static T? GetTemplateMiniChallenge<T>(string name) where T : class => Template<T>("Gameplay/MiniChallenge", name);
    public static T? GetTextDamage<T>() where T : class => Template<T>("Gameplay", "text_damage");
    public static T? GetTextGuideCollectCrystal<T>() where T : class => Template<T>("Gameplay", "text_guide_collect_crystal");
    public static T? GetTemplateSkills<T>(string name) where T : class => Template<T>("Skills", name);
    public static T? GetTemplateSkillSpecial<T>(string name) where T : class => Template<T>("Skills/Special", name);
    public static T? GetTemplateSkillRelic<T>(string name) where T : class => Template<T>("Skills/Relics", name);
    public static T? GetTemplateEffects<T>(string name) where T : class => Template<T>("Effects", name);
    public static T? GetTemplateItemDrop<T>(string name) where T : class => Template<T>("ItemDrops", name);
    /// <summary>
    /// Id 7 gives "Templates/Artifacts/Artifact_7". GetTemplateCharacter builds "artifact_7" for
    /// the Artifact kind, which is another path and another cache entry.
    /// </summary>
    public static T? GetTemplateArtifact<T>(int id) where T : class => Template<T>("Artifacts", "Artifact_" + Num(id));

    /// <summary>The quest view template named after its class: DailyQuestView gives daily_quest_view.</summary>
    public static T? GetQuestViewWithType<T>() where T : class =>
        LoadFromResource<T>(TemplateRoot, typeof(T).Name.Replace("QuestView", "_").ToLowerInvariant() + "quest_view");

    /// <summary>
    /// Materials lie beside the template root, not under it: the path is "Materials/" + name.
    /// </summary>
    public static T? GetMaterial<T>(string name) where T : class => LoadFromResource<T>("Materials", name);

    // Sprites.
    private static T? Sprite<T>(string folder, string name) where T : class => LoadFromResource<T>(folder, name);
    /// <summary>
    /// Gives the enum's number, not its name, so renaming a member is harmless while renumbering
    /// points to other files. A value beyond the int range throws OverflowException.
    /// </summary>
    private static string N<TEnum>(TEnum value) where TEnum : struct, Enum => Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// T needs a loader from RegisterKind, as for the other sprites: without one, a class that is
    /// no table loads as null, and that null stays cached for the path.
    /// </summary>
    public static T? GetIconMaterial<T>(string name) where T : class => Sprite<T>("Graphics/IconMaterials", name);
    public static T? GetIconHero<T>(string name) where T : class => Sprite<T>("Graphics/IconHero", name);
    public static T? GetIconQuest<T>(string name) where T : class => Sprite<T>("Graphics/IconQuest", name);
    public static T? GetIconArtifact<T>(string name) where T : class => Sprite<T>("Graphics/ItemArtifacts", name);
    public static T? GetIconActiveSkill<T>(string name) where T : class => Sprite<T>("Graphics/IconActiveSkills", name);
    /// <summary>
    /// Id 12 gives "IconActiveSkill12", so it shares its cache entry with the overload above when
    /// that is called with this name.
    /// </summary>
    public static T? GetIconActiveSkill<T>(int skillId) where T : class => Sprite<T>("Graphics/IconActiveSkills", "IconActiveSkill" + Num(skillId));
    public static T? GetIconPet<T>(int petId) where T : class => Sprite<T>("Graphics/IconPets", "Pet_" + Num(petId));
    /// <summary>
    /// The file name is the same as in GetIconPet; only the folder tells the two pictures apart.
    /// </summary>
    public static T? GetIconAvatarPet<T>(int petId) where T : class => Sprite<T>("Graphics/IconAvatarPets", "Pet_" + Num(petId));
    public static T? GetIconWeapon<T>(string name) where T : class => Sprite<T>("Graphics/IconWeapon", name);
    public static T? GetIconFragment<T>(string name) where T : class => Sprite<T>("Graphics/IconFragments", name);
    public static T? GetSpriteIconItemRandom<T>(string name) where T : class => Sprite<T>("Graphics/ItemRandomTiers", name);
    /// <summary>
    /// A rarity numbered 3 gives "Graphics/ItemFrameCards/IconFrame_3"; GetSpriteFrame uses the
    /// same file name in ItemFrames.
    /// </summary>
    public static T? GetSpriteFrameCard<T>(Rarity rarity) where T : class => Sprite<T>("Graphics/ItemFrameCards", "IconFrame_" + N(rarity));
    public static T? GetSpriteFrame<T>(Rarity rarity) where T : class => Sprite<T>("Graphics/ItemFrames", "IconFrame_" + N(rarity));
    public static T? GetIconPanel<T>(Rarity rarity) where T : class => Sprite<T>("Graphics/IconPanels", "IconPanel_" + N(rarity));
    public static T? GetIconStat<T>(StatType statType) where T : class => Sprite<T>("Graphics/IconStats", "IconStat_" + N(statType));
    /// <summary>
    /// A null or empty name becomes NoFile, so Join returns "Graphics/IconStats" without a trailing
    /// slash, and that path is looked up and cached like any other.
    /// </summary>
    public static T? GetIconStat<T>(string? name) where T : class => Sprite<T>("Graphics/IconStats", string.IsNullOrEmpty(name) ? NoFile : name);
    /// <summary>
    /// The file name is the bare number of the currency, with no prefix.
    /// </summary>
    public static T? GetIconCurrency<T>(MoneyType moneyType) where T : class => Sprite<T>("Graphics/IconCurrency", N(moneyType));
    public static T? GetIconFeature<T>(string name) where T : class => Sprite<T>("Graphics/IconFeature", name);
    public static T? GetIconBackgroundRank<T>(string rank) where T : class => Sprite<T>("Graphics/IconBackgroundRank", "IconBackgroundRank_" + rank);
    public static T? GetSpriteMap<T>(int worldId) where T : class => Sprite<T>("Graphics/World", "World" + Num(worldId));
    /// <summary>
    /// Here the currency goes in by name, not by number: TrialTicket with index 2 gives
    /// "trial_ticket_pack_2".
    /// </summary>
    public static T? GetIconPack<T>(MoneyType moneyType, int index) where T : class => Sprite<T>("Graphics/IconPack", SnakeLower(moneyType) + "_pack_" + Num(index));
    /// <summary>
    /// No underscore before the number, unlike the frames and panels: type 2 gives
    /// "IconWeaponType2".
    /// </summary>
    public static T? GetIconWeaponType<T>(WeaponType weaponType) where T : class => Sprite<T>("Graphics/IconWeaponTypes", "IconWeaponType" + N(weaponType));
    public static T? GetSpriteCandy<T>(int id) where T : class => Sprite<T>("Graphics/Candy", Num(id));
    /// <summary>
    /// Join sees the slash at the end of the folder and adds no second one: hero 4 gives
    /// "Graphics/SplashCharacter/splash_character_4".
    /// </summary>
    public static T? GetSplashCharacter<T>(int heroId) where T : class => Sprite<T>("Graphics/SplashCharacter/", "splash_character_" + Num(heroId));
}
