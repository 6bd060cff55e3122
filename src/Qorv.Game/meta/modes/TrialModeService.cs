using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.Meta.Modes;

/// <summary>
/// The trial mode: three presets drawn each day from the preset table, tickets topped up to three, a won
/// preset cleared once a day, milestones claimed, and a preset turned into the battle's loadout. The day's
/// state is the record <see cref="PlayerTrialMode"/>; the tables are read once.
/// </summary>
public sealed class TrialModeState
{
    public const int PresetsPerDay = 3;
    public const int TicketTopUp = 3;
    public const string ResetSource = "trial_mode_reset_daily";
    public const string PlaySource = "select_weapon";

    private TrialModePresetCollection? presets;
    private TrialModeRewardCollection? rewards;

    public static PlayerTrialMode Record => DataPlayer.GetModule<PlayerTrialMode>();

    public TrialModePresetCollection? TrialModePresetCollection =>
        presets ??= LoadResourceController.GetTrialModePresetCollection<TrialModePresetCollection>();

    public TrialModeRewardCollection? TrialModeRewardCollection =>
        rewards ??= LoadResourceController.GetTrialModeRewardCollection<TrialModeRewardCollection>();

    public TrialModePresetConfig? GetConfig(int id) => TrialModePresetCollection?.GetData(id);

    /// <summary>Today's presets that were not bought as packs, in today's order, each once.</summary>
    public List<int> GetAvailablePreset()
    {
        var record = Record;
        var list = new List<int>();
        foreach (var id in record.GetAllPresetToday())
            if (!record.IsPurchasePreset(id) && !list.Contains(id)) list.Add(id);
        return list;
    }

    /// <summary>The day's new presets (a random order of every row, the first three), the tickets topped up to
    /// three, and the day's clears and claims emptied.</summary>
    public void ResetDaily()
    {
        var rows = TrialModePresetCollection?.dataGroups ?? [];
        var random = Utils.RandomSource;
        var keyed = new List<(int Key, int Id)>(rows.Length);
        foreach (var row in rows) keyed.Add((random.Range(int.MinValue, int.MaxValue), row.id));
        keyed.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        var today = new List<int>(PresetsPerDay);
        for (int i = 0; i < keyed.Count && i < PresetsPerDay; i++) today.Add(keyed[i].Id);

        var money = DataPlayer.GetModule<PlayerMoney>();
        long held = money.GetMoney(MoneyType.TrialTicket).number;
        if (held < TicketTopUp) money.AddOne(MoneyType.TrialTicket, TicketTopUp - held, ResetSource, ResetSource, false);
        Record.SetPresetToday(today);
        Record.ResetDaily();
    }

    /// <summary>The preset becomes the loadout: its map, hero and relic, the hero's stats from the tables alone,
    /// every artifact at its own rarity and every weapon at the weapon's lowest.</summary>
    public void SetDataMode(TrialModePresetConfig preset)
    {
        var loadout = DataSceneManager.Instance;
        loadout?.ResetData();
        ModeManager.SetStageSelect(preset.worldId, preset.mapId);
        if (loadout is not null)
        {
            loadout.heroId = preset.heroId;
            loadout.skillId = preset.skillRelics.Length > 0 ? preset.skillRelics[0].skillId : -1;
            loadout.presetId = preset.id;
        }
        StatManager.InitStatCharacter(CharacterType.Hero, preset.heroId, Rarity.Common, true, null);
        if (loadout is null) return;
        // Artifacts keep the preset's rarity (the carrier's own adder would take the lowest).
        foreach (var artifact in preset.artifacts)
            loadout.artifactPrepares.Add(new ItemPrepare(loadout.artifactPrepares.Count + 1,
                new ItemResource(ResourceType.Artifact, artifact.artifactId, 1, artifact.artifactRarity)));
        foreach (var weapon in preset.weapons) loadout.AddDataWeapon(weapon.weaponId, (int)InfoManager.GetLowestRarity(ResourceType.Weapon, weapon.weaponId));
    }

