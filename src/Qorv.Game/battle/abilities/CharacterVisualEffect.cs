using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Units;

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
/// A unit's floating texts as the health and damage rules use them. The status visuals of effects build on
/// this later; for now it shows texts at the unit's head anchor through the installed sink.
/// </summary>
public class CharacterVisualEffect
{
    /// <summary>The battle screen's text layer; none in a headless battle.</summary>
    public static IFloatingTextSink? Sink => GameServices.Current.Battle.Texts;

    public Character? myCharacter;
    public Transform? torso;
    public Transform? head;

    public CharacterVisualEffect() { }

    public CharacterVisualEffect(Character character, Transform? torso, Transform? head)
    {
        myCharacter = character;
        this.torso = torso;
        this.head = head;
    }

    /// <summary>Operator codes put a sign before the text: 0 none, 1 "-", 2 "+".</summary>
    public virtual void ShowTextEffect(string text, TextColor color, int operatorCode, bool isCritical)
    {
        var sink = Sink;
        if (sink is null || !IsShowTextDamage()) return;
        string shown = operatorCode switch { 1 => "-" + text, 2 => "+" + text, _ => text };
        var anchor = head ?? myCharacter?.transform;
        sink.Show(anchor?.position ?? Vector3.Zero, shown, color, isCritical);
    }

    /// <summary>A damage number over the unit: hits close together on one unit may add up in one number.</summary>
    public virtual void ShowDamageNumber(float damage, TextColor color, bool isCritical)
    {
        var sink = Sink;
        if (sink is null || myCharacter is null || !IsShowTextDamage()) return;
        var anchor = head ?? myCharacter.transform;
        sink.ShowDamage(myCharacter, anchor.position, damage, color, isCritical);
    }

    /// <summary>A damage amount as the numbers show it: rounded half to even.</summary>
    public static string DamageText(float damage) => Utils.FormatNumber(MathF.Round(damage, MidpointRounding.ToEven), RoundingType.Rounding);

    // The player's settings switch; on when no game manager is running (tests, the developer arena).
    private static bool IsShowTextDamage() => GameManager.Instance?.isShowTextDamage ?? true;
}
