using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Particles;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// The player's unit: runs by the keys or the on-screen stick, carries the run's weapons in its slot layouts,
/// earns battle experience and crystals, levels up, reacts to standing still, dies or is revived. Its weapons
/// attack; the hero itself never runs the attack check.
/// </summary>
public class Hero : Character
{
    public const string EarnExpEvent = GameEvents.EarnExp;
    public const string PlayerLevelUpEvent = GameEvents.PlayerLevelUp;
    public const string LevelUpFx = "level_up";
    /// <summary>The common object a level-up places at the hero.</summary>
    public const string LevelUpTemplate = "fx_level_up";
    /// <summary>The effect that trails the running hero.</summary>
    public string templateSmoke = "smoke";
    public PooledEffect? smoke;
    public const float SlowMotionScale = 0.2f, DeathDelay = 0.5f, ReviveShield = 2f;

    // Pooled copies start as member copies of their template: per-copy objects are made again in OnCloned.
    public List<Weapon> weapons = new(6);
    public float radius = 2f;
    public bool isStanding;
    private CharacterBattleLevel? characterLevel;
    private UnitTimers timers = new();
    private List<EffectData> standingEffects = new(4);
    private int[] earnExpData = new int[3];

    public Hero() => type = CharacterType.Hero;

    protected override CharacterStatsController NewStatsController() => new HeroStatsController(this);
    protected override CharacterEffectController NewEffectController() => new HeroEffectController(this);
    protected override TakeDamageType DamageKind => TakeDamageType.Hero;

    public HeroTransformContainer? HeroTransformContainer => CharacterTransformContainer as HeroTransformContainer;

    public CharacterBattleLevel CharacterLevel
    {
        get
        {
            if (characterLevel is null)
            {
                characterLevel = new CharacterBattleLevel(new LevelOwner(this));
                characterLevel.OnEntityExpGain += (_, _) => UpdateLevelPlayer();
                characterLevel.OnEntityLevelUp += (_, _) => CharacterLevelUp();
            }
            return characterLevel;
        }
    }

