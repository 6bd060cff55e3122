using System.Globalization;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Meta.Inventory;

/// <summary>
/// Builds the one line an item's effect shows wherever the player reads what the item does: the effect's text
/// with its values filled in, most of them coloured. A describer only reads, and serves one description. During a
/// battle the lines that depend on the hero show the hero's current stats; elsewhere their fallbacks.
/// </summary>
public abstract class ItemEffect : DataWithOption<EffectID>
{
    public readonly Dictionary<P, float> cacheParam = new();
    public EffectData? effectData;

    public static ModeBaseManager? Manager => ModeBaseManager.Instance;
    public static Character? Hero => Manager?.mainCharacter;

    /// <summary>The effect's text with no arguments: doubled braces become single ones.</summary>
    public virtual string GetLocalizeEffect() => Format(GetDescriptionLocalize());

    /// <summary>The effect's format text, from its row of the effect table.</summary>
    public string GetDescriptionLocalize() => effectData is null ? string.Empty : EffectManager.GetLocalizeEffect(effectData.effectId);

    public static string GetLocalizeStat(StatType stat) => StatManager.GetLocalizeStat(stat);

    /// <summary>A parameter's value, kept once read; a missing one is 100 for Chance and 0 otherwise, and is not kept.</summary>
    public float GetValueParam(P param)
    {
        if (cacheParam.TryGetValue(param, out var cached)) return cached;
        var found = effectData?.GetEffectParam(param);
        if (found is null) return param == P.Chance ? 100f : 0f;
        cacheParam[param] = found.value;
        return found.value;
    }

    protected string Text => GetDescriptionLocalize();

    protected static string Format(string text, params object[] args) => string.Format(CultureInfo.InvariantCulture, text, args);

    // ---- value forms ----

    private const string Green = "<color=" + UIPalette.GainTag + ">";
    private const string End = "</color>";

    /// <summary>A number in general form: whole values without a point, others with up to 7 significant digits.</summary>
    public static string N(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    protected string Plain(P p) => N(GetValueParam(p));
    protected string Good(P p) => Good(GetValueParam(p));
    protected static string Good(float value) => Green + N(value) + End;
    protected string GoodPercent(P p) => Green + N(GetValueParam(p)) + "%" + End;
    protected string Signed(P p) => Signed(GetValueParam(p));
    protected static string Signed(float value) => Utils.GetValidateStringValue(value, false);
    protected string PlusSigned(P p) => PlusSigned(GetValueParam(p));
    protected static string PlusSigned(float value) => value > 0 ? "+" + Signed(value) : Signed(value);
    protected StatType StatOf(P p) => (StatType)(int)GetValueParam(p);
    protected string StatName(P p) => GetLocalizeStat(StatOf(p));
    protected string GoodStat(P p) => Green + StatName(p) + End;
    protected static string GoodText(string text) => Green + text + End;
    protected string PercentMark(P p) => IsPercent(StatOf(p)) ? "%" : string.Empty;
    protected bool IsPercentValue => (int)GetValueParam(P.StatValueType) == 1;

    public static bool IsPercent(StatType stat) => StatManager.FindDefinition(stat) is { statValueType: StatValueType.Percent };

    // ---- the hero's stats, with their fallbacks ----

    protected static float HeroTotal(StatType stat) => Hero?.CharacterStatController.GetTotalValue(stat) ?? 0f;
    protected static float HeroCached(StatType stat) => Hero?.CharacterStatController.GetCacheStat(stat) ?? 0f;

    /// <summary>The hero's total of the stat when a hero exists and it is above 0, else 1.</summary>
    protected float HeroTotalOrOne(P p)
    {
        var total = HeroTotal(StatOf(p));
        return Hero is not null && total > 0f ? total : 1f;
    }
}

/// <summary>Effect describers by id; ids without one give null and show no line.</summary>
public sealed class ItemEffectFactory : FactoryGeneric<EffectID, ItemEffect> { }
