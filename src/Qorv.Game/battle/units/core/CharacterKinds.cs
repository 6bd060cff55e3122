namespace Qorv;

// The unit kinds as the unit base knows them: which controller classes each chooses and its per-frame step.
// A kind's constructor sets its type; templates may change the id and rarity.
// Each kind's own rules (the hero's pickups and death, the enemy's drops and fly-back, weapon slots) build on these.

public class Hero : Character
{
    public Hero() => type = CharacterType.Hero;

    protected override CharacterStatsController NewStatsController() => new HeroStatsController(this);
    protected override CharacterEffectController NewEffectController() => new HeroEffectController(this);
    protected override TakeDamageType DamageKind => TakeDamageType.Hero;

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        if (!CanMove()) CanIdle();
    }
}

public class Enemy : Character
{
    public Enemy() => type = CharacterType.Enemy;

    public bool isBoss;

    protected override CharacterStatsController NewStatsController() => new EnemyStatsController(this);
    protected override CharacterMoveController NewMoveController() => new EnemyMoveController(this);
    protected override CharacterSkillController NewSkillController() => new EnemySkillController(this);
    protected override TakeDamageType DamageKind => TakeDamageType.Enemy;

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        if (!CanAttack()) CanMove();
    }
}

/// <summary>Destructible objects: enemy stats and movement, no step of their own, always the state-machine animator.</summary>
public class Tree : Enemy
{
    public Tree() => type = CharacterType.Tree;

    protected override CharacterEffectController NewEffectController() => new TreeEffectController(this);
    protected override CharacterSkillController NewSkillController() => new PassiveSkillController(this);
    protected override TakeDamageType DamageKind => TakeDamageType.Tree;
    protected override AnimationType AnimationKind => AnimationType.Animator;

    public override void BatchUpdate() { }
}

public class CrystalRed : Tree { }

/// <summary>A tree that takes damage like an enemy.</summary>
public class TreeRed : Tree
{
    protected override TakeDamageType DamageKind => TakeDamageType.Enemy;
}

public class CharacterLantern : Tree { }

public class Npc : Character
{
    public Npc() => type = CharacterType.Npc;

    protected override CharacterStatsController NewStatsController() => new NpcStatsController(this);
}

public class Pet : Character
{
    public Pet() => type = CharacterType.Pet;

    protected override CharacterStatsController NewStatsController() => new PetStatController(this);
    protected override CharacterSkillController NewSkillController() => new CooldownFirstSkillController(this);

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        if (!CanAttack()) CanMove();
    }
}

/// <summary>A summoned unit attacks from where it stands and never moves.</summary>
public class SummonUnit : Character
{
    public SummonUnit() => type = CharacterType.SummonUnit;

    protected override CharacterStatsController NewStatsController() => new SummonUnitStatsController(this);
    protected override CharacterSkillController NewSkillController() => new CooldownFirstSkillController(this);

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        CanAttack();
    }
}

public class SummonUnitAttack : SummonUnit { }

/// <summary>A hero's weapon: the hero's stats on top of its own; its per-frame step raises no update.</summary>
public class Weapon : Character
{
    public Weapon() => type = CharacterType.Weapon;

    protected override CharacterStatsController NewStatsController() => new WeaponStatsController(this);
    protected override CharacterEffectController NewEffectController() => new WeaponEffectController(this);

    /// <summary>The weapon's hero; the battle's hero when none was set.</summary>
    public override Character? CharacterParent
    {
        get => _characterParent ??= ModeBaseManager.Instance?.mainCharacter;
        set => _characterParent = value;
    }

    public override void BatchUpdate()
    {
        if (!CanAttack()) CanIdle();
    }
}
