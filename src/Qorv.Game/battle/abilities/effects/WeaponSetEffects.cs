using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Battle.Abilities;

/// <summary>What the run holds, as the weapon-set and inventory bonuses count it.</summary>
public interface IRunHoldings
{
    /// <summary>The hero's live weapons of that id.</summary>
    int LiveWeapons(int weaponId);
    /// <summary>The hero's live weapons of that weapon type.</summary>
    int LiveWeapons(WeaponType weaponType);
    /// <summary>The weapon ids of the battle inventory's entries, in order, into the caller's list (cleared first).</summary>
    void InventoryWeapons(List<int> ids);
    int ArtifactsHeld { get; }
    int ArtifactsSold { get; }
    long Crystals { get; }
}

/// <summary>The running battle's holdings: the hero's live weapons, the battle inventory and the trade account.</summary>
public sealed class RunHoldings : IRunHoldings
{
    public static readonly RunHoldings Instance = new();

    private static List<Weapon>? Weapons => ModeBaseManager.Instance?.HeroMain?.weapons;

    public int LiveWeapons(int weaponId)
    {
        var weapons = Weapons;
        if (weapons is null) return 0;
        int n = 0;
        for (int i = 0; i < weapons.Count; i++) if (weapons[i].id == weaponId) n++;
        return n;
    }

    public int LiveWeapons(WeaponType weaponType)
    {
        var weapons = Weapons;
        if (weapons is null) return 0;
        int n = 0;
        for (int i = 0; i < weapons.Count; i++) if (InfoManager.GetWeaponType(weapons[i].id) == weaponType) n++;
        return n;
    }

    public void InventoryWeapons(List<int> ids)
    {
        ids.Clear();
        foreach (var item in DataPlayer.GetModule<PlayerInventoryBattle>().GetItems())
            if (item.type == ResourceType.Weapon) ids.Add(item.id);
    }

    public int ArtifactsHeld => ModeBaseManager.Instance?.tradeItem?.allNumberArtifact ?? 0;
    public int ArtifactsSold => ModeBaseManager.Instance?.tradeItem?.numberArtifactSell ?? 0;
    public long Crystals => ModeBaseManager.Instance?.tradeItem?.numberCrystal ?? 0;
}

// Bonuses that follow the run's weapons, artifacts and crystals: each keeps its modifiers current from the bus
// events that change its count (buy, merge and sell in the market, artifact changes, crystals), and listens
// until its owner is disabled. A resumed battle rebuys through the same market path, so nothing counts twice.

public abstract class HoldingsBonus : EffectBase
{
    public bool isInit;

    protected static IRunHoldings Holdings => GameServices.Current.Battle.Holdings ?? RunHoldings.Instance;

    /// <summary>The modifier of a value type: 1 a total percent, 0 the class's flat kind; anything else is a data error.</summary>
    protected static StatModifier Modifier(int statValueType, float value, bool flatIsBase) => statValueType switch
    {
        1 => new StatModTotalPercent(value),
        0 => flatIsBase ? new StatModBaseAdd(value) : new StatModTotalAdd(value),
        _ => throw new ArgumentOutOfRangeException(nameof(statValueType), statValueType, "A stat value type is 0 (raw) or 1 (percent)"),
    };

    protected static void Put(IAbilityUnit? unit, StatType stat, ref StatModifier? kept, StatModifier? next)
    {
        if (kept is not null) unit?.RemoveStatModifier(stat, kept, true);
        kept = next;
        if (next is not null) unit?.AddStatModifier(stat, next, true, true);
    }

    protected override void OnListenersDropped() => isInit = false;
}

/// <summary>A weapon's bonus to its hero for every further copy of it: value x (copies - 1) from two copies on.</summary>
public sealed class EffectBonusStatForeachWeapon : HoldingsBonus
{
    public StatType targetStat;
    public int statValueType;
    public float statValue;
    public int weaponId;
    public StatModifier? mod;

    private Action<object?>? onChange;

    public EffectBonusStatForeachWeapon() => type = EffectID.BonusStatForeachWeapon;

