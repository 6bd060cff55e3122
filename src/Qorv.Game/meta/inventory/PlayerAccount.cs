using System.Text.Json.Serialization;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Services;

namespace Qorv.Meta.Inventory;

public class PlayerAccountData
{
    public int level = 1;
    public int exp;
    public bool isUpdateQuestLevel;
    public int heroId = -1;
    public Rarity heroRarity = Rarity.Common;
    public List<ItemResource> weapons = new();
    public List<ItemResource> artifacts = new();
    public int skillId = -1;
    public Rarity skillRarity = Rarity.Common;
    public long skillIdInventory;
    public int petId = -1;
    [JsonPropertyName("1")] public string accountName = "editor";
    [JsonPropertyName("2")] public string accountEmail = PlayerAccount.PlaceholderEmail;
    [JsonPropertyName("3")] public string accountId = "editor";
    [JsonPropertyName("4")] public bool isGetPremiumReward;
    [JsonPropertyName("5")] public bool showedWaringLogin;
}

/// <summary>
/// The account: its level and experience, the loadout of the last battle start (which the preparation window
/// restores) and the signed-in identity. Every setter but the three identity setters saves at once; those are written
/// by the next save or carried by the next cloud upload.
/// </summary>
public sealed class PlayerAccount : DataPlayerBase<PlayerAccountData>
{
    /// <summary>The e-mail of a record that has never signed in.</summary>
    public const string PlaceholderEmail = "player@editor.local";

    public PlayerAccount() => type = DataPlayerType.PlayerAccount;

    protected override bool SaveDefaultsAtOnce => true;

    public PlayerAccountData Data => data;

    /// <summary>The account level; setting it reports it and saves.</summary>
    public int Level
    {
        get => data.level;
        set
        {
            data.level = value;
            TrackingManager.SetCurrentLevel(value);
            Save();
        }
    }

    public void SetExp(int exp)
    {
        data.exp = exp;
        Save();
    }

    public void SetData(int heroId, Rarity heroRarity, List<ItemResource> weapons, List<ItemResource> artifacts,
        int skillId, Rarity skillRarity, long skillIdInventory, int petId)
    {
        data.heroId = heroId;
        data.heroRarity = heroRarity;
        data.weapons = weapons;
        data.artifacts = artifacts;
        data.skillId = skillId;
        data.skillRarity = skillRarity;
        data.skillIdInventory = skillIdInventory;
        data.petId = petId;
        Save();
    }

    public (int heroId, Rarity heroRarity) GetHeroId() => (data.heroId, data.heroRarity);
    public List<ItemResource> GetWeaponId() => data.weapons;
    public List<ItemResource> GetArtifactId() => data.artifacts;
    public (int skillId, Rarity skillRarity, long skillIdInventory) GetSkillId() => (data.skillId, data.skillRarity, data.skillIdInventory);
    public int GetPetId() => data.petId;

    public void RemoveSkillSave()
    {
        data.skillIdInventory = -1;
        data.skillId = -1;
        data.skillRarity = Rarity.Common;
        Save();
    }

    public void SetAccountName(string name) => data.accountName = name ?? "";
    public void SetEmail(string email) => data.accountEmail = email ?? "";
    public void SetAccountId(string id) => data.accountId = id ?? "";
    public string AccountId => data.accountId;

    /// <summary>The e-mail before its first at-sign (the whole text when it has none).</summary>
    public string GetEmailName()
    {
        var at = data.accountEmail.IndexOf('@');
        return at < 0 ? data.accountEmail : data.accountEmail[..at];
    }

    /// <summary>The one-time account-level quest notice.</summary>
    public void CheckUpdateQuestLevel()
    {
        if (data.isUpdateQuestLevel) return;
        data.isUpdateQuestLevel = true;
        PublisherService.NotifyListener(SubjectType.ReachLevelAccount, 1);
        Save();
    }

    protected override void OnDataReplaced()
    {
        data.weapons ??= new();
        data.artifacts ??= new();
        data.accountName ??= "";
        data.accountEmail ??= "";
        data.accountId ??= "";
    }
}
