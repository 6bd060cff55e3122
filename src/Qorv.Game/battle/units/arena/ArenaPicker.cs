using System.Globalization;
using System.Numerics;
using Qorv.Engine.Scene;
using EngineInput = Qorv.Engine.Input.Input;
using Key = Qorv.Engine.Input.Key;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Data;
using P = Qorv.Data.EnumBase.ActionParam;

namespace Qorv.Battle.Units;

/// <summary>
/// The developer arena's picker: any unit of the tables with any action row. 1 and 2 choose the unit, 3 and 4
/// the action, Enter puts the unit beside the hero (the hero itself for its relic skills) and casts the action at
/// once; the unit keeps casting it from its queue. An action's row is the first one the tables give it, else a
/// sample row, so every kind can be seen.
/// </summary>
public sealed class ArenaPicker : BattleStepComponent
{
    public static readonly (CharacterType Type, int Id)[] Units = BuildUnits();
    public static readonly ActionType[] Actions = Enum.GetValues<ActionType>().Where(a => a is not ActionType.None).ToArray();

    public int unitIndex, actionIndex;
    /// <summary>Shows the choice; the desktop gives it a label.</summary>
    public Action<string>? show;
    /// <summary>The unit the last pick put in the arena.</summary>
    public Character? last;
    /// <summary>An action cast on its usual unit at the first frame (the window's --arena-skill), or none.</summary>
    public string? startWith;

    protected override BattlePhase Phase => BattlePhase.Input;

    private static (CharacterType, int)[] BuildUnits()
    {
        var list = new List<(CharacterType, int)> { (CharacterType.Hero, 0) };
        foreach (var id in BattleTemplates.EnemyIds) list.Add((CharacterType.Enemy, id));
        for (int id = 0; id < UnitTemplates.WeaponIds; id++) list.Add((CharacterType.Weapon, id));
        foreach (var id in BattleTemplates.PetIds) list.Add((CharacterType.Pet, id));
        return list.ToArray();
    }

    public (CharacterType Type, int Id) Unit => Units[unitIndex];
    public ActionType Action => Actions[actionIndex];

    public string Describe() => string.Format(CultureInfo.InvariantCulture, "[1/2] {0} {1}   [3/4] {2}   [Enter] spawn and cast",
        Unit.Type, Unit.Id, Action);

    protected override void OnEnable()
    {
        base.OnEnable();
        show?.Invoke(Describe());
    }

    public override void BattleStep()
    {
        if (startWith is not null && Enum.TryParse<ActionType>(startWith, out var first))
        {
            startWith = null;
            var usual = UsualUnitOf(first);
            actionIndex = Math.Max(0, Array.IndexOf(Actions, first));
            unitIndex = Math.Max(0, Array.IndexOf(Units, usual));
            show?.Invoke(Describe());
            Pick();
        }
        int before = unitIndex * 1000 + actionIndex;
        if (EngineInput.GetKeyDown(Key.Alpha1)) unitIndex = (unitIndex + Units.Length - 1) % Units.Length;
        if (EngineInput.GetKeyDown(Key.Alpha2)) unitIndex = (unitIndex + 1) % Units.Length;
        if (EngineInput.GetKeyDown(Key.Alpha3)) actionIndex = (actionIndex + Actions.Length - 1) % Actions.Length;
        if (EngineInput.GetKeyDown(Key.Alpha4)) actionIndex = (actionIndex + 1) % Actions.Length;
        if (before != unitIndex * 1000 + actionIndex) show?.Invoke(Describe());
        if (EngineInput.GetKeyDown(Key.Enter)) Pick();
    }

    /// <summary>The chosen unit with the chosen action's row, its cast made now; none without a hero to stand by.</summary>
    public Character? Pick() => Pick(Unit.Type, Unit.Id, RowOf(Action));

    public Character? Pick(CharacterType type, int id, ActionCharacterElementConfig row)
    {
        if (ModeBaseManager.Instance?.mainCharacter is not Hero hero) return null;
        if (type == CharacterType.Enemy) id = OnThisMap(id);
        var at = hero.Position + new Vector3(4f, 0f, 0f);
        Character unit = type switch
        {
            CharacterType.Hero => hero,
            CharacterType.Weapon => UnitArena.SpawnWeapon(id, Rarity.Common, hero, new Vector3(0f, 1.2f, 0f)),
            CharacterType.Pet => UnitArena.SpawnPet(id, hero, at),
            _ => UnitArena.SpawnEnemy(id, id >= 100 ? Rarity.Unique : Rarity.Common, at),
        };
        if (unit is Weapon weapon) weapon.transform.SetParent(hero.transform, true);
        unit.UseActionRows([row]);
        var skills = unit.CharacterSkillController;
        foreach (var skill in skills.Skills) skill.ForceCooldownComplete();
        skills.CastSkill();
        last = unit;
        return unit;
    }

