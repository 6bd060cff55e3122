namespace Qorv.Data;

/// <summary>The merge the reward popups show for stacking rewards.</summary>
public static class RewardMerge
{
    /// <summary>
    /// Every later entry of the same kind and id (rarity not compared) is added into the first one and
    /// removed; the given list is changed the same way and afterwards equals the result.
    /// </summary>
    public static ItemResource[] FixDuplicateRewards(List<ItemResource> rewardList)
    {
        for (var i = 0; i < rewardList.Count; i++)
        {
            var first = rewardList[i];
            for (var j = rewardList.Count - 1; j > i; j--)
            {
                var other = rewardList[j];
                if (other.type != first.type || other.id != first.id) continue;
                first.number += other.number;
                rewardList.RemoveAt(j);
            }
        }
        return rewardList.ToArray();
    }
}
