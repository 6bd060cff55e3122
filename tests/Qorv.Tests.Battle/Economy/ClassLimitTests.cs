/*
 * Checks which weapon classes a hero may hold and buy under two effects: one that limits the
 * number per class and one that forbids a class. Rules prepares each case: it starts the battle,
 * replaces the hero's weapons, and connects the effects to the battle's global mechanics. The
 * first tests question those mechanics directly. The last one goes through a market window, where
 * a refusal by effect has to block the purchase unless the offer would merge with a held weapon.
 */
using Qorv.Tests.Flow;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Economy;

/// <summary>The hero's weapon-class rules over a running battle of campaign map 0.</summary>
public sealed class ClassLimitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own world and Dispose
    /// ends it.
    /// </summary>
    private readonly BattleWorld world = new();
    private static PlayerInventoryBattle Inventory => DataPlayer.GetModule<PlayerInventoryBattle>();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns the lowest id from 0 to 63 of the class, so repeated calls give copies of one
    /// weapon. It throws when there is none, which stops the test with a clear reason.
    /// </summary>
    private static int FirstOf(WeaponClass weaponClass)
    {
        for (int id = 0; id < 64; id++)
            if (InfoManager.GetWeaponClass(id) == weaponClass) return id;
        throw new InvalidOperationException("no weapon of class " + weaponClass);
    }

    /// <summary>A battle whose hero holds the given weapons and carries the given effect.</summary>
    private HeroMechanicGlobal Rules(int melee, int ranged, EffectData? effect)
    {
        world.Start();
        // Without the starting weapons, the counts held are exactly the melee and ranged numbers
        // asked for.
        Inventory.RemoveItem(ResourceType.Weapon);
        for (int i = 0; i < melee; i++) Inventory.AddItem(new ItemResource(ResourceType.Weapon, FirstOf(WeaponClass.Melee), 1, Rarity.Common), true);
        for (int i = 0; i < ranged; i++) Inventory.AddItem(new ItemResource(ResourceType.Weapon, FirstOf(WeaponClass.Range), 1, Rarity.Common), true);
        var rules = world.Battle.mechanicGlobal!;
        var effects = world.Battle.mainCharacter!.CharacterEffectController;
        if (effect is not null) effects.InitGroupEffect(new[] { effect });
        // The rules read their effects through this delegate. It hands out the hero's own
        // controller, so an effect a test adds to that controller later is seen as well.
        rules.effects = () => effects;
        return rules;
    }

    /// <summary>
    /// Effect parameters are floats, so callers cast enum values such as a weapon class to float.
    /// </summary>
    private static EffectData Effect(EffectID id, params (EnumBase.EffectParam, float)[] ps) => new()
    {
        effectId = id,
        triggerType = TriggerType.StartWave,
        effectParamConfigs = ps.Select(p => new EffectParamConfig { param = p.Item1, value = p.Item2 }).ToArray(),
    };

    // The first limit always counts melee weapons, the second ranged ones, whatever classes the effect names.
    [Theory]
    [InlineData(1, 0, WeaponClass.Melee, false)]
    [InlineData(2, 0, WeaponClass.Melee, true)]
    [InlineData(2, 0, WeaponClass.Range, false)]
    [InlineData(2, 1, WeaponClass.Range, true)]
    [InlineData(0, 1, WeaponClass.Melee, false)]
    public void OnlyEquipWeaponAllowsTwoMeleeAndOneRanged(int melee, int ranged, WeaponClass asked, bool limited)
    {
        // The limits are two melee and one ranged. With two melee and no ranged held, melee is at
        // its limit and ranged still has room.
        var rules = Rules(melee, ranged, Effect(EffectID.OnlyEquipWeapon,
            (EnumBase.EffectParam.WeaponClassFirst, (float)WeaponClass.Melee), (EnumBase.EffectParam.NumberLimitFirst, 2f),
            (EnumBase.EffectParam.WeaponClassSecond, (float)WeaponClass.Range), (EnumBase.EffectParam.NumberLimitSecond, 1f)));
        Assert.Equal(limited, rules.IsLimitWeapon(asked));
        // Reaching a limit is not a ban: CanEquipWeapon stays true even in the rows where
        // IsLimitWeapon is true.
        Assert.True(rules.CanEquipWeapon(asked));
    }

    [Theory]
    [InlineData(WeaponClass.Melee)]
    [InlineData(WeaponClass.Range)]
    public void AHeroWithoutRulesMayBuyAnyWeapon(WeaponClass asked)
    {
        var rules = Rules(3, 3, null);
        Assert.True(rules.CanEquipWeapon(asked));
        Assert.False(rules.IsLimitWeapon(asked));
    }

    [Fact]
    public void TheMarketRefusesAForbiddenClassAndALimitedOneUnlessItMerges()
    {
        var rules = Rules(0, 1, Effect(EffectID.CantNotEquipWeapon, (EnumBase.EffectParam.WeaponClass, (float)WeaponClass.Melee)));
        Assert.False(rules.CanEquipWeapon(WeaponClass.Melee));
        // Far more crystals than needed, so that a refusal comes from the effect and not from the
        // price.
        DataPlayer.GetModule<PlayerMoneyBattle>().SetOne(MoneyType.Crystal, 10_000);
        var market = EconomyScreens.BuildMarket().GetComponent<MarketWindow>()!;
        market.Show(EconomyScreens.BuildMarketProperties());
        var offer = market.itemShopViews[0];
        // The offer's content is replaced by hand, so the test does not depend on what the market
        // rolled.
        offer.view.SetData(new ItemResource(ResourceType.Weapon, FirstOf(WeaponClass.Melee), 1, Rarity.Common));
        Assert.Equal((false, BuyStateType.CantByEffect), offer.CanBuy());
        Assert.Contains("Melee", offer.localizeEffect);
        int held = Inventory.GetItem(ResourceType.Weapon).Count;
        // Buying is tried despite the refusal, and the number of weapons held must not change.
        market.Buy(0);
        Assert.Equal(held, Inventory.GetItem(ResourceType.Weapon).Count);

        // One ranged weapon allowed and held: only its twin, which merges, may be bought.
        world.Battle.mainCharacter!.CharacterEffectController.InitGroupEffect(new[] { Effect(EffectID.OnlyEquipWeapon,
            (EnumBase.EffectParam.WeaponClassFirst, (float)WeaponClass.Melee), (EnumBase.EffectParam.NumberLimitFirst, 0f),
            (EnumBase.EffectParam.WeaponClassSecond, (float)WeaponClass.Range), (EnumBase.EffectParam.NumberLimitSecond, 1f)) });
        // The one ranged weapon that Rules handed out. An offer with the same id and rarity merges
        // into it, so it needs no further place.
        var twin = Inventory.GetItem(ResourceType.Weapon)[0];
        offer.view.SetData(new ItemResource(ResourceType.Weapon, twin.id, 1, twin.rarity));
        Assert.Equal((true, BuyStateType.None), offer.CanBuy());
        Assert.True(offer.isCombine);
        // Looks for a ranged weapon with another id, which cannot merge and would be a second one
        // against a limit of one.
        int other = -1;
        for (int id = 0; id < 64 && other < 0; id++)
            if (id != twin.id && InfoManager.GetWeaponClass(id) == WeaponClass.Range) other = id;
        offer.view.SetData(new ItemResource(ResourceType.Weapon, other, 1, Rarity.Common));
        Assert.Equal((false, BuyStateType.CantByEffect), offer.CanBuy());
    }
}
