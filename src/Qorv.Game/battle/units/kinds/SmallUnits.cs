using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;

namespace Qorv.Battle.Units;

/// <summary>A friendly unit the enemies go for while it lives: it neither moves nor attacks, shows its health and talks.</summary>
public class Npc : Character
{
    public const string NpcDeadEvent = GameEvents.NpcDead;

    public Npc() => type = CharacterType.Npc;

    protected override CharacterStatsController NewStatsController() => new NpcStatsController(this);

    public NpcTransformContainer? NpcTransformContainer => CharacterTransformContainer as NpcTransformContainer;

    public override void LoadData()
    {
        base.LoadData();
        if (NpcTransformContainer?.healthBar is { } bar) CharacterEventController.OnTakeDamage += bar.UpdateHealthBar;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventBus.Emit(NpcDeadEvent);
    }

    public override void BatchUpdate() { }
}

/// <summary>The NPC's parts: its health bar, its speech bubble (a new line every 3 s of game time) and its guard circle.</summary>
public class NpcTransformContainer : CharacterTransformContainer
{
    public const float SpeechSeconds = 3f;

    public NpcHealthBar? healthBar;
    public NpcMessageBox? messageBox;
    /// <summary>The protective circle the escort challenge fills while the NPC lives.</summary>
    public CircleProtect? circleProtect;
    public int count = -1;
    public readonly string[] listKeyMessageBox = { "npc_message_box_0", "npc_message_box_1", "npc_message_box_2" };
    private static readonly SoundName[] Sounds = { SoundName.MessageBox0, SoundName.MessageBox1, SoundName.MessageBox2 };
    private UnitTimers speech = new();
    private Action? speak;
    private bool bound;

    /// <summary>The first binding starts the speech; later ones only rebind the unit.</summary>
    public override void SetCharacter(Character character)
    {
        base.SetCharacter(character);
        if (bound) return;
        bound = true;
        healthBar?.SetCharacter(character);
        count = -1;
        ShowMessageBox();
        speech.Clear();
        speak ??= Speak;
        speech.After(SpeechSeconds, speak);
        character.CharacterEventController.OnCharacterDisable += speech.Clear;
    }

    private void Speak()
    {
        ShowMessageBox();
        speech.After(SpeechSeconds, speak!);
    }

    /// <summary>The next line: 0, 1, 2, 0, ...</summary>
    public void ShowMessageBox()
    {
        count++;
        int index = count % listKeyMessageBox.Length;
        AudioClipManager.Instance?.PlaySound(Sounds[index]);
        if (messageBox is null) return;
        messageBox.gameObject.SetActive(false);
        messageBox.gameObject.SetActive(true);
        messageBox.SetMessage(GameServices.Current.Localize("common", listKeyMessageBox[index]));
    }

    protected override void OnCloned(CloneContext context)
    {
        bound = false;
        speak = null;
        count = -1;
        speech = new UnitTimers();
    }
}

/// <summary>A health bar over a unit: the fill follows current over maximum health.</summary>
public class NpcHealthBar : Component
{
    public float fill = 1f;
    public Character? myCharacter;

    public void SetCharacter(Character unit) => myCharacter = unit;

    public void UpdateHealthBar()
    {
        if (myCharacter is null) return;
        var stats = myCharacter.CharacterStatController;
        float max = stats.Health.StatValue;
        fill = max <= 0f ? 0f : Math.Clamp(stats.Health.StatCurrentValue / max, 0f, 1f);
    }
}

/// <summary>The NPC's speech bubble.</summary>
public class NpcMessageBox : Component
{
    public string textMessage = "";

    /// <summary>Sets the line; it floats up from the bubble's place like the battle's other texts.</summary>
    public void SetMessage(string content)
    {
        textMessage = content;
        CharacterVisualEffect.Sink?.Show(transform.position, content, TextColor.Default, false);
    }
}

/// <summary>The hero's companion: casts its skills as soon as they are ready and follows the hero.</summary>
public class Pet : Character
{
    public Pet() => type = CharacterType.Pet;

    protected override CharacterStatsController NewStatsController() => new PetStatController(this);
    protected override CharacterSkillController NewSkillController() => new PetSkillController(this);

    public override void LoadData()
    {
        base.LoadData();
        if (ModeBaseManager.Instance?.mainCharacter is { } hero) CharacterDetectedController.SetTarget(hero);
    }

    public override bool CanAttack() => CompanionAttack(this);

    /// <summary>The pet's and the summoned unit's check: no target or range test, only a ready skill.</summary>
    internal static bool CompanionAttack(Character unit)
    {
        var skills = unit.CharacterSkillController;
        if (IsFinishGame || !skills.CanAttack()) return false;
        var move = unit.CharacterMoveController;
        move.IsLockMove = true;
        move.isBlockKnockBack = true;
        unit.characterStatus = CharacterStatus.Attack;
        var animation = unit.CharacterAnimationControllerBase;
        animation.SetAnimationSpeed(skills.GetAnimationSpeedNextAction());
        animation.Attack();
        unit.CharacterTargetController.SetRotate();
        return true;
    }

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        if (!CanAttack()) CanMove();
    }
}

