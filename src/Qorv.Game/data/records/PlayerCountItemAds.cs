/*
 * Counts watched ads per offer key in a saved list, where a key without an entry reads as zero and
 * gets its entry on the first counted ad.
 */
using System.Text.Json.Serialization;

namespace Qorv.Data;

public class ItemCountAds
{
    public string key = "";
    public int number;
    public int limit;
}

public class PlayerCountItemAdsSaveLoad : IJsonOnDeserialized
{
    public List<ItemCountAds> itemCountAds = new();

    /// <summary>
    /// Runs after parsing, so Find can loop without null checks.
    /// </summary>
    public void OnDeserialized()
    {
        itemCountAds ??= new();
        itemCountAds.RemoveAll(static e => e is null);
    }
}

/// <summary>How many rewarded ads were watched per offer key. Every change saves.</summary>
public sealed class PlayerCountItemAds : DataPlayerBase<PlayerCountItemAdsSaveLoad>
{
    public PlayerCountItemAds() => type = DataPlayerType.PlayerCountItemAds;

    protected override bool SaveDefaultsAtOnce => true;

    public PlayerCountItemAdsSaveLoad playerData => data;

    public int GetNumber(string key) => Find(key)?.number ?? 0;

    public void CountAds(string key)
    {
        var entry = Find(key);
        // The first ad adds an entry at 1 with its limit left at 0; the second raises it to 2.
        if (entry != null) entry.number++;
        else data.itemCountAds.Add(new ItemCountAds { key = key, number = 1 });
        Save();
    }

    /// <summary>
    /// The entry stays in the list with its limit; only the count returns to 0.
    /// </summary>
    public void ResetCount(string key)
    {
        if (Find(key) is { } entry) entry.number = 0;
        Save();
    }

    private ItemCountAds? Find(string key)
    {
        foreach (var entry in data.itemCountAds)
            if (entry.key == key) return entry;
        return null;
    }
}
