using System.Text.Json.Serialization;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Modes;

/// <summary>The trial mode's day: milestones claimed and presets cleared today, today's presets, and the presets
/// bought as packs (which stay bought across days).</summary>
public class PlayerTrialModeData : IJsonOnDeserialized
{
    public List<int> listRewardsClaimed = new();
    public List<int> listPresetPassed = new();
    public List<int> listPresetToday = new();
    public List<int> listPresetPurchase = new();

    public void OnDeserialized()
    {
        listRewardsClaimed ??= new();
        listPresetPassed ??= new();
        listPresetToday ??= new();
        listPresetPurchase ??= new();
    }
}

/// <summary>The trial mode's record; every change saves at once.</summary>
public sealed class PlayerTrialMode : DataPlayerBase<PlayerTrialModeData>
{
    public PlayerTrialMode() => type = DataPlayerType.PlayerTrialMode;

    protected override bool SaveDefaultsAtOnce => true;

    public bool IsClaimRewardPreset(int id) => data.listRewardsClaimed.Contains(id);

    public bool IsClearPreset(int id) => data.listPresetPassed.Contains(id);

    public int GetNumberClear() => data.listPresetPassed.Count;

    public bool IsPurchasePreset(int id) => data.listPresetPurchase.Contains(id);

    /// <summary>A preset counts once a day however often it is won.</summary>
    public void ClearPreset(int id)
    {
        if (data.listPresetPassed.Contains(id)) return;
        data.listPresetPassed.Add(id);
        Save();
    }

    public void ClaimRewardPreset(int id)
    {
        data.listRewardsClaimed.Add(id);
        Save();
    }

    public void BuyPreset(int id)
    {
        data.listPresetPurchase.Add(id);
        Save();
    }

    public void SetPresetToday(List<int> list)
    {
        data.listPresetToday = new List<int>(list);
        Save();
    }

    public List<int> GetAllPresetToday() => data.listPresetToday;

    public List<int> GetAllPresetPurchase() => data.listPresetPurchase;

    public List<int> GetListPresetPurchasedToday() => data.listPresetPurchase;

    public void ResetDaily()
    {
        data.listPresetPassed.Clear();
        data.listRewardsClaimed.Clear();
        Save();
    }
}
