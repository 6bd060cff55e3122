using Qorv.Engine.Platform;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.App;

// The hooks the screens, the shell and the battle ask through; each default is the game's own answer, so a
// test replaces one on Current and Reset puts it back.
public sealed partial class GameServices
{
    // ---- the widgets' texts and battle questions ----

    /// <summary>Localized name of an item.</summary>
    public Func<ItemResource, string> ItemName { get; set; } = static item =>
        item.type is ResourceType.Character or ResourceType.Weapon or ResourceType.Artifact or ResourceType.Skill
            ? InfoManager.GetNameLocalize(InfoManager.ConvertFromResource(item.type), item.id, item.rarity)
            : InfoManager.GetItemNameLocalize(item.type, item.id);

    /// <summary>Localized name of a stat.</summary>
    public Func<StatType, string> StatName { get; set; } = StatManager.GetLocalizeStat;

    /// <summary>Localized tooltip of a stat with the shown value placed as {0}.</summary>
    public Func<StatType, float, string> StatTooltip { get; set; } = static (stat, value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, StatManager.GetLocalizeTooltipStat(stat), Utils.GetValidateStringValue(value, false));

    /// <summary>The rank a weapon or artifact icon shows; none until a rank table exists.</summary>
    public Func<ResourceType, int, Rarity?> ItemRank { get; set; } = static (_, _) => null;

    /// <summary>The stat lines the item popup shows under an item's name.</summary>
    public Func<ItemResource, string> ItemStats { get; set; } = ItemTexts.Stats;

    /// <summary>Whether a battle is running whose main character may sell artifacts.</summary>
    public Func<bool> CanSellArtifactInBattle { get; set; } = BattleItemActions.CanSellArtifact;

    /// <summary>Whether the item popup may merge a held weapon.</summary>
    public Func<ItemResource, bool> CanCombineWeapon { get; set; } = BattleItemActions.CanCombine;

    /// <summary>The item popup's merge and recycle in a battle, and what recycling pays.</summary>
    public Action<ItemResource> CombineInBattle { get; set; } = BattleItemActions.Combine;
    public Action<ItemResource> RecycleInBattle { get; set; } = BattleItemActions.Recycle;
    public Func<ItemResource, int> RecyclePrice { get; set; } = BattleItemActions.Price;

    /// <summary>The market's record from the battle: the hero's two slot limits and the hero.</summary>
    public Func<MarketProperties> BuildMarketProperties { get; set; } = EconomyScreens.BuildMarketProperties;

    // ---- the home and account screens ----

    /// <summary>What the home screens talk to.</summary>
    public IHomeServices Home { get; set; } = new GameHomeServices();

    /// <summary>The folder the cloud save check reads its text to upload from.</summary>
    public Func<string> CloudSaveCheckFolder { get; set; } = static () => UserDataFolder.Path;

    // ---- the shell ----

    /// <summary>Opens the update window naming the remote version.</summary>
    public Action<string> ShowForceUpdate { get; set; } = static version => UIController.Instance.ShowForceUpdate(version);

    /// <summary>The account's level-up panel (old level, new level, the rewards of every level passed).</summary>
    public Action<int, int, Reward[]>? ShowLevelUpAccount { get; set; } =
        static (from, to, rewards) => UIController.Instance?.ShowLevelUpAccount(from, to, rewards);

    /// <summary>Opens the announcement window of a newly unlocked feature.</summary>
    public Action<Qorv.Meta.Unlocks.Feature> ShowUnlockFeatureWindow { get; set; } =
        static feature => UIController.Instance?.ShowUnlockFeature(feature);

    /// <summary>Whether an account is signed in.</summary>
    public Func<bool> IsSignedIn { get; set; } = static () => CloudUtility.GetSignedInUser is not null;

    /// <summary>The app version the remote configuration names; null until it has been read.</summary>
    public string? RemoteAppVersion { get; set; }

    /// <summary>The remote tutorial switch ("is_play_tutorial"); off until the remote configuration is read.</summary>
    public bool PlayTutorial { get; set; }

    // ---- the battle ----

    /// <summary>Starts the saved battle when the player answers the continue question.</summary>
    public Action ResumeSavedBattle { get; set; } = CampaignService.ResumeIntoBattleScene;

    /// <summary>The character level table's rows; null reads the packaged table.</summary>
    public Func<IReadOnlyList<ILevelData>>? CharacterLevels { get; set; }

    // ---- the modes ----

    /// <summary>What the all-characters pack gives in place of a hero already owned; none until the offers exist.</summary>
    public Func<int, ItemResource?> AllCharacterReward { get; set; } = static _ => null;
}
