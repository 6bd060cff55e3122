using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Meta.Inventory;

namespace Qorv.Data;

/// <summary>
/// The granting of reward lists and the row helpers of <see cref="Reward"/> (the row itself lives with the
/// tables): money goes to the wallet, random cards are drawn one by one, everything else goes to the inventory.
/// </summary>
public static class RewardGranting
{
    extension(Reward reward)
    {
        public Reward GetCopy() => new(reward.resType, reward.resId, reward.resNumber);

        public ItemResource GetResource() => new(reward.resType, reward.resId, reward.resNumber);

        /// <summary>Grants this one reward and shows it when asked.</summary>
        public void RecieveReward(string source, string sourceId, bool isPurchase, bool isShowReward)
        {
            GrantOne(reward, source, sourceId, isPurchase);
            if (isShowReward) GameServices.Current.ShowPopupReward?.Invoke([reward.GetResource()], null, true);
        }
    }

    extension(Reward)
    {
        public static Reward CreateInstanceReward(ResourceType type, int id, long number) => new(type, id, number);

        public static Reward CreateInstanceReward(Reward source) => source.GetCopy();

        public static ItemResource[] GetResources(Reward[] rewards) => Array.ConvertAll(rewards, static r => r.GetResource());

        /// <summary>Grants every reward in order. Each random-card reward draws its items and then asks for a
        /// forced cloud upload.</summary>
        public static void RecieveManyRewards(Reward[]? rewards, string source, string sourceId, bool isPurchase, bool isShowPopup, string? title)
        {
            if (rewards == null) return;
            var drawn = new List<ItemResource>();
            foreach (var reward in rewards)
            {
                if (reward.resType != ResourceType.Card)
                {
                    GrantOne(reward, source, sourceId, isPurchase);
                    continue;
                }
                for (long i = 0; i < reward.resNumber; i++)
                {
                    var item = DrawCard(reward.resId);
                    if (item == null) break;
                    Inventory.AddItem(item.type, item.id, 1, item.rarity, source, sourceId, isPurchase);
                    drawn.Add(item);
                }
                RequestUpload();
            }
            if (isShowPopup) GameServices.Current.ShowPopupReward?.Invoke(Reward.GetResources(rewards), title, true);
            if (drawn.Count != 0) GameServices.Current.ShowPanelRandomCard?.Invoke(drawn, false);
        }

        /// <summary>Grants every reward singly (card rewards too, without drawing), then shows them all.</summary>
        public static Task RecieveManyCardRewards(Reward[] rewards, string source, string sourceId, bool isPurchase)
        {
            foreach (var reward in rewards) GrantOne(reward, source, sourceId, isPurchase);
            GameServices.Current.ShowPopupReward?.Invoke(Reward.GetResources(rewards), null, true);
            return Task.CompletedTask;
        }

        /// <summary>Merges rewards of equal kind and id into the first of them; the list itself is changed the same
        /// way, so pass copies of table rows.</summary>
        public static Reward[] FixDuplicateRewards(List<Reward> rewardList)
        {
            var result = new List<Reward>(rewardList.Count);
            for (var index = 0; index < rewardList.Count; index++)
            {
                var first = rewardList[index];
                for (var j = rewardList.Count - 1; j > index; j--)
                {
                    var other = rewardList[j];
                    if (other.resType != first.resType || other.resId != first.resId) continue;
                    first.resNumber += other.resNumber;
                    rewardList.RemoveAt(j);
                }
                result.Add(first);
            }
            return result.ToArray();
        }
    }

    private static void GrantOne(Reward reward, string source, string sourceId, bool isPurchase)
    {
        if (reward.resType == ResourceType.Money)
            DataPlayer.GetModule<PlayerMoney>().AddOne((MoneyType)reward.resId, reward.resNumber, source, sourceId, isPurchase);
        else
            Inventory.AddItem(reward.resType, reward.resId, reward.resNumber, source, sourceId, isPurchase);
    }

    private static PlayerInventory Inventory => DataPlayer.GetModule<PlayerInventory>();

    private static ItemResource? DrawCard(int cardType)
    {
        if (GameServices.Current.DrawCard is { } draw) return draw(cardType);
        Log.Error("No card draw is installed; card type " + cardType + " grants nothing");
        return null;
    }

    private static void RequestUpload()
    {
        try { GameServices.Current.RequestForcedUpload?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}

/// <summary>The second reward column of table rows that carry two.</summary>
public class Reward2
{
    public ResourceType resType2;
    public int resId2;
    public long resNumber2;

    public Reward GetReward() => new(resType2, resId2, resNumber2);
}