/// <summary>A unit summoned by a skill for its owner: it copies the hero's stats and casts from where it stands.</summary>
public class SummonUnit : Character
{
    public SummonUnit() => type = CharacterType.SummonUnit;

    protected override CharacterStatsController NewStatsController() => new SummonUnitStatsController(this);
    protected override CharacterSkillController NewSkillController() => new SummonUnitSkillController(this);

    public SummonUnitStatsController SummonUnitStatsController => (SummonUnitStatsController)CharacterStatController;

    protected override void OnEnable()
    {
        base.OnEnable();
        this.Listen(ModeBaseManager.CreateWaveEvent, static (self, _) => self.UpdateStatWithHero());
    }

    public void UpdateStatWithHero() => SummonUnitStatsController.UpdateStatWithHero();

    public override void LoadData()
    {
        base.LoadData();
        // Its hits count for its owner's side.
        if (CharacterParent is { } owner)
            gameObject.layer = owner.gameObject.layer == Layers.Enemy ? Layers.EnemyAttack : Layers.PlayerAttack;
    }

    public override bool CanAttack() => Pet.CompanionAttack(this);

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        CanAttack();
    }
}

/// <summary>A summoned unit that attacks only a target in range, like the other units.</summary>
public class SummonUnitAttack : SummonUnit
{
    public override bool CanAttack()
    {
        var targeting = CharacterTargetController;
        var skills = CharacterSkillController;
        var first = targeting.GetFirstTarget();
        if (!targeting.HasTarget() || !targeting.IsInRangeAttack() || IsFinishGame || first is null || first.state.isDead || !skills.CanAttack())
            return false;
        var move = CharacterMoveController;
        move.IsLockMove = true;
        move.isBlockKnockBack = true;
        characterStatus = CharacterStatus.Attack;
        CharacterAnimationControllerBase.SetAnimationSpeed(skills.GetAnimationSpeedNextAction());
        CharacterAnimationControllerBase.Attack();
        targeting.SetRotate();
        return true;
    }
}

public class SummonUnitTransformContainer : CharacterTransformContainer
{
    public string fxMuzzle = WeaponSkillController.MuzzleFx;
}

/// <summary>The pet's skills: each waits its full cooldown first; a cast first lets the queue order itself.</summary>
public class PetSkillController : CooldownFirstSkillController
{
    public PetSkillController(Character pet) : base(pet) { }

    public override void CastSkill()
    {
        CanAttack();
        base.CastSkill();
    }
}

/// <summary>A summoned unit's skills: each waits its full cooldown first; a cast shows the muzzle flash.</summary>
public class SummonUnitSkillController : CooldownFirstSkillController
{
    private readonly Character unit;

    public SummonUnitSkillController(Character unit) : base(unit) => this.unit = unit;

    public override void CastSkill()
    {
        if (CanAttack()) ShowMuzzleFlash();
        base.CastSkill();
    }

    public void ShowMuzzleFlash()
    {
        if (unit.CharacterTransformContainer is not SummonUnitTransformContainer { fxMuzzle: { Length: > 0 } fx } container) return;
        var at = container.muzzle?.position ?? unit.Position;
        var d = at - unit.Position;
        BattleFx.Play(fx, at, d.LengthSquared() < 1e-10f ? 0f : MathF.Atan2(d.Y, d.X) * (180f / MathF.PI));
    }
}

/// <summary>
/// The circle around a protected unit that fills by <see cref="progress"/> degrees every <see cref="interval"/>
/// seconds of game time whether or not anyone stands in it; full (360) it stops and calls back, at 0 it stops.
/// Its sprite shows what is left to fill through "_Arc2".
/// </summary>
public sealed class CircleProtect : Qorv.Battle.Flow.BattleStepComponent
{
    public SpriteRenderer? circle;
    public float currentProgress;
    public float interval;
    public float progress;
    public Action? callback;
    public float countTime;
    public bool isUpdate;
    private MaterialPropertyBlock? block;

    protected override Qorv.Battle.Flow.BattlePhase Phase => Qorv.Battle.Flow.BattlePhase.World;

    public void SetData(float seconds, float degrees, Action? then)
    {
        interval = seconds;
        progress = degrees;
        callback = then;
        countTime = 0f;
        currentProgress = 0f;
        isUpdate = true;
        if (circle is not null) circle.enabled = true;
        Show();
    }

    public override void BattleStep()
    {
        if (!isUpdate) return;
        countTime += Qorv.Engine.Timing.Time.deltaTime;
        // Within a hair of the interval counts, so steps of 0.02 s make a 1 s step on its fiftieth frame.
        if (countTime < interval - 1e-5f) return;
        countTime = 0f;
        currentProgress = Math.Clamp(currentProgress + progress, 0f, 360f);
        if (currentProgress <= 0f) isUpdate = false;
        else if (currentProgress >= 360f)
        {
            isUpdate = false;
            callback?.Invoke();
        }
        Show();
    }

    private void Show()
    {
        if (circle is null) return;
        block ??= new MaterialPropertyBlock();
        block.SetFloat(MaterialPropertyBlock.ArcProperty, 360f - currentProgress);
        circle.SetPropertyBlock(block);
    }

    protected override void OnCloned(CloneContext context)
    {
        block = null;
        callback = null;
    }
}
