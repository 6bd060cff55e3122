using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// A hero's weapon: a unit of its own in one of the hero's slots. It finds its targets, aims and fires through
/// its skills; ranged weapons wait for a target in range, the others attack at any distance. Idle, it turns
/// back to the hero's running direction after a second.
/// </summary>
public class Weapon : Character, ITriggerListener2D
{
    public const float TurnBackSeconds = 1f;

    public bool canFollowDirectionPlayer = true;
    public Vector3 previousDirection = Vector3.UnitX;
    private bool turningBack;
    private UnitTimers timers = new();
    private Action? turnBack;

    public Weapon() => type = CharacterType.Weapon;

    protected override CharacterStatsController NewStatsController() => new WeaponStatsController(this);
    protected override CharacterEffectController NewEffectController() => new WeaponEffectController(this);
    protected override CharacterSkillController NewSkillController() => new WeaponSkillController(this);

    public override CharacterTargetController CharacterTargetController =>
        characterTargetController ??= new WeaponTargetController(this);

    public WeaponStatsController WeaponStatsController => (WeaponStatsController)CharacterStatController;

    /// <summary>The weapon's hero; the battle's hero when none was set.</summary>
    public override Character? CharacterParent
    {
        get => _characterParent ??= ModeBaseManager.Instance?.mainCharacter;
        set => _characterParent = value;
    }

    /// <summary>The weapon's class, read from its table row once per load.</summary>
    public WeaponClass WeaponClass { get; private set; }

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        turnBack = null;
        timers = new UnitTimers();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        this.Listen(ModeBaseManager.CreateWaveEvent, static (self, _) => self.UpdateStatWithHero());
        this.Listen(GameEvents.UpdateStatsPlayer, static (self, data) => self.UpdateSingleStat(data));
    }

    protected override void OnDisable()
    {
        timers.Clear();
        turningBack = false;
        base.OnDisable();
    }

    public void UpdateStatWithHero() => WeaponStatsController.UpdateStatWithHero();

    public void UpdateSingleStat(object? data) => WeaponStatsController.UpdateSingleStat(data);

    public override void LoadData()
    {
        WeaponClass = InfoManager.GetWeaponClass(id);
        base.LoadData();
        // The blade hurts only while a stab or an orbit swings it.
        if (CharacterTransformContainer?.hitBox is { } blade) blade.enabled = false;
        SetOutline();
    }

    /// <summary>The halo behind the weapon takes the outline colour of its rarity.</summary>
    public void SetOutline()
    {
        if (CharacterTransformContainer is WeaponTransformContainer { outline: { } outline })
            outline.color = Utils.GetColorWithHex(Utils.GetColorOutlineWeapon(rarity));
    }

    public override void BatchUpdate()
    {
        if (!CanAttack()) CanIdle();
    }

    public override bool CanAttack()
    {
        var parent = CharacterParent;
        var direction = parent?.CharacterMoveController.GetDirection() ?? Vector3.Zero;
        bool cantWhileMoving = parent?.CharacterEffectController.IsContainEffect(EffectID.CantAttackWhileMove) is not null;
        var skills = CharacterSkillController;
        if (direction.LengthSquared() >= 1e-10f && cantWhileMoving)
        {
            skills.isLockAttack = true;
            return false;
        }
        skills.isLockAttack = false;

        var targeting = CharacterTargetController;
        var first = targeting.GetFirstTarget();
        bool hasTarget = first is not null;
        bool outOfRange = WeaponClass == WeaponClass.Range && !targeting.IsInRangeAttack(first);
        bool finished = IsFinishGame;
        bool ready = skills.CanAttack();
        if (!hasTarget) return false;
        targeting.SetRotate();
        if (outOfRange || finished || first is null || first.state.isDead || !ready) return false;

        timers.Clear();
        turningBack = false;
        canFollowDirectionPlayer = false;
        characterStatus = CharacterStatus.Attack;
        CharacterAnimationControllerBase.Attack();
        targeting.SetRotate();
        return true;
    }

    public override bool CanIdle()
    {
        if (CharacterMoveController.CanMove || CharacterSkillController.isCastSkill || state.isDead || CharacterTargetController.HasTarget())
            return false;
        if (!turningBack)
        {
            turningBack = true;
            turnBack ??= ResetRotate;
            timers.After(TurnBackSeconds, turnBack);
        }
        if (canFollowDirectionPlayer)
        {
            float x = CharacterParent?.CharacterMoveController.GetDirection().X ?? 0f;
            if (x > 0f) previousDirection = Vector3.UnitX;
            else if (x < 0f) previousDirection = -Vector3.UnitX;
            CharacterTargetController.SetRotate(previousDirection);
        }
        characterStatus = CharacterStatus.Idle;
        CharacterAnimationControllerBase.Idle();
        return true;
    }

    /// <summary>The turn-back: the art unmirrored and the weapon following the hero's facing again.</summary>
    public void ResetRotate()
    {
        turningBack = false;
        var model = CharacterTransformContainer?.model;
        if (model is not null) model.localScale = Vector3.One;
        canFollowDirectionPlayer = true;
    }

    // Melee actions hear the weapon's own contacts.
    public void OnTriggerEnter2D(Collider2D other) => CharacterEventController.OnContactEnter?.Invoke(other);
}