    private sealed class LevelOwner(Hero hero) : ILevelOwner
    {
        public int id => hero.id;
    }

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        characterLevel = null;
        weapons = new List<Weapon>(6);
        timers = new UnitTimers();
        standingEffects = new List<EffectData>(4);
        earnExpData = new int[3];
        smoke = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        this.Listen(GameEvents.ChangeWeapon, static (self, data) => self.ChangeWeapon(data));
        this.Listen(ModeBaseManager.WaveClearEvent, static (self, _) => self.WaveClear());
        this.Listen(GameEvents.HeroRevive, static (self, _) => self.ReviveHero());
        this.Listen(ModeBaseManager.CreateWaveEvent, static (self, _) => self.ForceCooldownComplete());
        // The smoke goes back to the effect pool while the hero is away, so each showing takes it again.
        if (smoke is not { isPlaying: true, follow: not null }) smoke = BattleFx.Follow(templateSmoke, transform);
    }

    protected override void OnDisable()
    {
        timers.Clear();
        base.OnDisable();
    }

    /// <summary>The battle starts: the run's weapons are equipped and the starting experience reported.</summary>
    public override void OnCreate()
    {
        weapons.Clear();
        var inventory = WeaponsInInventory;
        for (int i = 0; i < inventory.Count; i++) SpawnWeapon(inventory[i].id, inventory[i].rarity);
        CharacterLevel.ModifyExp(0);
    }

    /// <summary>The run inventory's weapon entries, in inventory order.</summary>
    public static List<ItemResource> WeaponsInInventory =>
        DataPlayer.GetModule<PlayerInventoryBattle>().playerData.GetData(ResourceType.Weapon);

    // ---- weapons ----

    public Weapon? SpawnWeapon(int weaponId, Rarity weaponRarity)
    {
        if (weaponId == -1) return null;
        var weapon = ModeBaseManager.Instance?.generator?.GenWeapon(weaponId, weaponRarity);
        if (weapon is null) return null;
        weapon.CharacterParent = this;
        var holder = CharacterTransformContainer?.weapons ?? transform;
        weapon.transform.SetParent(holder, false);
        weapon.transform.localPosition = Vector3.Zero;
        weapons.Add(weapon);
        CalculateWeaponPosition();
        weapon.CharacterAnimationControllerBase.ResetAnimation();
        return weapon;
    }

    public void RecycleWeapon(int weaponId, Rarity weaponRarity)
    {
        for (int i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            if (weapon.id != weaponId || weapon.rarity != weaponRarity) continue;
            weapons.RemoveAt(i);
            PoolManager.Despawn(weapon.gameObject, 0f);
            CalculateWeaponPosition();
            return;
        }
    }

    /// <summary>Weapon i goes into slot i of the layout for the number carried.</summary>
    public void CalculateWeaponPosition()
    {
        int n = weapons.Count;
        var slots = CharacterTransformContainer?.slotWeapons;
        if (n == 0 || slots is null || slots.childCount < n) return;
        var layout = slots.GetChild(n - 1);
        for (int i = 0; i < n && i < layout.childCount; i++)
        {
            weapons[i].transform.SetParent(layout.GetChild(i), false);
            weapons[i].transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>The run inventory changed its weapons: one is added or one removed.</summary>
    public void ChangeWeapon(int weaponId, Rarity weaponRarity, int inInventory)
    {
        if (weapons.Count < inInventory) SpawnWeapon(weaponId, weaponRarity);
        if (inInventory < weapons.Count) RecycleWeapon(weaponId, weaponRarity);
    }

    private void ChangeWeapon(object? change)
    {
        if (change is not ValueTuple<int, Rarity> (var weaponId, var weaponRarity)) return;
        ChangeWeapon(weaponId, weaponRarity, WeaponsInInventory.Count);
    }

    public void AddNewEffectData(EffectData[]? effectDatas)
    {
        if (effectDatas is null) return;
        CharacterEffectController.InitGroupEffect(effectDatas);
        for (int i = 0; i < weapons.Count; i++) weapons[i].CharacterEffectController.InitGroupEffect(effectDatas);
    }

    public void SetActiveHitHox(bool isActive)
    {
        var hitBox = CharacterTransformContainer?.hitBox;
        if (hitBox is not null) hitBox.enabled = isActive;
    }

    // ---- the frame ----

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        if (!CanMove()) CanIdle();
    }

    public override bool CanMove()
    {
        // The mover reads this frame's input in its own check.
        bool moving = CharacterMoveController.CanMove;
        var direction = CharacterMoveController.GetDirection();
        var effects = CharacterEffectController;
        if (direction.LengthSquared() >= 1e-10f)
        {
            if (isStanding)
            {
                isStanding = false;
                // The standing bonus leaves; its records stay, so the next stop brings it back.
                var bonuses = effects.GetListEffect(EffectID.BonusStatWhileStanding);
                if (bonuses is not null)
                    for (int i = 0; i < bonuses.Count; i++) bonuses[i].RemoveEffect();
            }
        }
        else if (!isStanding)
        {
            isStanding = true;
            standingEffects.Clear();
            standingEffects.AddRange(effects.GetEffectDatas(TriggerType.Standing));
            for (int i = 0; i < standingEffects.Count; i++) effects.Execute(standingEffects[i], false);
            standingEffects.Clear();
        }
        return moving && base.CanMove();
    }

    // ---- experience, crystals, income ----

    public void EarnExp(int exp)
    {
        float g = CharacterStatController.GetCacheStat(StatType.ExpGain);
        if (g > 0f) exp = (int)MathF.Round(exp + exp * g, MidpointRounding.ToEven);
        CharacterLevel.ModifyExp(Math.Max(exp, 0));
    }

    /// <summary>Crystals as n x CandyGain / 100 (the default 100 pays them in full).</summary>
    public void EarnCandy(int number)
    {
        float c = CharacterStatController.GetCacheStat(StatType.CandyGain);
        long crystals = c > 0f ? (long)MathF.Round(number * c, MidpointRounding.ToEven) : number;
        ModeBaseManager.Instance?.tradeItem?.AddCrystal(crystals);
    }

    public void WaveClear()
    {
        float income = CharacterStatController.GetCacheStat(StatType.Income);
        int n = (int)MathF.Round(income, MidpointRounding.ToEven);
        EarnCandy(n);
        EarnExp(n);
        CharacterVisualEffect.ShowTextEffect(Utils.FormatNumber(n), RequireViewType.Add, TextColor.Effect, false);
        smoke?.Clear();
    }

    private void UpdateLevelPlayer()
    {
        var level = CharacterLevel;
        earnExpData[0] = level.ExpCurrent;
        earnExpData[1] = level.ExpRequired;
        earnExpData[2] = level.Level;
        EventBus.Emit(EarnExpEvent, earnExpData);
    }

    private void CharacterLevelUp()
    {
        DataPlayer.GetModule<PlayerLevelBattle>().IncreaseLevelUp();
        if (ModeBaseManager.Instance?.generator?.GetCommon(LevelUpTemplate) is { } fx) fx.position = transform.position;
        AudioClipManager.Instance?.PlaySound(SoundName.HeroLevelUp);
        EventBus.Emit(PlayerLevelUpEvent);
    }

    public void ForceCooldownComplete() => CharacterSkillController.ForceCooldownComplete();

    // ---- death and revive ----

    public override void Die()
    {
        base.Die();
        // A dead hero keeps its hit box; the damage rules ignore hits on the dead.
        SetActiveHitHox(true);
        var battle = ModeBaseManager.Instance;
        if (battle is not null) battle.isFinishGame = true;
        GameManager.Instance?.SlowMotion(SlowMotionScale, DeathDelay);
        timers.After(DeathDelay, () => EventBus.Emit(ModeBaseManager.FinishGameEvent, false));
        AudioClipManager.Instance?.PlaySound(SoundName.HeroDie);
    }

    public void ReviveHero()
    {
        state.ResetState();
        SetActiveHitHox(false);
        timers.After(ReviveShield, () => SetActiveHitHox(true));
    }

    /// <summary>The hero never goes back to its pool: only its health is refilled.</summary>
    public override void DoReturnPool(float delay) => OnResetData();
}