    protected override void OnSetEffectData()
    {
        statValueType = GetParamInt(P.StatValueType);
        targetStat = (StatType)GetParamInt(P.StatType);
        statValue = GetParamValue(P.StatValue);
        weaponId = GetParamInt(P.Number);
        if (!isInit)
        {
            isInit = true;
            onChange ??= Changed;
            ListenBus(GameEvents.BuyWeapon, onChange);
            ListenBus(GameEvents.CombineWeapon, onChange);
            ListenBus(GameEvents.RecycleWeapon, onChange);
        }
        Recount();
    }

    private void Changed(object? id)
    {
        if (id is int weapon && weapon == weaponId) Recount();
    }

    // Below two copies the bonus falls to none, so a sale never leaves the hero a bonus for copies it sold.
    private void Recount()
    {
        int count = Holdings.LiveWeapons(weaponId);
        var next = count >= 2 ? Modifier(statValueType, statValue * (count - 1), flatIsBase: false) : null;
        Put(owner?.Parent, targetStat, ref mod, next);
    }

    protected override void OnListenersDropped()
    {
        Put(owner?.Parent, targetStat, ref mod, null);
        base.OnListenersDropped();
    }
}

/// <summary>Each live weapon carrying it gives its hero one modifier, for as long as the weapon is in the battle.</summary>
public sealed class EffectBonusStatPerWeapon : HoldingsBonus
{
    public StatType targetStat;
    public int statValueType;
    public float statValue;
    public StatModifier? mod;

    public EffectBonusStatPerWeapon() => type = EffectID.BonusStatPerWeapon;

    protected override void OnSetEffectData()
    {
        statValueType = GetParamInt(P.StatValueType);
        targetStat = (StatType)GetParamInt(P.StatType);
        statValue = GetParamValue(P.StatValue);
        if (isInit) return;
        isInit = true;
        var next = Modifier(statValueType, statValue, flatIsBase: true);
        if (owner?.Parent is null) return;
        Put(owner.Parent, targetStat, ref mod, next);
        WatchOwnerDisable();
    }

    protected override void OnListenersDropped()
    {
        Put(owner?.Parent, targetStat, ref mod, null);
        base.OnListenersDropped();
    }
}

/// <summary>One modifier per distinct weapon id in the battle inventory, from the first wave on.</summary>
public sealed class EffectBonusStatUniqueWeapon : HoldingsBonus
{
    public StatType targetStat;
    public int statValueType;
    public float statValue;
    public readonly Dictionary<int, StatModifier> weaponIds = new();

    private Action<object?>? onBuy, onRecycle, onFirstWave;
    private readonly List<int> inventory = new();

    public EffectBonusStatUniqueWeapon() => type = EffectID.BonusStatUniqueWeapon;

    protected override void OnSetEffectData()
    {
        statValueType = GetParamInt(P.StatValueType);
        targetStat = (StatType)GetParamInt(P.StatType);
        statValue = GetParamValue(P.StatValue);
        if (isInit) return;
        isInit = true;
        onBuy ??= id => { if (id is int w) Add(w); };
        onRecycle ??= Recycled;
        onFirstWave ??= _ => FirstWave();
        ListenBus(GameEvents.BuyWeapon, onBuy);
        ListenBus(GameEvents.RecycleWeapon, onRecycle);
        ListenBus(GameEvents.CreateWave, onFirstWave);
    }

    private void FirstWave()
    {
        StopListening(GameEvents.CreateWave, onFirstWave!);
        Holdings.InventoryWeapons(inventory);
        foreach (var id in inventory) Add(id);
    }

    private void Add(int id)
    {
        if (weaponIds.ContainsKey(id)) return;
        // Any value type other than percent counts as raw here.
        var mod = statValueType == 1 ? (StatModifier)new StatModTotalPercent(statValue) : new StatModBaseAdd(statValue);
        weaponIds.Add(id, mod);
        owner?.AddStatModifier(targetStat, mod, true, true);
    }

    private void Recycled(object? soldId)
    {
        if (soldId is not int id || !weaponIds.TryGetValue(id, out var mod)) return;
        Holdings.InventoryWeapons(inventory);
        if (inventory.Contains(id)) return;
        owner?.RemoveStatModifier(targetStat, mod, true);
        weaponIds.Remove(id);
    }
}

