using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

/// <summary>Colours of floating texts over units.</summary>
public enum TextColor { Default = 0, Critical = 1, SubHealth = 2, Effect = 3 }

/// <summary>Where floating texts go: the battle screen draws them.</summary>
public interface IFloatingTextSink
{
    void Show(Vector3 worldPosition, string text, TextColor color, bool isCritical);

    /// <summary>A damage number over <paramref name="target"/>; a sink may add it to the target's last number.</summary>
    void ShowDamage(object target, Vector3 worldPosition, float damage, TextColor color, bool isCritical) =>
        Show(worldPosition, CharacterVisualEffect.DamageText(damage), color, isCritical);
}

/// <summary>
/// A unit's status visuals (a stun over the head, flames on the body) and its floating texts. A unit shows at
/// most one visual of each status: showing it again keeps the one it holds, and only the effect's end takes it
/// away. Visuals come from the battle's effect pool, so a headless battle shows none.
/// </summary>
public class CharacterVisualEffect
{
    /// <summary>The battle screen's text layer; none in a headless battle.</summary>
    public static IFloatingTextSink? Sink => GameServices.Current.Battle.Texts;

    public StatusVisual effectStun, effectBurn, effectPoison, effectFreeze, effectBleed, effectSlow, effectReduceDamage;
    public Transform? torsoAnchor;
    public Transform? headAnchor;
    public Character? character;

    private bool missingAnchorLogged;

    public CharacterVisualEffect() { }

    public CharacterVisualEffect(Character? unit, Transform? torsoAnchor, Transform? headAnchor)
    {
        character = unit;
        this.torsoAnchor = torsoAnchor;
        this.headAnchor = headAnchor;
    }

    /// <summary>Template names by status: "effect_" and the id in snake case, made once.</summary>
    private static readonly string SlowName = TemplateName(EffectID.Slow), BurningName = TemplateName(EffectID.Burning),
        StunName = TemplateName(EffectID.Stun), BleedName = TemplateName(EffectID.Bleed),
        PoisonName = TemplateName(EffectID.Poison), ReduceDamageName = TemplateName(EffectID.ReduceDamage);

    public static string TemplateName(EffectID id) => ("effect_" + Utils.ToUnderScoreCase(id.ToString())).ToLowerInvariant();

    /// <summary>Whether the id has a status visual (Freeze has its field and none).</summary>
    public static bool HasVisual(EffectID id) => id is EffectID.Slow or EffectID.Burning or EffectID.Stun
        or EffectID.Bleed or EffectID.Poison or EffectID.ReduceDamage;

    public void ExecuteEffectVisual(EffectID id)
    {
        if (character?.state.isDead == true) return;
        switch (id)
        {
            case EffectID.Slow: ExecuteSlow(); break;
            case EffectID.Burning: ExecuteBurning(); break;
            case EffectID.Stun: ExecuteStun(); break;
            case EffectID.Bleed: ExecuteBleeding(); break;
            case EffectID.Poison: ExecutePoison(); break;
            case EffectID.ReduceDamage: ExecuteReduceDamage(); break;
        }
    }

    public void RemoveEffectVisual(EffectID id)
    {
        switch (id)
        {
            case EffectID.Slow: RemoveSlow(); break;
            case EffectID.Burning: RemoveBurning(); break;
            case EffectID.Stun: RemoveStun(); break;
            case EffectID.Bleed: RemoveBleed(); break;
            case EffectID.Poison: RemovePoison(); break;
            case EffectID.ReduceDamage: RemoveReduceDamage(); break;
        }
    }

    public void ExecuteSlow() => SetEffect(ref effectSlow, SlowName, headAnchor);
    public void ExecuteBurning() => SetEffect(ref effectBurn, BurningName, torsoAnchor);
    public void ExecuteStun() => SetEffect(ref effectStun, StunName, headAnchor);
    public void ExecuteBleeding() => SetEffect(ref effectBleed, BleedName, torsoAnchor);
    public void ExecutePoison() => SetEffect(ref effectPoison, PoisonName, torsoAnchor);
    public void ExecuteReduceDamage() => SetEffect(ref effectReduceDamage, ReduceDamageName, torsoAnchor);
    public void ExecuteFreeze() { }