/// <summary>The hero's container: child k of <see cref="CharacterTransformContainer.slotWeapons"/> is the layout for k + 1 weapons.</summary>
public class HeroTransformContainer : CharacterTransformContainer
{
    /// <summary>Builds the six slot layouts: n weapons on an arc above and around the hero.</summary>
    public void BuildSlotLayouts(int max = 6, float radius = 0.8f)
    {
        var slots = new GameObject("SlotWeapons").transform;
        slots.SetParent(transform, false);
        slotWeapons = slots;
        var holder = new GameObject("Weapon").transform;
        holder.SetParent(transform, false);
        holder.localPosition = new Vector3(0f, 0.5f, 0f);
        weapons = holder;
        for (int n = 1; n <= max; n++)
        {
            var layout = new GameObject("Layout" + n).transform;
            layout.SetParent(slots, false);
            for (int i = 0; i < n; i++)
            {
                float angle = n == 1 ? 0f : MathF.PI * (0.15f + 1.7f * i / (n - 1));
                var slot = new GameObject("Slot" + i).transform;
                slot.SetParent(layout, false);
                slot.localPosition = n == 1 ? new Vector3(0.6f, 0.4f, 0f) : new Vector3(MathF.Cos(angle) * radius, 0.4f + MathF.Sin(angle) * radius * 0.6f, 0f);
            }
        }
    }
}
