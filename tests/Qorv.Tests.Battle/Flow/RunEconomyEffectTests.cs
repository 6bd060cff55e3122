/*
 * Executes three crystal-paying effects by hand against a live battle and reads the result from
 * its wallet. Each effect gets the hero and a one-parameter EffectData, then runs without waiting
 * for its trigger. The steps share one battle and one wallet, so each fixes its own starting
 * balance first.
 */
using P = Qorv.Data.EnumBase.EffectParam;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Tests.Flow;

/// <summary>The crystal effects against a running battle: its enemies, its hero's gains and its wallet.</summary>
public class RunEconomyEffectTests
{
    private static EffectData Number(EffectID id, float value) => new()
    {
        effectId = id,
        triggerType = TriggerType.Start,
        effectParamConfigs = [new EffectParamConfig { param = P.Number, value = value, isStack = true }],
    };

    [Fact]
    public void WaveCrystalsKillCrystalsAndInterestLandInTheRunsWallet()
    {
        using var world = new BattleWorld();
        var battle = world.Start();
        // With at least two enemies standing, a payment of 2 per enemy cannot be mistaken for a
        // flat payment of 2.
        Assert.True(world.RunUntil(() => battle.enemies.Count >= 2, 60f));
        var hero = CharacterAbilityUnit.Of(battle.mainCharacter!);
        var wallet = battle.tradeItem!;

        // The test hero's crystal gain stat is 0, so its gains are paid in full.
        long before = wallet.numberCrystal;
        var endWave = new EffectGainCandyEndWave();
        endWave.SetEffectData(hero, Number(EffectID.GainCandyEndWave, 2));
        int standing = battle.enemies.Count;
        endWave.Execute();
        Assert.Equal(before + 2 * standing, wallet.numberCrystal);

        before = wallet.numberCrystal;
        var kill = new EffectBonusWhenKill();
        kill.SetEffectData(hero, Number(EffectID.BonusCandyWhenKill, 1));
        kill.Execute();
        Assert.Equal(before + 1, wallet.numberCrystal);

        // Brings the balance to exactly 125 whatever the earlier steps paid, so 10 percent is 12.5
        // and the rounding is exercised.
        wallet.AddCrystal(125 - wallet.numberCrystal);
        var interest = new EffectGainCandyStartWave();
        interest.SetEffectData(hero, Number(EffectID.GainCandyStartWave, 10));
        interest.Execute();
        Assert.Equal(125 + 12, wallet.numberCrystal);       // 12.5 goes to the even 12
        Assert.Empty(world.Errors);
    }
}
