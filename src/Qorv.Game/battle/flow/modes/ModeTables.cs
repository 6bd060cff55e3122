using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>One floor of the tower table: the weapon rarity written for it.</summary>
public class TowerConfig
{
    public int floor;
    public Rarity rarity;
}

public class TowerCollection : DataCollection<TowerConfig>
{
    /// <summary>The floor's row, else the last row.</summary>
    public TowerConfig? GetData(int floor)
    {
        foreach (var row in dataGroups)
            if (row.floor == floor) return row;
        return LastRowOrReport("GetData");
    }
}

public class WeaponPresetConfig
{
    public int weaponId;
    /// <summary>Kept in the table; a preset weapon always starts at the weapon's lowest rarity.</summary>
    public Rarity weaponRarity;
}

public class ArtifactPresetConfig
{
    public int artifactId;
    public Rarity artifactRarity;
}

public class SkillRelicPresetConfig
{
    public int skillId;
    public Rarity skillRank;
}

/// <summary>A trial preset: the hero, map and fixed loadout the designers chose.</summary>
public class TrialModePresetConfig
{
    public int id;
    public string keyName = "";
    public int heroId;
    public int worldId;
    public int mapId;
    public WeaponPresetConfig[] weapons = Array.Empty<WeaponPresetConfig>();
    public ArtifactPresetConfig[] artifacts = Array.Empty<ArtifactPresetConfig>();
    public SkillRelicPresetConfig[] skillRelics = Array.Empty<SkillRelicPresetConfig>();
}

public class TrialModePresetCollection : IdCollection<TrialModePresetConfig>
{
    protected override int KeyOf(TrialModePresetConfig row) => row.id;
}

/// <summary>A clear milestone of the trial window: rows in table order feed the first, second and third clear.</summary>
public class TrialModeRewardConfig
{
    public int id;
    public Reward[] rewards = Array.Empty<Reward>();
}

public class TrialModeRewardCollection : IdCollection<TrialModeRewardConfig>
{
    protected override int KeyOf(TrialModeRewardConfig row) => row.id;
}
