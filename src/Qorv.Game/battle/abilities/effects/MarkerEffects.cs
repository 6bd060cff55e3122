/*
 * Ties marker effect ids to EffectBase subclasses that override nothing; each constructor body
 * only sets type. What a marker changes in play is decided by the rule that looks up its id, so
 * amounts and conditions are not found here. When EffectManager.MergeEffects folds records sharing
 * an id, only parameters flagged isStack add up: 10 and 5 become 15.
 */
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// Markers: their classes do nothing; the rules that read them ask the unit's effect controller for a record of
// the id (IsContainEffect) and read its parameters, without rolling its chance.

public sealed class EffectReduceDamage : EffectBase { public EffectReduceDamage() => type = EffectID.ReduceDamage; }
public sealed class EffectCantAttackWhileMove : EffectBase { public EffectCantAttackWhileMove() => type = EffectID.CantAttackWhileMove; }
public sealed class EffectCanSellArtifact : EffectBase { public EffectCanSellArtifact() => type = EffectID.CanSellArtifact; }
public sealed class EffectBonusCandyWhenPickCrate : EffectBase { public EffectBonusCandyWhenPickCrate() => type = EffectID.BonusCandyWhenPickCrate; }
public sealed class EffectBonusHpConsumable : EffectBase { public EffectBonusHpConsumable() => type = EffectID.BonusHpConsumable; }
/// <summary>
/// The id is PickDoubleMaterial, worded unlike the class; lookups go by the id.
/// </summary>
public sealed class EffectDoublePickCandy : EffectBase { public EffectDoublePickCandy() => type = EffectID.PickDoubleMaterial; }
public sealed class EffectReducePrice : EffectBase { public EffectReducePrice() => type = EffectID.ReducePrice; }
/// <summary>
/// The enum member is spelled CantNotEquipWeapon, so searching for the class's wording misses it.
/// </summary>
public sealed class EffectCanNotEquipWeapon : EffectBase { public EffectCanNotEquipWeapon() => type = EffectID.CantNotEquipWeapon; }
public sealed class EffectReducePriceWeapon : EffectBase { public EffectReducePriceWeapon() => type = EffectID.ReducePriceWeapon; }
public sealed class EffectCursed : EffectBase { public EffectCursed() => type = EffectID.Cursed; }
public sealed class EffectDealDamageReturn : EffectBase { public EffectDealDamageReturn() => type = EffectID.DealDamageReturn; }
public sealed class EffectOnlyEquipWeapon : EffectBase { public EffectOnlyEquipWeapon() => type = EffectID.OnlyEquipWeapon; }
/// <summary>
/// The class says material but its id says candy: rules find it as DealDamageWhenPickCandy.
/// </summary>
public sealed class EffectPickMaterialDealDamage : EffectBase { public EffectPickMaterialDealDamage() => type = EffectID.DealDamageWhenPickCandy; }
