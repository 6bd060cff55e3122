using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>A detector as the detection controller uses it.</summary>
public interface IDetected
{
    void Setup();
    void SetCharacter(Character unit);
    void SetTarget(Character? unit);
    void ClearTarget();
    List<Character?> GetListDetected();
    /// <summary>Moves on whenever the candidate list may have changed: a pick made at the same count still holds.</summary>
    int Version { get; }
}

/// <summary>The detectors by key.</summary>
public sealed class DetectedFactory : FactoryGeneric<DetectedType, DetectedBase> { }

/// <summary>Keeps the unit's list of candidate targets through the detector of its table row.</summary>
public class CharacterDetectedController
{
    public readonly Character myCharacter;
    public IDetected? iDetected;
    public bool isLockDetected;

    public CharacterDetectedController(Character character)
    {
        myCharacter = character;
        var detector = DetectedFactory.Get(character.CharacterStatController.DetectType);
        detector?.SetCharacter(character);
        iDetected = detector;
    }

    /// <summary>Setting it either way empties the current list; while set the radar does not refill it.</summary>
    public bool IsLockDetected
    {
        get => isLockDetected;
        set
        {
            isLockDetected = value;
            iDetected?.ClearTarget();
        }
    }

    public virtual void LoadData()
    {
        IsLockDetected = false;
        iDetected?.Setup();
    }

    public List<Character?>? GetDetected() => iDetected?.GetListDetected();

    public void SetTarget(Character? unit) => iDetected?.SetTarget(unit);
}

public abstract class DetectedBase : DataWithOption<DetectedType>, IDetected
{
    public Character? myCharacter;
    public Character? target;
    public List<Character?> characters = new();
    protected int version;

    public virtual void SetCharacter(Character unit) => myCharacter = unit;

    public void SetTarget(Character? unit)
    {
        target = unit;
        version++;
        Setup();
    }

    public virtual void ClearTarget()
    {
        GetListDetected().Clear();
        version++;
    }

    public virtual int Version => version;

    public virtual void Setup() { }

    public virtual List<Character?> GetListDetected() => characters;
}

public sealed class DetectedNone : DetectedBase
{
    public DetectedNone() => type = DetectedType.None;
}

/// <summary>Exactly the assigned unit (or one missing entry, which selects nothing).</summary>
public sealed class DetectedAssign : DetectedBase
{
    public DetectedAssign() => type = DetectedType.Assign;

    public override void Setup()
    {
        characters.Clear();
        characters.Add(target);
    }

    // Asked several times in a unit's turn: the list is written again only when it no longer holds the target alone.
    public override List<Character?> GetListDetected()
    {
        if (characters.Count != 1 || !ReferenceEquals(characters[0], target)) Setup();
        return characters;
    }
}

/// <summary>The opposing units around the unit, refreshed by its radar every 0.1 s.</summary>
public sealed class DetectedRadar : DetectedBase
{
    public CharacterRadar? radar;

    public DetectedRadar() => type = DetectedType.Radar;

    /// <summary>Makes the radar once per detector, from the kind's radar template when there is one.</summary>
    public override void Setup()
    {
        if (radar is not null || myCharacter is null) return;
        string name = "radar_" + Utils.ToUnderScoreCase(myCharacter.type.ToString());
        GameObject radarObject;
        if (Templates.Exists(LoadResourceController.TemplateRoot + "/Gameplay/" + name))
        {
            var template = LoadResourceController.GetTemplateGameplay<GameObject>(name)!;
            radarObject = EngineObject.Instantiate(template);
        }
        else radarObject = new GameObject(name);
        radar = radarObject.GetComponent<CharacterRadar>() ?? radarObject.AddComponent<CharacterRadar>();
        radar.SetCharacter(myCharacter);
        radarObject.transform.localPosition = Vector3.Zero;
    }

    public override List<Character?> GetListDetected()
    {
        if (radar is not null) characters = radar.characterDetected;
        return characters;
    }

    public override int Version => version + (radar?.version ?? 0);
}

/// <summary>
/// Finds the opposing units within the unit's range every 0.1 s of real time (it runs through pauses and slow
/// motion), at most 10 from the physics query, in the query's order.
/// </summary>
public sealed class CharacterRadar : Component
{
    public static readonly string[] Tags = { "Player", "Enemy" };

    public List<Character?> characterDetected = new();
    public float rangeTarget = 5f;
    public string tagTarget = "";
    public Character? myCharacter;
    // The 0.1 s refresh, kept across disable and enable so a pooled unit's radar makes no timer when it comes back.
    private KeptTimer? refresh;
    private List<Character> found = new(10);
    /// <summary>Moves on with every change of <see cref="characterDetected"/>.</summary>
    public int version;

    protected override void OnCloned(CloneContext context)
    {
        characterDetected = new List<Character?>();
        found = new List<Character>(10);
        refresh = null;
    }

    public void SetCharacter(Character unit)
    {
        myCharacter = unit;
        transform.SetParent(unit.transform, false);
    }

    public float Range => myCharacter?.CharacterStatController.Range ?? rangeTarget;

    protected override void OnEnable() => (refresh ??= Timers.Kept(TimerClock.Unscaled, FindTarget)).Every(0.1f);

    protected override void OnDisable()
    {
        refresh?.Stop();
        characterDetected.Clear();
        version++;
    }

    public void FindTarget()
    {
        var unit = myCharacter;
        if (unit is null || unit.CharacterDetectedController.isLockDetected || Utils.Physics is null) return;
        characterDetected.Clear();
        Utils.GetTargets(unit.Position, Range, unit.CharacterTargetController.LayerTarget, 10, found);
        // Each find is asked whether its object is active: the finds' objects start loading together.
        for (int i = 0; i < found.Count; i++) Prefetch.Lines(found[i].gameObject);
        for (int i = 0; i < found.Count; i++) AddCharacter(found[i]);
        found.Clear();
        version++;
    }

    public void AddCharacter(Character? unit)
    {
        if (unit is null || !unit.gameObject.activeInHierarchy || IndexOf(unit) >= 0) return;
        characterDetected.Add(unit);
        version++;
    }

    public void RemoveCharacter(Character? unit)
    {
        int index = unit is null ? -1 : IndexOf(unit);
        if (index < 0) return;
        characterDetected.RemoveAt(index);
        version++;
    }

    // By reference: the list's own search would ask every unit already found for its Equals.
    private int IndexOf(Character unit)
    {
        for (int i = 0; i < characterDetected.Count; i++)
            if (ReferenceEquals(characterDetected[i], unit)) return i;
        return -1;
    }
}
