using Qorv.CsvTools;
using Qorv.Battle.Abilities;

namespace Qorv.Data;

/// <summary>
/// Checks of action and effect rows against the registries that serve them: every action type must have an
/// action class, every cast condition a condition class, every effect id an effect class and a row in the
/// effect table. A battle would otherwise leave such a skill or effect out.
/// </summary>
public static class AbilityRowChecks
{
    public static void Check(TableAsset table, EffectsCollection? effectNames, List<CsvError> errors)
    {
        switch (table)
        {
            case CharacterActionCollection actions:
                CheckActions(actions, errors);
                break;
            case CharacterEffectCollection effects:
                CheckEffects(effects, effectNames, errors);
                break;
        }
    }

    private static void CheckActions(CharacterActionCollection table, List<CsvError> errors)
    {
        for (int row = 0; row < table.dataGroups.Length; row++)
        {
            var data = table.dataGroups[row];
            foreach (var element in data.actionCharacterElementConfigs)
            {
                if (ActionFactory.Get(element.actionType) is null)
                    Add(table, row, "actionType", errors, $"id {data.id}: action type {element.actionType} ({(int)element.actionType}) has no action class");
                else if (RowFault(element.actionType, element.actionParamConfigs) is { } fault)
                    Add(table, row, "value", errors, $"id {data.id}: {fault}");
                foreach (var condition in element.conditionExecuteParamConfigs)
                    if (ConditionExecuteFactory.Get(condition.conditionParam) is null)
                        Add(table, row, "conditionParam", errors, $"id {data.id}, action {element.actionType}: cast condition {condition.conditionParam} ({(int)condition.conditionParam}) has no condition class");
            }
        }
    }

    /// <summary>
    /// What makes an action row unusable though its class exists: an orbit that cannot turn never ends, a dash or
    /// charge without force never arrives (or leaves its unit untouchable for nothing). Null for a sound row. The
    /// battle leaves such a skill out with a data error, as it does a row without a class.
    /// </summary>
    public static string? RowFault(ActionType type, ActionParamConfig[]? configs)
    {
        var needed = type switch
        {
            ActionType.CircularAttack => EnumBase.ActionParam.Speed,
            ActionType.Dash or ActionType.Charger or ActionType.Tap or ActionType.TapAoe => EnumBase.ActionParam.Force,
            _ => EnumBase.ActionParam.None,
        };
        if (needed == EnumBase.ActionParam.None) return null;
        if (configs is not null)
            foreach (var c in configs)
                if (c.param == needed) return c.value > 0f ? null : $"action {type} has {needed} {c.value}; it needs a {needed} above 0";
        return $"action {type} has no {needed}; it needs a {needed} above 0";
    }

    private static void CheckEffects(CharacterEffectCollection table, EffectsCollection? effectNames, List<CsvError> errors)
    {
        for (int row = 0; row < table.dataGroups.Length; row++)
        {
            var data = table.dataGroups[row];
            foreach (var rarity in data.rarityEffectDatas)
            foreach (var effect in rarity.effectDatas)
            {
                if (EffectFactory.Get(effect.effectId) is null)
                    Add(table, row, "effectId", errors, $"id {data.id} {rarity.rarity}: effect {effect.effectId} ({(int)effect.effectId}) has no effect class");
                if (effectNames is not null && effectNames.GetData(effect.effectId) is null)
                    Add(table, row, "effectId", errors, $"id {data.id} {rarity.rarity}: effect {effect.effectId} has no row in Configs/effects_collection");
                foreach (var param in effect.effectParamConfigs)
                    if (param.isStack && EffectManager.NamesAKind(param.param))
                        Add(table, row, "isStack", errors, $"id {data.id} {rarity.rarity}: effect {effect.effectId} stacks its {param.param}, which names a kind, so a merge would turn it into another one");
                foreach (var param in effect.effectParamConfigs)
                    if (param.param is EnumBase.EffectParam.WeaponClass or EnumBase.EffectParam.WeaponClassFirst or EnumBase.EffectParam.WeaponClassSecond
                        && (WeaponClass)(int)param.value is not (WeaponClass.Melee or WeaponClass.Range))
                        Add(table, row, "value", errors, $"id {data.id} {rarity.rarity}: effect {effect.effectId} names weapon class {param.value}, which is neither melee (1) nor ranged (2)");
                    else if (param.param == EnumBase.EffectParam.StatValueType && param.value is not (0f or 1f))
                        Add(table, row, "value", errors, $"id {data.id} {rarity.rarity}: effect {effect.effectId} has stat value type {param.value}, which is neither raw (0) nor percent (1)");
                if (effect.triggerType == TriggerType.ChangeWeapon)
                    Add(table, row, "triggerType", errors, $"id {data.id} {rarity.rarity}: effect {effect.effectId} is on the ChangeWeapon trigger, which never fires");
            }
        }
    }

    private static void Add(TableAsset table, int row, string field, List<CsvError> errors, string message)
    {
        var src = table.Source;
        int line = src is not null && row < src.RowLines.Length ? src.RowLines[row] : 1;
        errors.Add(new CsvError(src?.File ?? table.TableName + ".csv", line, src?.ColumnOf(field) ?? 1, message));
    }
}
