using Qorv.Engine.Diagnostics;

namespace Qorv;

/// <summary>A reward row of the tables (kind, id, amount) and the granting of reward lists.</summary>
public class Reward : ICloneable, IResourceAmount
{
    public ResourceType resType;
    public int resId;
    public long resNumber;

    public Reward() { }

    public Reward(ResourceType resType, int resId, long resNumer)
    {
        this.resType = resType;
        this.resId = resId;
        resNumber = resNumer;
    }

    ResourceType IResourceAmount.ResType => resType;
    int IResourceAmount.ResId => resId;
    long IResourceAmount.ResNumber { get => resNumber; set => resNumber = value; }

    public static Reward CreateInstanceReward(ResourceType type, int id, long number) => new(type, id, number);

    public static Reward CreateInstanceReward(Reward reward) => reward.GetCopy();

    public Reward GetCopy() => new(resType, resId, resNumber);

    public object Clone() => MemberwiseClone();

    public ItemResource GetResource() => new(resType, resId, resNumber);

    public static ItemResource[] GetResources(Reward[] rewards) => Array.ConvertAll(rewards, static r => r.GetResource());

    /// <summary>Grants every reward: money to the wallet, random cards drawn one by one, the rest to the inventory.
    /// Each random-card reward asks for a forced cloud upload afterwards.</summary>
    public static void RecieveManyRewards(Reward[]? rewards, string source, string sourceId, bool isPurchase, bool isShowPopup, string? title)
    {
        if (rewards == null) return;
        var drawn = new List<ItemResource>();
        foreach (var reward in rewards)
        {
            if (reward.resType != ResourceType.Card)
            {
                reward.GrantOne(source, sourceId, isPurchase);
                continue;
            }
            for (long i = 0; i < reward.resNumber; i++)
            {
                var item = DrawCard(reward.resId);
                if (item == null) break;
                PlayerInventory.AddItem(item.type, item.id, 1, item.rarity, source, sourceId, isPurchase);
                drawn.Add(item);
            }
            RequestUpload();
        }
        if (isShowPopup) RewardHooks.ShowPopupReward?.Invoke(GetResources(rewards), title, true);
        if (drawn.Count != 0) RewardHooks.ShowPanelRandomCard?.Invoke(drawn, false);
    }

    /// <summary>Grants this one reward and shows it when asked.</summary>
    public void RecieveReward(string source, string sourceId, bool isPurchase, bool isShowReward)
    {
        GrantOne(source, sourceId, isPurchase);
        if (isShowReward) RewardHooks.ShowPopupReward?.Invoke([GetResource()], null, true);
    }

    /// <summary>Grants every reward singly (card rewards too, without drawing), then shows them all.</summary>
    public static Task RecieveManyCardRewards(Reward[] rewards, string source, string sourceId, bool isPurchase)
    {
        foreach (var reward in rewards) reward.GrantOne(source, sourceId, isPurchase);
        RewardHooks.ShowPopupReward?.Invoke(GetResources(rewards), null, true);
        return Task.CompletedTask;
    }

    /// <summary>Merges rewards of equal kind and id into the first of them; the list itself is changed the same
    /// way, so pass copies of table rows.</summary>
    public static Reward[] FixDuplicateRewards(List<Reward> rewardList) => Utils.FixDuplicateRewards(rewardList).ToArray();

    private void GrantOne(string source, string sourceId, bool isPurchase)
    {
        if (resType == ResourceType.Money)
            Money.AddOne((MoneyType)resId, resNumber, source, sourceId, isPurchase);
        else
            PlayerInventory.AddItem(resType, resId, resNumber, source, sourceId, isPurchase);
    }

    private static PlayerMoney Money => DataPlayer.GetModule<PlayerMoney>();
    private static PlayerInventory PlayerInventory => DataPlayer.GetModule<PlayerInventory>();

    private static ItemResource? DrawCard(int cardType)
    {
        if (RewardHooks.DrawCard is { } draw) return draw(cardType);
        Log.Error("No card draw is installed; card type " + cardType + " grants nothing");
        return null;
    }

    private static void RequestUpload()
    {
        try { RewardHooks.RequestForcedUpload?.Invoke(); }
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

/// <summary>
/// Where reward granting meets subsystems built later: the random card draw, the forced cloud upload and the
/// two reward screens. Unset hooks do nothing (the draw logs an error and grants nothing).
/// </summary>
public static class RewardHooks
{
    /// <summary>Draws one item of a random-card type (the reward's id).</summary>
    public static Func<int, ItemResource?>? DrawCard { get; set; }

    /// <summary>A forced cloud upload with notice, in the background.</summary>
    public static Action? RequestForcedUpload { get; set; }

    /// <summary>The reward popup: items, title (may be null), stacking.</summary>
    public static Action<ItemResource[], string?, bool>? ShowPopupReward { get; set; }

    /// <summary>The random-card panel: drawn items, stacking.</summary>
    public static Action<List<ItemResource>, bool>? ShowPanelRandomCard { get; set; }
}