    /// <summary>Pays the mode's entry and loads the trial battle; without the tickets a toast says so.</summary>
    public void Play()
    {
        var cost = ModeManager.currentMode.ResourceConsume?.resourceConfigDatas;
        var money = DataPlayer.GetModule<PlayerMoney>();
        var ui = UIController.Instance;
        if (cost is { number: > 0 } && !money.IsEnoughMoney(cost.resourceId, cost.number))
        {
            ui.ShowToast(InfoManager.Text(TextKeys.Battle.Category, TextKeys.Battle.NotEnoughResource));
            return;
        }
        if (cost is { number: > 0 }) money.SubOne((MoneyType)cost.resourceId, cost.number, PlaySource, "");
        ui.HideAllPanelHome();
        ui.CloseAllWindow();
        if (DataSceneManager.Instance is { } loadout) loadout.sceneName = SceneName.TrialMode;
        ui.ShowLoading(SceneName.TrialMode, null);
        TrackingManager.SetCurrentStage(ModeManager.mapId);
    }

    /// <summary>What a preset's pack holds: the hero (or, with <paramref name="isConvert"/> and the hero owned,
    /// what the all-characters pack gives for it), its weapons at their lowest rarity and its artifacts.</summary>
    public (List<ItemResource> Hero, List<ItemResource> Weapons, List<ItemResource> Artifacts) GetItem(TrialModePresetConfig preset, bool isConvert)
    {
        var hero = new List<ItemResource>(1);
        bool owned = DataPlayer.GetModule<Qorv.Meta.Inventory.PlayerInventory>().GetItem(ResourceType.Character, preset.heroId) is not null;
        if (isConvert && owned && GameServices.Current.AllCharacterReward(preset.heroId) is { } converted) hero.Add(converted);
        else hero.Add(new ItemResource(ResourceType.Character, preset.heroId, 1));
        var weapons = new List<ItemResource>(preset.weapons.Length);
        foreach (var weapon in preset.weapons)
            weapons.Add(new ItemResource(ResourceType.Weapon, weapon.weaponId, 1, InfoManager.GetLowestRarity(ResourceType.Weapon, weapon.weaponId)));
        var artifacts = new List<ItemResource>(preset.artifacts.Length);
        foreach (var artifact in preset.artifacts) artifacts.Add(new ItemResource(ResourceType.Artifact, artifact.artifactId, 1, artifact.artifactRarity));
        return (hero, weapons, artifacts);
    }

    public List<ItemResource> GetSkillRelic(TrialModePresetConfig preset)
    {
        var list = new List<ItemResource>(preset.skillRelics.Length);
        foreach (var relic in preset.skillRelics) list.Add(new ItemResource(ResourceType.Skill, relic.skillId, 1, relic.skillRank));
        return list;
    }
}

/// <summary>The trial mode by its static name: calls go to <see cref="GameServices.Current"/>'s trial mode.</summary>
public static class TrialModeService
{
    private static TrialModeState State => GameServices.Current.TrialMode;
    private static PlayerTrialMode Record => TrialModeState.Record;

    public static TrialModePresetCollection? TrialModePresetCollection => State.TrialModePresetCollection;
    public static TrialModeRewardCollection? TrialModeRewardCollection => State.TrialModeRewardCollection;
    public static TrialModePresetConfig? GetConfig(int id) => State.GetConfig(id);
    public static List<int> GetAllPresetToday() => Record.GetAllPresetToday();
    public static List<int> GetAvailablePreset() => State.GetAvailablePreset();
    public static List<int> GetAllPresetPurchase() => Record.GetAllPresetPurchase();
    public static bool IsPurchasePreset(int id) => Record.IsPurchasePreset(id);
    public static void Purchase(int id) => Record.BuyPreset(id);
    public static int GetNumberClear() => Record.GetNumberClear();
    public static bool IsClearPreset(int id) => Record.IsClearPreset(id);
    public static void ClearPreset(int id) => Record.ClearPreset(id);
    public static void ClaimRewardPreset(int id) => Record.ClaimRewardPreset(id);
    public static bool IsClaimRewardPreset(int id) => Record.IsClaimRewardPreset(id);
    public static void ResetDaily() => State.ResetDaily();
    public static void SetDataMode(TrialModePresetConfig preset) => State.SetDataMode(preset);
    public static void Play() => State.Play();
    public static (List<ItemResource> Hero, List<ItemResource> Weapons, List<ItemResource> Artifacts) GetItem(TrialModePresetConfig preset, bool isConvert) =>
        State.GetItem(preset, isConvert);
    public static List<ItemResource> GetSkillRelic(TrialModePresetConfig preset) => State.GetSkillRelic(preset);
}