    /// <summary>The unit an action belongs on: the hero's relic skills on the hero, melee on a club, the pet's
    /// magnet on a pet, the boss skills on the boss whose table has them, the others on an enemy that moves.</summary>
    public static (CharacterType Type, int Id) UsualUnitOf(ActionType type) => type switch
    {
        >= ActionType.Dash and <= ActionType.TimeStop => (CharacterType.Hero, 0),
        ActionType.MagnetPet => (CharacterType.Pet, 1),
        ActionType.MeleeStab or ActionType.CircularAttack or ActionType.Slash or ActionType.Smash or ActionType.Shoot => (CharacterType.Weapon, 1),
        ActionType.SummonPillar or ActionType.ThunderQuake => (CharacterType.Enemy, 100),
        ActionType.HellFire or ActionType.DeathMissile or ActionType.SummonGhostBall or ActionType.BulletHell => (CharacterType.Enemy, 101),
        ActionType.GhostLantern or ActionType.LanternProtection or ActionType.SummonUnit or ActionType.Flame => (CharacterType.Enemy, 102),
        _ => (CharacterType.Enemy, 2),
    };

    /// <summary>The enemy if the arena's map has its stats, else the first boss (or enemy) that map has: the map's
    /// tables give every enemy its stats, and a map holds only some of them.</summary>
    public static int OnThisMap(int id)
    {
        var stats = ModeManager.CurrentMap?.EnemyStats;
        if (stats is null || stats.GetData(id) is not null) return id;
        var ids = BattleTemplates.EnemyIds;
        for (int i = ids.Length - 1; i >= 0; i--)
            if ((ids[i] >= 100) == (id >= 100) && stats.GetData(ids[i]) is not null) return ids[i];
        return stats.GetData(0) is not null ? 0 : id;
    }

    /// <summary>The first row of that action in the tables (enemies, weapons, pets), else a sample.</summary>
    public static ActionCharacterElementConfig RowOf(ActionType type)
    {
        foreach (var kind in new[] { CharacterType.Enemy, CharacterType.Weapon, CharacterType.Pet })
        {
            var table = kind == CharacterType.Enemy
                ? ModeManager.CurrentWorld?.EnemyActionCollection ?? LoadResourceController.GetCharacterActionCollection(kind)
                : LoadResourceController.GetCharacterActionCollection(kind);
            if (table is null) continue;
            foreach (var group in table.dataGroups)
                foreach (var element in group.actionCharacterElementConfigs)
                    if (element.actionType == type) return element;
        }
        return Sample(type);
    }

    private static ActionCharacterElementConfig Sample(ActionType type)
    {
        (P, float)[] ps = type switch
        {
            ActionType.Dash => [(P.Force, 24f), (P.Distance, 6f)],
            ActionType.Healing => [(P.Percent, 25f)],
            ActionType.BlockShield => [(P.Number, 3f)],
            ActionType.KnockBack => [(P.Radius, 5f), (P.Force, 12f), (P.Time, 1f)],
            ActionType.BuffStatBaseDamage => [(P.Number, 10f), (P.Duration, 5f)],
            ActionType.Magnet or ActionType.MagnetPet => [(P.Radius, 12f)],
            ActionType.ClaimCrystal => [(P.Number, 20f)],
            ActionType.TimeStop => [(P.Duration, 3f)],
            ActionType.Slash or ActionType.Smash => [(P.Cooldown, 1f)],
            ActionType.ThrowMaterial => [(P.Radius, 2f), (P.Id, 0f)],
            ActionType.CircularAttack => [(P.Radius, 2f), (P.Speed, 9f), (P.Number, 1f)],
            _ => [(P.Cooldown, 2f)],
        };
        return new ActionCharacterElementConfig
        {
            actionType = type,
            actionParamConfigs = ps.Select(p => new ActionParamConfig { param = p.Item1, value = p.Item2 }).ToArray(),
        };
    }
}