    public void RemoveSlow() => RemoveEffect(ref effectSlow);
    public void RemoveBurning() => RemoveEffect(ref effectBurn);
    public void RemoveStun() => RemoveEffect(ref effectStun);
    public void RemoveBleed() => RemoveEffect(ref effectBleed);
    public void RemovePoison() => RemoveEffect(ref effectPoison);
    public void RemoveReduceDamage() => RemoveEffect(ref effectReduceDamage);
    public void RemoveFreeze() { }

    /// <summary>Attaches the template's looping visual to the anchor (the torso when it has none), once per status.</summary>
    public void SetEffect(ref StatusVisual field, string template, Transform? anchor)
    {
        if (field.IsShown) return;
        var at = anchor ?? torsoAnchor;
        var fx = BattleFx.Player;
        if (fx is null || at is null) return;
        field = fx.Attach(template, at);
    }

    public void RemoveEffect(ref StatusVisual field)
    {
        if (!field.IsShown) return;
        BattleFx.Player?.Detach(field);
        field = default;
    }

    /// <summary>A floating text at the text anchor: the operator's sign, then the content.</summary>
    public virtual void ShowTextEffect(string content, RequireViewType op, TextColor color, bool isCritical)
    {
        var sink = Sink;
        if (sink is null || !IsShowTextDamage()) return;
        var anchor = headAnchor;
        if (anchor is null)
        {
            // A unit built without its text anchor is a rig fault: say so once, show nothing.
            if (!missingAnchorLogged)
            {
                missingAnchorLogged = true;
                Log.Warning("No text anchor on " + (character?.gameObject.name ?? "a unit") + "; its floating texts are not shown");
            }
            return;
        }
        // The text layer draws and animates the number, the critical look included.
        var prefix = Utils.GetOperator(op);
        sink.Show(anchor.position, prefix.Length == 0 ? content : prefix + content, color, isCritical);
    }

    public static Color32 GetTextColor(TextColor color) => color switch
    {
        TextColor.Critical => CriticalColor,
        TextColor.SubHealth => SubHealthColor,
        TextColor.Effect => EffectColor,
        _ => Color32.White,
    };

    private static readonly Color32 CriticalColor = Utils.GetColorWithHex("#47FF12");
    private static readonly Color32 SubHealthColor = Utils.GetColorWithHex("#FF5912");
    private static readonly Color32 EffectColor = Utils.GetColorWithHex("#1295FF");

    /// <summary>A damage number over the unit: hits close together on one unit may add up in one number.</summary>
    public virtual void ShowDamageNumber(float damage, TextColor color, bool isCritical)
    {
        var sink = Sink;
        if (sink is null || character is null || !IsShowTextDamage()) return;
        var anchor = headAnchor ?? character.transform;
        sink.ShowDamage(character, anchor.position, damage, color, isCritical);
    }

    /// <summary>A damage amount as the numbers show it: rounded half to even.</summary>
    public static string DamageText(float damage) => Utils.FormatNumber(MathF.Round(damage, MidpointRounding.ToEven), RoundingType.Rounding);

    // The player's settings switch; on when no game manager is running (tests, the developer arena, the bot).
    private static bool IsShowTextDamage() => GameManager.Existing?.isShowTextDamage ?? true;
}

/// <summary>
/// A status visual shown on a unit: a handle on a pooled looping effect. The serial tells a copy that went back
/// to its pool and plays for someone else from the one this handle showed, so a stale handle takes nothing away.
/// </summary>
public readonly record struct StatusVisual(object? Effect, int Serial)
{
    public bool IsShown => Effect is not null;
}