/// <summary>A weapon's aim: the model turns to the target at once and is mirrored when it points left.</summary>
public class WeaponTargetController(Weapon weapon) : CharacterTargetController(weapon)
{
    public Vector3 flipScale = new(1f, -1f, 1f);
    public Vector3 defaultScale = Vector3.One;
    public readonly Weapon weapon = weapon;

    public override void SetRotate(Vector3 direction)
    {
        base.SetRotate(direction);
        Rotation(direction);
        ForgetTurn();
    }

    /// <summary>Turns the model to the direction's angle at once, even while turning is locked.</summary>
    public void Rotation(Vector3 direction)
    {
        var model = weapon.CharacterTransformContainer?.model;
        if (model is null || direction.LengthSquared() < 1e-10f) return;
        model.angleZ = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        var aim = weapon.CharacterTransformContainer?.directionModel;
        if (aim is not null) aim.angleZ = model.angleZ;
    }

    public override void FlipCharacter(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f || direction.X == 0f) return;
        var model = weapon.CharacterTransformContainer?.model;
        isFlip = direction.X < 0f;
        if (model is not null) model.localScale = isFlip ? flipScale : defaultScale;
    }
}

/// <summary>A weapon's skills: each cast shows the muzzle flash, ejects a shell for ranged weapons and plays the weapon's sound.</summary>
public class WeaponSkillController : CharacterSkillController
{
    public const string MuzzleFx = "muzzle";
    public const string BulletShell = "bullet_shell";

    private readonly Weapon weapon;
    private SoundName? sound;
    private ActionType? action;

    public WeaponSkillController(Weapon weapon) : base(weapon) => this.weapon = weapon;

    public override void CastSkill()
    {
        bool can = CanAttack();
        action ??= InfoManager.GetActionWeapon(weapon.id);
        if (can && action != ActionType.Flame)
        {
            ShowMuzzleFlash();
            if (weapon.WeaponClass == WeaponClass.Range) ShowBulletShell();
        }
        if (can) PlaySound();
        base.CastSkill();
    }

    /// <summary>The flash of the container's muzzle effect; none when the weapon has no muzzle effect.</summary>
    public void ShowMuzzleFlash()
    {
        if (weapon.CharacterTransformContainer is not WeaponTransformContainer { fxMuzzle: { Length: > 0 } fx }) return;
        var muzzle = weapon.CharacterTransformContainer.muzzle;
        var at = muzzle?.position ?? weapon.Position;
        var d = at - weapon.Position;
        float degrees = d.LengthSquared() < 1e-10f
            ? weapon.CharacterTransformContainer?.model?.angleZ ?? 0f
            : MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        BattleFx.Play(fx, at, degrees);
    }

    public void ShowBulletShell()
    {
        var shell = ModeBaseManager.Instance?.generator?.GetCommon(BulletShell);
        if (shell is null) return;
        shell.position = weapon.Position;
        shell.localScale = weapon.CharacterTargetController.isFlip ? Vector3.One : new Vector3(-1f, 1f, 1f);
    }

    /// <summary>The weapon's own attack sound, "WeaponAttack" and its id.</summary>
    public void PlaySound()
    {
        sound ??= SoundOf(weapon.id);
        if (sound is { } name) AudioClipManager.Instance?.PlaySound(name);
    }

    public static SoundName? SoundOf(int weaponId) =>
        Enum.TryParse<SoundName>("WeaponAttack" + weaponId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var s) ? s : null;
}

/// <summary>
/// The flame of a flame weapon: shown while the weapon flames, hidden 0.3 s of game time after it stops. Each
/// unit entering it takes the weapon's full hit; the hit-box flicker, paced by the flame action, repeats the hits.
/// </summary>
public class WeaponFlame : Component, ITriggerListener2D
{
    public const float HideSeconds = 0.3f;

    public Character? myCharacter;
    public HitboxFlicker? hitBoxFlicker;
    private UnitTimers disableRoutine = new();
    private Action? hide;

    protected override void Awake() => hitBoxFlicker ??= GetComponent<HitboxFlicker>();

    protected override void OnCloned(CloneContext context)
    {
        disableRoutine = new UnitTimers();
        hide = null;
        hitBoxFlicker = null;
    }

    public void StartFlame()
    {
        gameObject.SetActive(true);
        disableRoutine.Clear();
    }

    public void StopFlame()
    {
        disableRoutine.Clear();
        if (!gameObject.activeSelf) return;
        hide ??= DisableObject;
        disableRoutine.After(HideSeconds, hide);
    }

    public void DisableObject() => gameObject.SetActive(false);

    protected override void OnDisable() => disableRoutine.Clear();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (myCharacter is null || BaseBulletMovement.UnitOf(other) is not { } unit) return;
        // A boss's flame burns the hero, never the boss's own side.
        if (!myCharacter.CharacterTargetController.IsEnemy(unit)) return;
        unit.TakeDame(myCharacter, 1f);
    }
}

/// <summary>Relays the contacts of a weapon's model to the weapon, for its melee actions.</summary>
public class WeaponModel : Component, ITriggerListener2D
{
    public Weapon? character;

    public void OnTriggerEnter2D(Collider2D other) => character?.OnTriggerEnter2D(other);
}

/// <summary>A weapon's parts: the muzzle flash's effect and the rarity halo behind the model.</summary>
public class WeaponTransformContainer : CharacterTransformContainer
{
    public string fxMuzzle = WeaponSkillController.MuzzleFx;
    public SpriteRenderer? outline;
}
