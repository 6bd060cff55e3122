using Qorv.App;
using Qorv.Data;
using Qorv.Localization;

namespace Qorv.Meta.Inventory;

/// <summary>One line of a skill description.</summary>
public class StatSkill
{
    public EnumBase.ActionParam actionParam;
    public float currentStat;
    public float nextStat;
}

public class SkillActionConfig
{
    public int id;
    public string sprite = "";
    public string name = "";
    public string desc = "";
}

/// <summary>The relic action table; only the names are read here.</summary>
public class SkillActionCollection : IdCollection<SkillActionConfig>
{
    protected override int KeyOf(SkillActionConfig row) => row.id;
}

/// <summary>
/// The skill relic's stats and action rows as the hero's stats read them. Not built yet: the inventory reads no
/// relic tables, so there are no relic stats, actions or awakenings.
/// </summary>
public sealed class SkillRelicState
{
    public Stat[]? GetMainStat(int skillId, Rarity rarity) => null;

    public Stat[]? GetUpgradeStat(ItemResource relic) => null;

    public ActionCharacterElementConfig[]? SkillAction(int skillId, Rarity rarity, int level) => null;

    // No relic upgrade-cost rows are read yet, so no relic has reached an awakening.
    public int GetLevelAwaken(Rarity rarity, int level) => 0;
}

/// <summary>The skill relics by their static name: calls go to <see cref="GameServices.Current"/>'s skill relics.</summary>
public static class SkillRelicService
{
    public static Stat[]? GetMainStat(int skillId, Rarity rarity) => GameServices.Current.SkillRelics.GetMainStat(skillId, rarity);

    /// <summary>What a skill kind does, as the pet screens tell it.</summary>
    public static string GetDescLocalize(ActionType actionType) =>
        GameServices.Current.Localize(TextKeys.Skill.Category, TextKeys.Skill.DescRelic(actionType));

    public static Stat[]? GetUpgradeStat(ItemResource relic) => GameServices.Current.SkillRelics.GetUpgradeStat(relic);

    public static ActionCharacterElementConfig[]? SkillAction(int skillId, Rarity rarity, int level) =>
        GameServices.Current.SkillRelics.SkillAction(skillId, rarity, level);

    public static int GetLevelAwaken(Rarity rarity, int level) => GameServices.Current.SkillRelics.GetLevelAwaken(rarity, level);

    public static float GetParamValue(ActionParamConfig[]? configs, EnumBase.ActionParam param) =>
        ActionCharacterElementConfig.GetParamValue(configs, param);
}