/// <summary>Flat ranged and melee damage while the battle inventory holds enough ranged and melee weapons.</summary>
public sealed class EffectBonusStatWhenHaveWeapon : HoldingsBonus
{
    public float bonusRangeDamage;
    public float bonusMeleeDamage;
    public int numberWeaponRangedRequire;
    public int numberWeaponMeleeRequire;
    public StatModifier? modRange, modMelee;

    private Action<object?>? onChange;
    private readonly List<int> inventory = new();

    public EffectBonusStatWhenHaveWeapon() => type = EffectID.BonusStatWhenHaveWeapon;

    protected override void OnSetEffectData()
    {
        bonusRangeDamage = GetParamValue(P.BonusRangeDamage);
        bonusMeleeDamage = GetParamValue(P.BonusMeleeDamage);
        numberWeaponRangedRequire = GetParamInt(P.NumberWeaponRequireFirst);
        numberWeaponMeleeRequire = GetParamInt(P.NumberWeaponRequireSecond);
        if (!isInit)
        {
            isInit = true;
            onChange ??= _ => Check();
            ListenBus(GameEvents.BuyWeapon, onChange);
            ListenBus(GameEvents.RecycleWeapon, onChange);
        }
        Check();
    }

    /// <summary>Holds when the inventory has at least the required ranged and at least the required melee weapons.</summary>
    public static bool Holds(int ranged, int melee, int rangedRequired, int meleeRequired) => ranged >= rangedRequired && melee >= meleeRequired;

    private void Check()
    {
        Holdings.InventoryWeapons(inventory);
        int ranged = 0, melee = 0;
        foreach (var id in inventory)
            switch (InfoManager.GetWeaponClass(id))
            {
                case WeaponClass.Range: ranged++; break;
                case WeaponClass.Melee: melee++; break;
            }
        bool holds = Holds(ranged, melee, numberWeaponRangedRequire, numberWeaponMeleeRequire);
        if (holds == (modRange is not null)) return;
        Put(owner, StatType.RangedDamage, ref modRange, holds ? new StatModBaseAdd(bonusRangeDamage) : null);
        Put(owner, StatType.MeleeDamage, ref modMelee, holds ? new StatModBaseAdd(bonusMeleeDamage) : null);
    }

    protected override void OnListenersDropped()
    {
        Put(owner, StatType.RangedDamage, ref modRange, null);
        Put(owner, StatType.MeleeDamage, ref modMelee, null);
        base.OnListenersDropped();
    }
}

/// <summary>The hero's bonus per live weapon of one weapon type, recomputed on every buy, merge and sale from the first wave on.</summary>
public sealed class EffectBonusStatWithWeapon : HoldingsBonus
{
    public StatType targetStat;
    public int statValueType;
    public float statValue;
    public WeaponType weaponType;
    public StatModifier? mod;

    private Action<object?>? onChange, onFirstWave;

    public EffectBonusStatWithWeapon() => type = EffectID.BonusStatWithWeapon;

    protected override void OnSetEffectData()
    {
        statValueType = GetParamInt(P.StatValueType);
        targetStat = (StatType)GetParamInt(P.StatType);
        statValue = GetParamValue(P.StatValue);
        weaponType = (WeaponType)GetParamInt(P.WeaponType);
        if (RunOf.IsWeapon(owner) || isInit) return;
        isInit = true;
        onChange ??= _ => Recount();
        onFirstWave ??= _ => { StopListening(GameEvents.CreateWave, onFirstWave!); Recount(); };
        ListenBus(GameEvents.BuyWeapon, onChange);
        ListenBus(GameEvents.RecycleWeapon, onChange);
        ListenBus(GameEvents.CombineWeapon, onChange);
        ListenBus(GameEvents.CreateWave, onFirstWave);
    }

    private void Recount() =>
        Put(owner, targetStat, ref mod, Modifier(statValueType, statValue * Holdings.LiveWeapons(weaponType), flatIsBase: false));
}

