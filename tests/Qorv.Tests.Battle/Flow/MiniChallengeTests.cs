/*
 * Exercises the mini-challenges of a battle wave, from the odds that pick one, through the circle
 * that fills by degrees, to whole challenges in a running campaign battle. The rules on odds are
 * called directly with fixed numbers or a ScriptedRandom. The battle tests build a ChallengeWorld,
 * start it, then call Setup, which adds the challenge's wave-end listener, and Execute, which
 * places its unit or circle. After that a broken crystal, a wave end or a full circle ends the
 * challenge, and listener counts and pool handles show what it let go of.
 */
using Qorv.Engine.Events;
using Qorv.Tests.App;
using Qorv.Tests.Units;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Modes;

namespace Qorv.Tests.Flow;

/// <summary>
/// Replaces both controller factories, so the guard runs on FlatStats built with 50 and on recorded
/// effects. ChallengeWorld registers it under the id that ChallengeProtectNPC spawns.
/// </summary>
public sealed class GuardedNpc : Npc
{
    protected override CharacterStatsController NewStatsController() => new FlatStats(this, 50f);
    protected override CharacterEffectController NewEffectController() => new RecordingEffects(this);
}

public class MiniChallengeTests
{
    // The wave row's chance against the draw.
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 0.3f, true)]
    [InlineData(0f, 0f, true)] // 0 brings one only on a draw of exactly 0
    [InlineData(0f, 0.0001f, false)]
    [InlineData(0.2f, 0.21f, false)]
    public void AWaveBringsAChallengeWhenItsChanceIsAtLeastTheDraw(float rateAppear, float draw, bool appears) =>
        Assert.Equal(appears, MiniChallengeState.Appears(new MiniChallengeRateConfig { rateAppear = rateAppear }, draw));

    [Fact]
    public void AWaveOfBossesOnlyRollsNoEliteAndTheElitePicksAPlainRow()
    {
        // With the elite at 100 against 1, getting ProtectNPC on three draws spread from 0 to 0.99
        // shows that the elite row is left out when the wave has only bosses.
        MiniChallengeTypeRateConfig[] rates =
        [
            new() { miniChallengeType = EnumBase.MiniChallenge.EnemyElite, rate = 100f },
            new() { miniChallengeType = EnumBase.MiniChallenge.ProtectNPC, rate = 1f },
        ];
        SpawnEnemyData[] bosses = [new() { isBoss = true, enemyId = 100 }];
        SpawnEnemyData[] mixed = [new() { isBoss = true, enemyId = 100 }, new() { enemyId = 2 }, new() { enemyId = 3 }];
        using var host = new Qorv.Engine.Hosting.HeadlessHost();
        // ChooseKind takes no random source of its own, so the script goes in through
        // GameServices, while PlainRow below is handed one directly.
        GameServices.Current.Random = new ScriptedRandom(0f, 0.5f, 0.99f);
        for (int i = 0; i < 3; i++) Assert.Equal(EnumBase.MiniChallenge.ProtectNPC, MiniChallengeState.ChooseKind(rates, bosses));
        Assert.Equal(EnumBase.MiniChallenge.EnemyElite, MiniChallengeState.ChooseKind(rates, mixed));

        // Bosses are not plain rows, so a wave of them gives null. In the mixed wave two rows
        // remain: a draw of 0.1 gives the first (enemy 2) and 0.9 the second (enemy 3).
        Assert.Null(ChallengeEnemyElite.PlainRow(bosses, new ScriptedRandom(0.5f)));
        Assert.Equal(2, ChallengeEnemyElite.PlainRow(mixed, new ScriptedRandom(0.1f))!.enemyId);
        Assert.Equal(3, ChallengeEnemyElite.PlainRow(mixed, new ScriptedRandom(0.9f))!.enemyId);
    }

    // Interval, degrees per interval, frame length, seconds until the circle is full.
    [Theory]
    [InlineData(1f, 36f, 0.25f, 10f)]
    [InlineData(0.5f, 15f, 0.1f, 12f)]
    [InlineData(1f, 400f, 0.5f, 1f)]
    public void AGuardCircleFillsAtItsOwnPace(float interval, float degrees, float frame, float seconds)
    {
        var fill = new CircleFill();
        float fullAt = -1f, t = 0f;
        // The callback captures the variable t, so it stores the time at the very step that fills
        // the circle. A full turn is 360 degrees: 36 per second takes 10 seconds, 15 per half
        // second takes 24 intervals or 12 seconds, and 400 fills it in one interval.
        fill.SetData(interval, () => fullAt = t);
        fill.Start();
        // Twice the expected time bounds the loop, so a circle that never fills fails the
        // assertion instead of hanging.
        while (t < seconds * 2f && fullAt < 0f)
        {
            // Time moves before the step because the callback reads it inside Step; the other
            // order would record one frame too few.
            t += frame;
            fill.Step(frame, degrees);
        }
        Assert.Equal(seconds, fullAt, 3);
        // Arc is the part still open, 360 when empty and 0 when full. The 400 degree row shows it
        // stops at 0 and does not run to -40.
        Assert.Equal(0f, fill.Arc);
        Assert.False(fill.Step(frame * 10f, degrees)); // full stops counting
    }

    [Fact]
    public void TheSurviveCircleFillsInsideDrainsOutsideAndWaitsAtEmpty()
    {
        using var host = new Qorv.Engine.Hosting.HeadlessHost();
        var go = new Qorv.Engine.Scene.GameObject("circle");
        var circle = go.AddComponent<CircleSurvive>();
        int full = 0;
        circle.SetData(1f, 30f, 10f, () => full++);
        // A whole interval passes here, so only the missing Start can keep the step from counting.
        Assert.False(circle.fill.Step(1f, 30f)); // nothing counts before the hero first steps in

        circle.fill.Start(); // the hero entered
        circle.isTriggerPlayer = true;
        for (int i = 0; i < 4; i++) circle.fill.Step(1f, 30f);
        Assert.Equal(120f, circle.fill.currentProgress);
        circle.isTriggerPlayer = false;
        // Draining 10 at a time empties 120 degrees in twelve steps; the other eight must not push
        // the progress below 0.
        for (int i = 0; i < 20; i++) circle.fill.Step(1f, -10f);
        Assert.Equal(0f, circle.fill.currentProgress);
        Assert.False(circle.fill.isUpdate); // empty: it waits for the hero

        // The fill stopped itself at empty, so it needs a new Start. Twelve steps of 30 make
        // exactly 360 and call back once.
        circle.fill.Start();
        for (int i = 0; i < 12; i++) circle.fill.Step(1f, 30f);
        Assert.Equal(1, full);

        // A second challenge reuses the circle from empty.
        circle.SetData(1f, 30f, 10f, () => full++);
        Assert.Equal(0f, circle.fill.currentProgress);
        Assert.Equal(360f, circle.fill.Arc);
    }

    /// <summary>
    /// Registers the crystal tree and the guard under the ids the challenges spawn, which must
    /// happen before Execute. The caller owns the world and disposes it.
    /// </summary>
    private static BattleWorld ChallengeWorld()
    {
        var world = new BattleWorld();
        Qorv.Tools.Bot.BotSession.Register<BattleTree>(CharacterType.Tree, ChallengeDestroyCrystal.CrystalTreeId);
        Qorv.Tools.Bot.BotSession.Register<GuardedNpc>(CharacterType.Npc, ChallengeProtectNPC.NpcId);
        return world;
    }

    /// <summary>
    /// Gives 0 when the event has no listeners listed. Tests compare it with an earlier count,
    /// since the battle may listen to the wave end too.
    /// </summary>
    private static int WaveEndListeners() => EventBus.ListenerCounts().GetValueOrDefault(GameEvents.WaveClear);

    [Fact]
    public void ABrokenCrystalThrowsItsRewardsOnceAndTheWaveEndNoLongerHearsTheChallenge()
    {
        using var world = ChallengeWorld();
        var battle = world.Start();
        Assert.IsType<CampaignModeManager>(battle);
        // Counted once the battle runs, so its own listeners are part of the baseline and the
        // challenge accounts for exactly one more.
        int listeners = WaveEndListeners();
        var challenge = new ChallengeDestroyCrystal();
        challenge.Setup();
        Assert.Equal(listeners + 1, WaveEndListeners());
        int spawned = 0;
        // Must be added before Execute, which emits the event during the call.
        EventBus.AddListener(GameEvents.SpawnChallenge, _ => spawned++);
        challenge.Execute();

        var crystal = Assert.IsAssignableFrom<Tree>(challenge.tree.Item);
        Assert.Equal(1, spawned);
        Assert.Equal(System.Numerics.Vector3.Zero, crystal.transform.position);
        int before = battle.candies.Count;
        // No host step follows: the break has to end the challenge, drop its listener and throw
        // the rewards within this call.
        crystal.CharacterStatController.SubHealth(1000f);

        Assert.True(challenge.Ended);
        Assert.Equal(listeners, WaveEndListeners());
        // Three crystals for sure, a crate at one chance in two; each flies its own throw.
        Assert.InRange(battle.candies.Count - before, 3, 4);
        // A second payout would add at least three more candies and leave the 3 to 4 range.
        EventBus.Emit(GameEvents.WaveClear, 0);
        Assert.InRange(battle.candies.Count - before, 3, 4);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AFailedGuardDiesAtTheWaveEndAndAReusedUnitIsLeftAlone()
    {
        using var world = ChallengeWorld();
        var battle = world.Start();
        var challenge = new ChallengeProtectNPC();
        challenge.Setup();
        challenge.Execute();
        var npc = challenge.npc.Item!;
        Assert.Contains(npc, battle.npc);

        // The guard is alive but its task is not finished, so the wave end fails the challenge and
        // kills the guard within the emit.
        EventBus.Emit(GameEvents.WaveClear, 0);
        Assert.True(challenge.Ended);
        Assert.True(npc.state.isDead);

        // A second challenge whose unit went back to its pool and came out for someone else.
        var second = new ChallengeProtectNPC();
        second.Setup();
        second.Execute();
        var reused = second.npc.Item!;
        reused.DoReturnPool(0f);
        world.Host.Step();
        var other = battle.generator!.GenNpc(ChallengeProtectNPC.NpcId)!;
        Assert.Same(reused, other); // the pool handed the same unit out again
        // The object is the same and alive again, yet the handle no longer serves: it follows one
        // use of the unit, not the object. That is what keeps the wave end from killing someone
        // else's unit.
        Assert.False(second.npc.Serves);
        EventBus.Emit(GameEvents.WaveClear, 1);
        Assert.False(other.state.isDead);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TheHeroHoldingTheCircleFillsItAndTheCircleGoesBackToItsPool()
    {
        using var world = ChallengeWorld();
        var battle = world.Start();
        battle.mainCharacter!.gameObject.tag = "Player"; // as the game's hero template has it
        var challenge = new ChallengeSurviveInCircle();
        challenge.Setup();
        challenge.Execute();
        Assert.True(challenge.circle.Serves);
        var circle = challenge.circle.Item!;
        Assert.Equal(System.Numerics.Vector3.Zero, circle.transform.position);
        int before = battle.candies.Count;

        // The hero stands at the centre: 24 half-second steps of 15 degrees fill it.
        Assert.True(world.RunUntil(() => challenge.Ended, 15f));
        // Filling takes 24 times 0.5, or 12 seconds, which leaves three to spare in the limit. The
        // hero is still marked inside, though the challenge's handle has already let the circle
        // go.
        Assert.True(circle.isTriggerPlayer);
        Assert.False(challenge.circle.Serves);
        Assert.Equal(3, battle.candies.Count - before); // three crystals; gold has no pickup
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AChallengeStillWaitingWhenTheBattleEndsLeavesNoListenerAndPlacesNothing()
    {
        using var world = ChallengeWorld();
        var battle = world.Start();
        int listeners = WaveEndListeners();
        var challenge = new ChallengeSurviveInCircle();
        challenge.Setup();
        // The battle ends between Setup and Execute, so the challenge must drop its listener here
        // and Execute must then place no circle.
        EventBus.Emit(GameEvents.FinishGame, true);
        challenge.Execute();
        Assert.Equal(listeners, WaveEndListeners());
        Assert.False(challenge.circle.Serves);
    }
}
