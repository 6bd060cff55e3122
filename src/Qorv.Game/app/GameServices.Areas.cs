using System.Diagnostics.CodeAnalysis;
using Qorv.Battle.Flow;
using Qorv.Meta.Engagement;
using Qorv.Meta.Inventory;
using Qorv.Meta.Modes;
using Qorv.Meta.Shop;
using Qorv.Meta.Tutorial;
using Qorv.Meta.Unlocks;

namespace Qorv.App;

// The meta layer's services, one instance each. Every copy (so every install, relaunch and test reset) makes
// them anew: no meta state and no listener of the last run survives. The static service names forward here.
public sealed partial class GameServices
{
    public GameServices() => RenewAreas();

    public ShopState Shop { get; private set; }

    /// <summary>The shop's offer conditions.</summary>
    public OfferState Offers { get; private set; }

    public EventSaleState EventSale { get; private set; }

    public PremiumVersionState PremiumVersion { get; private set; }

    public PremiumCardState PremiumCard { get; private set; }

    public PiggyBankState PiggyBank { get; private set; }

    public IdleRewardState IdleRewards { get; private set; }

    public QuestState Quests { get; private set; }

    /// <summary>The quest publisher.</summary>
    public PublisherState Publisher { get; private set; }

    public TutorialState Tutorial { get; private set; }

    public InventoryState Inventory { get; private set; }

    /// <summary>The account level.</summary>
    public AccountState Account { get; private set; }

    public TalentTreeState TalentTree { get; private set; }

    public SkillRelicState SkillRelics { get; private set; }

    /// <summary>Feature unlock announcements.</summary>
    public UnlockState Unlocks { get; private set; }

    public TrialModeState TrialMode { get; private set; }

    public MiniChallengeState MiniChallenges { get; private set; }

    /// <summary>The tower: its loadout set-up being edited.</summary>
    public TowerState Tower { get; private set; }

    /// <summary>The pets' unlocks and purchases.</summary>
    public PetState Pets { get; private set; }

    [MemberNotNull(nameof(Shop), nameof(Offers), nameof(EventSale), nameof(PremiumVersion), nameof(PremiumCard),
        nameof(PiggyBank), nameof(IdleRewards), nameof(Quests), nameof(Publisher), nameof(Tutorial), nameof(Inventory), nameof(Account),
        nameof(TalentTree), nameof(SkillRelics), nameof(Unlocks), nameof(TrialMode), nameof(MiniChallenges), nameof(Tower),
        nameof(Pets))]
    private void RenewAreas()
    {
        Shop = new();
        Offers = new();
        EventSale = new();
        PremiumVersion = new();
        PremiumCard = new();
        PiggyBank = new();
        IdleRewards = new();
        Quests = new();
        Publisher = new();
        Tutorial = new();
        Inventory = new();
        Account = new();
        TalentTree = new();
        SkillRelics = new();
        Unlocks = new();
        TrialMode = new();
        MiniChallenges = new();
        Tower = new();
        Pets = new();
    }
}
