using System.Globalization;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Shop;

namespace Qorv.Battle.Abilities;

/// <summary>Copies and folds effect records, and builds the effect lines of items.</summary>
public static class EffectManager
{
    public static EffectData GetCloneEffectData(EffectData effect) => effect.Clone();

    /// <summary>
    /// Folds later records of one id into the first: each stackable parameter of the first record gains the value
    /// at the same position of the later one, which is dropped. Changes the given records, so callers pass copies.
    /// The independence flag is not consulted.
    /// </summary>
    public static EffectData[] MergeEffects(List<EffectData> list)
    {
        var result = new List<EffectData>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var first = list[i];
            for (int j = list.Count - 1; j > i; j--)
            {
                if (list[j].effectId != first.effectId) continue;
                StackByPosition(first, list[j]);
                list.RemoveAt(j);
            }
            result.Add(first);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Parameters that name a kind (a stat, a value type, a weapon type or class) rather than an amount. Summed
    /// on a merge they would name another kind, so their records never stack.
    /// </summary>
    public static bool NamesAKind(EnumBase.EffectParam param) => param is EnumBase.EffectParam.StatType
        or EnumBase.EffectParam.StatValueType or EnumBase.EffectParam.StatTypeFirst or EnumBase.EffectParam.StatTypeSecond
        or EnumBase.EffectParam.WeaponType or EnumBase.EffectParam.WeaponClass or EnumBase.EffectParam.WeaponClassFirst
        or EnumBase.EffectParam.WeaponClassSecond;

    /// <summary>Adds into each stackable parameter of <paramref name="into"/> the value at the same position of <paramref name="from"/>.</summary>
    public static void StackByPosition(EffectData into, EffectData from)
    {
        var target = into.effectParamConfigs;
        var source = from.effectParamConfigs;
        // A shorter incoming record adds only the positions it has.
        int n = Math.Min(target.Length, source.Length);
        for (int p = 0; p < n; p++)
            if (target[p].isStack) target[p].value += source[p].value;
    }

    /// <summary>The localized format text of an effect id; empty when the effect table has no row for it.</summary>
    public static string GetLocalizeEffect(EffectID id)
    {
        var row = LoadResourceController.GetEffectsCollection()?.GetData(id);
        return row is null ? "" : InfoManager.Text("effect", row.keyLocalize);
    }

    /// <summary>"weapon_12": the item type in lower snake case and its inventory number.</summary>
    public static string GetKeyCacheEffectItem(ResourceType type, long idInventory) =>
        Utils.ToUnderScoreCase(type.ToString()) + "_" + idInventory.ToString(CultureInfo.InvariantCulture);

    /// <summary>The effect lines of an item for the in-battle item panels.</summary>
    public static List<string> GetDescriptionEffectItem(ItemResource item)
    {
        var lines = new List<string>();
        if (item.type == ResourceType.Item && item.id == 1)
        {
            lines.Add(InfoManager.GetDescCrate(item.rarity));
            return lines;
        }
        var type = InfoManager.ConvertFromResource(item.type);
        var main = InfoManager.GetListLocalizeEffect(InfoManager.GetMainEffectCharacter(type, item.id, item.rarity));
        if (main is not null) lines.AddRange(main);
        if (PremiumCardService.CanUnlockHiddenBuff())
        {
            var hidden = InfoManager.GetListLocalizeEffect(InfoManager.GetHiddenEffectCharacter(type, item.id, item.rarity));
            if (hidden is not null) lines.AddRange(hidden);
        }
        return lines;
    }
}
