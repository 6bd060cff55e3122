using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>The target strategies by key; only the first three kinds have one.</summary>
public sealed class TargetFactory : FactoryGeneric<TargetType, TargetBase> { }

/// <summary>
/// A target strategy: selects from the detected candidates and tests the attack range. The pick is made once in a
/// unit's turn of the battle's pass and reused by every query of that turn (its attack checks, its movement, its
/// skills), unless the candidates changed since (a radar refresh, an assigned target) or the pick died. Outside the
/// pass, where other units may have moved in between, every query picks again. A pick made in the pass from a lone
/// candidate (an assigned target) holds from turn to turn until the detector's version moves: a lone candidate is
/// picked whatever the places and whether it lives, so the turn reads neither the list nor the candidate.
/// </summary>
public abstract class TargetBase : DataWithOption<TargetType>, ITarget
{
    public Character? myCharacter;
    public readonly List<Character> _targets = new(1);
    public int count = 1;
    public float range;

    public virtual void SetCharacter(Character unit)
    {
        myCharacter = unit;
        detector = null;
        pickedTurn = -1;
        pickedLone = false;
    }

    private int pickedTurn = -1, pickedVersion;
    private bool pickedLone;
    private List<Character?>? pickedFrom;
    // The unit's detector, held here so a turn's queries go straight to it; it stays the unit's for its whole life.
    private IDetected? detector;

    // The head of the last pick, so the turn's later queries read no list.
    private Character? first;

    /// <summary>Starts loading the detector and the candidate list the next pick reads (the pass calls it a turn ahead).</summary>
    internal void PrefetchPick()
    {
        Prefetch.Lines(detector);
        Prefetch.Lines(pickedFrom);
    }

    private Character? Pick()
    {
        var detected = detector ??= myCharacter?.CharacterDetectedController.iDetected;
        int turn = GameServices.Current.Battle.UnitTurn;
        if (turn >= 0 && pickedLone && pickedTurn >= 0 && detected is not null && detected.Version == pickedVersion)
        {
            pickedTurn = turn;
            return first;
        }
        var candidates = detected?.GetListDetected();
        int version = detected?.Version ?? 0;
        if (turn >= 0 && turn == pickedTurn && version == pickedVersion && ReferenceEquals(candidates, pickedFrom)
            && (first is null || !first.state.isDead))
            return first;
        _targets.Clear();
        count = 1;
        if (candidates is { Count: > 0 }) AfterUpdateTarget(candidates, _targets, count);
        first = _targets.Count > 0 ? _targets[0] : null;
        pickedTurn = turn;
        pickedVersion = version;
        pickedFrom = candidates;
        pickedLone = candidates is { Count: 1 };
        return first;
    }

    public Character? GetFirstTarget() => Pick();

    public bool HasTarget() => Pick() is not null;

    protected virtual void AfterUpdateTarget(List<Character?> candidates, List<Character> targets, int number)
    {
        foreach (var c in candidates) if (c is not null) targets.Add(c);
    }

    /// <summary>The chooser's cached range less 1, measured from its position to the target's body.</summary>
    public virtual bool IsInAttackRange(Character? unit)
    {
        if (unit is null || myCharacter is null) return false;
        range = myCharacter.CharacterStatController.Range;
        return Vector3.Distance(myCharacter.Placement.position, CharacterTargetController.BodyOf(unit)) <= range - 1f;
    }

    /// <summary>
    /// The nearest (or farthest) living candidate measured to the chooser's body; ties go to the earlier one.
    /// When none lives, the first candidate is taken even if dead (callers check death before attacking).
    /// </summary>
    protected void PickByDistance(List<Character?> candidates, List<Character> targets, bool farthest)
    {
        // The candidates are other units, likely cold: their objects start loading together, then their transforms.
        for (int i = 0; i < candidates.Count; i++) Prefetch.Head(candidates[i]);
        for (int i = 0; i < candidates.Count; i++) Prefetch.Lines(candidates[i]?.Placement);
        var from = CharacterTargetController.BodyOf(myCharacter!);
        // Squared distances order the candidates as the distances do.
        float best = farthest ? float.MinValue : float.MaxValue;
        int index = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c is null || c.state.isDead) continue;
            float d = Vector3.DistanceSquared(c.Position, from);
            if (farthest ? d > best : d < best)
            {
                index = i;
                best = d;
            }
        }
        var chosen = candidates[index];
        if (chosen is not null) targets.Add(chosen);
    }
}

public sealed class TargetAttackFirst : TargetBase
{
    public TargetAttackFirst() => type = TargetType.AtkFirst;

    /// <summary>The range is taken once, at binding, at least 1.</summary>
    public override void SetCharacter(Character unit)
    {
        base.SetCharacter(unit);
        range = MathF.Max(1f, unit.CharacterStatController.Range);
    }

    protected override void AfterUpdateTarget(List<Character?> candidates, List<Character> targets, int number) =>
        PickByDistance(candidates, targets, false);

    /// <summary>Between the two units' positions, up to the range.</summary>
    public override bool IsInAttackRange(Character? unit)
    {
        if (unit is null || myCharacter is null) return false;
        return Vector3.Distance(myCharacter.Placement.position, unit.Placement.position) <= range;
    }
}

public sealed class TargetAttackClosest : TargetBase
{
    public TargetAttackClosest() => type = TargetType.AtkClosest;

    protected override void AfterUpdateTarget(List<Character?> candidates, List<Character> targets, int number) =>
        PickByDistance(candidates, targets, false);
}

public sealed class TargetAttackFurthest : TargetBase
{
    public TargetAttackFurthest() => type = TargetType.AtkFurthest;

    protected override void AfterUpdateTarget(List<Character?> candidates, List<Character> targets, int number) =>
        PickByDistance(candidates, targets, true);
}