/// <summary>A flat bonus per artifact held (or sold this battle), from the first artifact change on.</summary>
public abstract class ArtifactCountBonus : HoldingsBonus
{
    public StatType statType;
    public float statValue;
    public StatModifier? mod;

    private Action<object?>? onChange;

    protected abstract int Count { get; }

    public override void SetupParam()
    {
        base.SetupParam();
        statValue = GetParamValue(P.StatValue);
        statType = (StatType)GetParamInt(P.StatType);
    }

    protected override void OnSetEffectData()
    {
        if (isInit) return;
        isInit = true;
        onChange ??= _ => Changed();
        ListenBus(GameEvents.ChangeArtifact, onChange);
    }

    private void Changed()
    {
        if (owner is null || RunOf.IsWeapon(owner)) return;
        Put(owner, statType, ref mod, new StatModTotalAdd(statValue * Count));
    }
}

public sealed class EffectBonusStatPerArtifactHave : ArtifactCountBonus
{
    public EffectBonusStatPerArtifactHave() => type = EffectID.BonusStatPerArtifactHave;
    protected override int Count => Holdings.ArtifactsHeld;
}

public sealed class EffectBonusStatWhenSellArtifact : ArtifactCountBonus
{
    public EffectBonusStatWhenSellArtifact() => type = EffectID.BonusStatWhenSellArtifact;
    protected override int Count => Holdings.ArtifactsSold;
}

/// <summary>A flat bonus per whole step of crystals held, from the first wave on.</summary>
public sealed class EffectBonusStatPerCandy : HoldingsBonus
{
    public StatType statType;
    public float percent;
    public int numberCandyRequire;
    public StatModTotalAdd? mod;

    private Action<object?>? onChange, onFirstWave;

    public EffectBonusStatPerCandy() => type = EffectID.BonusStatPerCandy;

    protected override void OnSetEffectData()
    {
        statType = (StatType)GetParamInt(P.StatType);
        percent = GetParamValue(P.StatValue);
        numberCandyRequire = GetParamInt(P.Number);
        if (isInit) return;
        isInit = true;
        onChange ??= _ => Recount();
        onFirstWave ??= _ => { StopListening(GameEvents.CreateWave, onFirstWave!); Recount(); };
        ListenBus(GameEvents.ChangeCandy, onChange);
        ListenBus(GameEvents.CreateWave, onFirstWave);
    }

    public static float Value(float percent, long crystals, int step) => step == 0 ? 0f : percent * (crystals / step);

    private void Recount()
    {
        float value = Value(percent, Holdings.Crystals, numberCandyRequire);
        if (mod is not null)
        {
            mod.Value = value;
            return;
        }
        mod = new StatModTotalAdd(value);
        owner?.AddStatModifier(statType, mod, true, true);
    }
}

/// <summary>
/// On a weapon: whatever the stat to convert gains over its base moves into another stat, each time the weapon's
/// stats add a modifier to it (the hero's mirrored value included), so the converted stat stays at its base.
/// </summary>
public sealed class EffectConvertStatWhenModifier : EffectBase
{
    public StatType statConvert;
    public StatType targetStat;
    public StatModTotalAdd? mod;

    public EffectConvertStatWhenModifier() => type = EffectID.ConvertStatWhenModifier;

    protected override void OnSetEffectData()
    {
        statConvert = (StatType)GetParamInt(P.StatTypeFirst);
        targetStat = (StatType)GetParamInt(P.StatTypeSecond);
    }

    public override void Execute(StatType stat)
    {
        // A conversion into itself would run again on its own modifier without end.
        if (owner is null || stat != statConvert || statConvert == targetStat) return;
        var converted = owner.GetStat(stat);
        if (converted is null) return;
        float gain = converted.StatValue - converted.StatBaseValue;
        owner.ClearStatModifier(stat);
        if (CharacterStatsController.IsStatDivide(stat)) gain /= 100f;
        if (mod is not null) mod.Value = gain;
        else
        {
            mod = new StatModTotalAdd(gain);
            owner.AddStatModifier(targetStat, mod, true, true);
        }
        owner.ApplyCacheSingleStat(statConvert);
        owner.ApplyCacheSingleStat(targetStat);
    }
}
