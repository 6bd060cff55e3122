/*
 * Checks how a list of rewards is merged and handed out. RecieveManyRewards sends each kind to its
 * own place: money to the wallet, characters to the inventory, and cards through
 * GameServices.DrawCard, whose results also enter the inventory. The tests replace the
 * GameServices hooks with local functions that count or capture calls, so no real screen or upload
 * is needed.
 */
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Inventory;

namespace Qorv.Tests.Records;

public class RewardTests : RecordsTestBase
{
    [Fact]
    public void DuplicatesMergeIntoTheFirstRewardOfEachKind()
    {
        var list = new List<Reward> { new(ResourceType.Money, 0, 100), new(ResourceType.Money, 0, 50), new(ResourceType.Weapon, 3, 1) };
        var first = list[0];

        var merged = Reward.FixDuplicateRewards(list);

        Assert.Equal([150L, 1L], merged.Select(r => r.resNumber));
        // The first entry is itself raised, 100 + 50 = 150, so a caller's reference to it sees the
        // merged amount.
        Assert.Same(first, merged[0]);
        Assert.Equal(merged, list);
    }

    [Fact]
    public void GrantingSendsMoneyToTheWalletItemsToTheInventoryAndDrawsCards()
    {
        var uploads = 0;
        ItemResource[]? popup = null;
        List<ItemResource>? panel = null;
        // Giving each drawn card a new id makes the ids show how many draws were made.
        var nextId = 10;
        GameServices.Current.DrawCard = card => new ItemResource(ResourceType.Weapon, nextId++, 1, Rarity.Uncommon);
        GameServices.Current.RequestForcedUpload = () => uploads++;
        GameServices.Current.ShowPopupReward = (items, _, _) => popup = items;
        GameServices.Current.ShowPanelRandomCard = (items, _) => panel = items;

        Reward.RecieveManyRewards(
            [new(ResourceType.Money, 1, 30), new(ResourceType.Character, 2, 1), new(ResourceType.Card, 1000, 3), new(ResourceType.Card, 1001, 0)],
            NameConstants.Source.END_GAME, NameConstants.SourceId.REWARD_END_GAME, false, true, "title");

        Assert.Equal(30, Money.GetMoney(MoneyType.Gem).number);
        var inventory = Record<PlayerInventory>();
        Assert.Equal(1, inventory.GetItem(ResourceType.Character, 2)!.number);
        // Card 1000 with amount 3 gives three draws, 10 to 12, and card 1001 with amount 0 gives
        // none.
        Assert.Equal([10, 11, 12], panel!.Select(i => i.id));
        Assert.All(panel!, i => Assert.Equal(Rarity.Uncommon, inventory.GetItem(ResourceType.Weapon, i.id)!.rarity));
        Assert.Equal(2, uploads);
        // The popup lists the card reward as granted, 3 of one card kind, while the drawn weapons
        // go to the panel.
        Assert.Equal([(ResourceType.Card, 3L)], popup!.Where(p => p.type == ResourceType.Card && p.number > 0).Select(p => (p.type, p.number)));
        Assert.Contains(Quests, q => q.Subject == SubjectType.HeroOwner);
        Assert.All(Analytics.Events, e => Assert.Equal(("end_game", "reward_end_campagin"), (e.Parameters["source"], e.Parameters["source_id"])));
    }

    [Fact]
    public void NoPopupAndNoCardsOpensNoScreen()
    {
        var screens = 0;
        GameServices.Current.ShowPopupReward = (_, _, _) => screens++;
        GameServices.Current.ShowPanelRandomCard = (_, _) => screens++;

        Reward.RecieveManyRewards([new(ResourceType.Money, 0, 0)], "home", "x", false, false, null);
        // A null list is accepted as nothing to grant, and even with the popup requested no screen
        // opens.
        Reward.RecieveManyRewards(null, "home", "x", false, true, null);

        Assert.Equal(0, screens);
        Assert.Single(Analytics.Events); // a grant of 0 is still reported
    }
}
