/*
 * Exercises status effects on a unit: stuns, freezes, damage over time, slows and spreads, with
 * the visuals and texts they show. Many tests load hit records on an attacker through Pair and
 * Hit, call the victim's RunHitFrom with that attacker, step time with Frames, then read the
 * victim's flags, stats and hit list. The constructor puts FakeFx and FakeTexts into the shared
 * GameServices, so what the effects attach or print lands in lists the tests compare. The order
 * matters: a hit takes hold first, and ticks and expiry need frames after it.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using P = Qorv.Data.EnumBase.EffectParam;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

/// <summary>A battle effect pool that keeps what is attached, so a test sees which status visuals a unit shows.</summary>
internal sealed class FakeFx : IBattleFx
{
    /// <summary>
    /// Holds one entry per visual still attached, in order of attachment, so a unit that wrongly
    /// got two visuals of one name shows up as two equal entries.
    /// </summary>
    public readonly List<string> Live = new();
    private int serial;

    public void Play(string name, Vector3 position, float degrees) { }

    public StatusVisual Attach(string name, Transform anchor)
    {
        Live.Add(name);
        // The handle carries the name as its effect object, which Detach reads back, and a number
        // that rises from 1, so two handles of one name carry different numbers.
        return new StatusVisual(name, ++serial);
    }

    /// <summary>
    /// Removes one entry of the handle's name and ignores a name that is not in the list. The cast
    /// holds for handles made by Attach above, whose effect is a string.
    /// </summary>
    public void Detach(StatusVisual visual) => Live.Remove((string)visual.Effect!);
}

internal sealed class FakeTexts : IFloatingTextSink
{
    public readonly List<(string Text, TextColor Color)> Shown = new();
    /// <summary>
    /// Drops the position and the critical flag, so tests can compare text and colour alone.
    /// </summary>
    public void Show(Vector3 worldPosition, string text, TextColor color, bool isCritical) => Shown.Add((text, color));
}

public class StatusEffectTests : AbilityFixture
{
    private readonly FakeFx fx = new();
    private readonly FakeTexts texts = new();

    /// <summary>
    /// The fixture's constructor has already run here, so these assignments replace whatever it put
    /// in the two services. xUnit builds a new instance for each test case, so both lists start
    /// empty.
    /// </summary>
    public StatusEffectTests()
    {
        GameServices.Current.BattleEffects = fx;
        GameServices.Current.Battle.Texts = texts;
    }

    /// <summary>
    /// Effect parameters are floats, so a stat is passed as the number of its enum value.
    /// </summary>
    private static float F(StatType s) => (float)s;

    /// <summary>
    /// The records go on the attacker because RunHitFrom, called on the victim, takes the hit
    /// effects from the unit passed to it. The victim is loaded with no records of its own.
    /// </summary>
    private static (FakeUnit Victim, FakeUnit Attacker) Pair(params EffectData[] hitRecords)
    {
        var attacker = new FakeUnit(CharacterType.Weapon);
        attacker.Load(hitRecords);
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.Load();
        return (victim, attacker);
    }

    /// <summary>
    /// The false is the flag that the independent stun tests set to true. With it off, a repeated
    /// hit works on the instance already running, as the bleed and burn tests expect.
    /// </summary>
    private static EffectData Hit(EffectID id, params (P, float)[] ps) => Record(id, TriggerType.Hit, false, ps);

    // ---- visuals and texts ----

    [Theory]
    [InlineData(RequireViewType.Mul, "x7")]
    [InlineData(RequireViewType.Add, "+7")]
    [InlineData(RequireViewType.Div, ":7")]
    [InlineData(RequireViewType.Sub, "- 7")]
    [InlineData(RequireViewType.None, "7")]
    public void TextsCarryTheirOperatorsSign(RequireViewType op, string shown)
    {
        // Sub is the one sign followed by a space, and None leaves the text as it came.
        new FakeUnit().VisualEffect.ShowTextEffect("7", op, TextColor.Effect, false);
        Assert.Equal((shown, TextColor.Effect), Assert.Single(texts.Shown));
    }

    [Fact]
    public void AUnitWithoutATextAnchorShowsNothingAndSaysSoOnce()
    {
        var visuals = new CharacterVisualEffect(null, null, null);
        var warnings = new List<string>();
        var sink = Qorv.Engine.Diagnostics.Log.Sink;
        // Counts only lines about the text anchor and passes each line on to the former sink, so
        // other log output neither upsets the count nor gets lost.
        Qorv.Engine.Diagnostics.Log.Sink = (level, line) => { if (line.Contains("text anchor")) warnings.Add(line); sink(level, line); };
        visuals.ShowTextEffect("5", RequireViewType.None, TextColor.Default, false);
        visuals.ShowTextEffect("5", RequireViewType.None, TextColor.Default, false);
        // The sink is static, so it is put back before the assertions; a failing one would
        // otherwise leave this wrapper in place for later tests.
        Qorv.Engine.Diagnostics.Log.Sink = sink;
        Assert.Empty(texts.Shown);
        Assert.Single(warnings);
    }

    /// <summary>
    /// The cast value 9 must come out white like Default instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(TextColor.Critical, 0x47, 0xFF, 0x12)]
    [InlineData(TextColor.SubHealth, 0xFF, 0x59, 0x12)]
    [InlineData(TextColor.Effect, 0x12, 0x95, 0xFF)]
    [InlineData(TextColor.Default, 255, 255, 255)]
    [InlineData((TextColor)9, 255, 255, 255)]
    public void TextColours(TextColor color, int r, int g, int b)
    {
        var c = CharacterVisualEffect.GetTextColor(color);
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
    }

    [Fact]
    public void AStaleStatusHandleTakesNothingFromItsCopysNextPlay()
    {
        // The emitter loops, so when isPlaying turns false below it is because of a Detach and not
        // because the effect ran out.
        var library = new Qorv.Engine.Particles.EffectLibrary(new Qorv.Engine.Particles.EffectLibraryData
        {
            Effects = { new Qorv.Engine.Particles.EffectDefinition { Name = "effect_stun", Emitters = { new Qorv.Engine.Particles.ParticleSettings { Loop = true, Duration = 0.5f, Rate = 10f, Lifetime = new[] { 0.5f } } } } },
        });
        BattleArt.Install(Qorv.Engine.Animation.RigLibrary.Empty, Qorv.Engine.Atlas.SpriteAtlas.Empty, library);
        // Must be read after Install, which puts the real pool where the constructor had put
        // FakeFx; the casts to PooledEffect below rely on that.
        var pool = GameServices.Current.BattleEffects!;
        var head = new GameObject("head").transform;
        var first = pool.Attach("effect_stun", head);
        pool.Detach(first);
        var second = pool.Attach("effect_stun", head);
        Assert.Same(first.Effect, second.Effect);           // the same copy, played again
        // Both handles point at one effect object, so the pool has to tell them apart by more than
        // that object, or this second Detach of the old handle would stop the newer play.
        pool.Detach(first);
        Assert.True(((Qorv.Engine.Particles.PooledEffect)second.Effect!).isPlaying);
        pool.Detach(second);
        Assert.False(((Qorv.Engine.Particles.PooledEffect)second.Effect!).isPlaying);
        // A name the library lacks yields a handle that is not shown, not an exception.
        Assert.False(pool.Attach("effect_unknown", head).IsShown);
    }

    /// <summary>
    /// The second hit lands 0.1 s into the first 0.5 s stun, so even counted afresh it is over by
    /// 0.6 s, and the frames run to 0.8 s. Comparing the whole list also catches a second visual
    /// attached beside the first.
    /// </summary>
    [Fact]
    public void AStunTwiceShowsOneVisualThatGoesWithTheLastStun()
    {
        var (victim, attacker) = Pair(Hit(EffectID.Stun, (P.Duration, 0.5f)));
        victim.EffectController.RunHitFrom(attacker);
        Frames(1, 0.1f);
        victim.EffectController.RunHitFrom(attacker);
        Frames(1, 0.1f);
        Assert.Equal(new[] { "effect_stun" }, fx.Live);
        Assert.True(victim.Held && victim.RotationLocked);
        Frames(6, 0.1f);
        Assert.Empty(fx.Live);
        Assert.False(victim.Held || victim.RotationLocked || victim.IsLockMove);
    }

    /// <summary>
    /// Shares the Held flag with the stun but nothing else: rotation stays free and no visual is
    /// attached. A 0.3 s freeze is checked at 0.1 s and again at 0.4 s.
    /// </summary>
    [Fact]
    public void AFreezeHoldsTheUnitWithoutAVisualOrATurningLock()
    {
        var (victim, attacker) = Pair(Hit(EffectID.Freeze, (P.Duration, 0.3f)));
        victim.EffectController.RunHitFrom(attacker);
        Frames(1, 0.1f);
        Assert.True(victim.Held);
        Assert.False(victim.RotationLocked);
        Assert.Empty(fx.Live);
        Frames(3, 0.1f);
        Assert.False(victim.Held);
    }

    [Fact]
    public void ADeadUnitEndsItsStunAtOnceAndGetsNoNewVisual()
    {
        var (victim, attacker) = Pair(Hit(EffectID.Stun, (P.Duration, 5f)));
        victim.EffectController.RunHitFrom(attacker);
        Frames(1, 0.1f);
        // Only 0.2 s of the 5 s stun have passed at the checks below, so the release can only come
        // from the death. One frame is allowed for the effect to see the flag.
        victim.IsDead = true;
        Frames(1, 0.1f);
        Assert.False(victim.Held);
        Assert.Empty(fx.Live);
        // Built directly, apart from the victim: Burning attaches its visual, while Freeze has
        // none and leaves the list at one entry.
        var visuals = new CharacterVisualEffect(null, new GameObject("t").transform, new GameObject("h").transform);
        visuals.ExecuteEffectVisual(EffectID.Burning);
        Assert.Equal(new[] { "effect_burning" }, fx.Live);
        visuals.ExecuteEffectVisual(EffectID.Freeze);
        Assert.Single(fx.Live);
    }

    /// <summary>
    /// At 0.4 s the 0.25 s stun is over and the other has 0.6 s left, yet Held is already false.
    /// Independent stuns do not count their holds, so the first to end clears the flag for both.
    /// </summary>
    [Fact]
    public void TwoIndependentStunsLetGoWhenTheFirstEnds()
    {
        var stun = Record(EffectID.Stun, TriggerType.Hit, true, (P.Duration, 0.25f));
        var longer = Record(EffectID.Stun, TriggerType.Hit, true, (P.Duration, 1f));
        var (victim, attacker) = Pair(stun, longer);
        victim.EffectController.RunHitFrom(attacker);
        Frames(4, 0.1f);
        Assert.False(victim.Held);
    }

    // A unit stunned again and again all battle keeps the instances it had running at once, not one per stun.
    [Fact]
    public void AnIndependentStunThatEndedTakesTheNextStun()
    {
        // Each round takes 0.4 s, twice the stun's length. An ended instance stays in the list, so
        // a count of one after five rounds means each hit reused it; a new instance per hit would
        // leave five.
        var (victim, attacker) = Pair(Record(EffectID.Stun, TriggerType.Hit, true, (P.Duration, 0.2f)));
        for (int i = 0; i < 5; i++)
        {
            victim.EffectController.RunHitFrom(attacker);
            Frames(1, 0.1f);
            Assert.True(victim.Held);
            Frames(3, 0.1f);
            Assert.False(victim.Held);
        }
        Assert.Single(victim.EffectController.GetListEffect(EffectID.Stun)!);
    }

    [Fact]
    public void ADisabledUnitLetsGoAndDropsItsVisuals()
    {
        // Both effects have 5 s to run and only 0.1 s passes, so whatever is gone after Disable
        // was removed by it. MoveSpeed at 0 shows that the slow's modifier went as well as its
        // visual.
        var (victim, attacker) = Pair(Hit(EffectID.Stun, (P.Duration, 5f)), Hit(EffectID.Slow, (P.Number, -10), (P.Cap, -30), (P.Duration, 5f)));
        victim.EffectController.RunHitFrom(attacker);
        Frames(1, 0.1f);
        Assert.Equal(2, fx.Live.Count);
        victim.Disable();
        Assert.Empty(fx.Live);
        Assert.False(victim.Held);
        Assert.Equal(0f, victim.Stat(StatType.MoveSpeed));
    }

    // ---- damage over time ----

    [Theory]
    // tick, number, stat div, attacker stat: tick times (s, from the first frame) and damage per tick
    [InlineData(0.5f, 4f, 0, 10f, 4, 13f)]   // 3 + 10 / 1
    [InlineData(0.5f, 4f, 3, 10f, 4, 6f)]    // 3 + floor(10 / 3)
    [InlineData(1f, 2f, 2, 5f, 2, 5f)]       // 3 + floor(2.5)
    public void ABleedTicksFromItsFirstFrameForTickTimesNumber(float tick, float number, int div, float stat, int ticks, float each)
    {
        // A bleed lasts tick times number, here 0.5 × 4 = 2 s. Each tick deals Damage plus the
        // attacker's stat divided by NumberStatDiv and rounded down, so 3 + floor(10 / 3) = 6; a
        // divisor of 0 counts as 1 and gives 13.
        var (victim, attacker) = Pair(Hit(EffectID.Bleed, (P.Damage, 3), (P.Number, number), (P.Tick, tick), (P.StatType, F(StatType.BaseDamage)), (P.NumberStatDiv, div)));
        attacker.SetStat(StatType.BaseDamage, stat);
        victim.EffectController.RunHitFrom(attacker);
        Frames(1, 0.1f);
        Assert.Equal(new[] { $"fixed {each}" }, victim.Hits);
        Frames(100, 0.1f);
        Assert.Equal(Enumerable.Repeat($"fixed {each}", ticks), victim.Hits.Take(ticks));
        // Steps of 0.1 s do not add up exactly to the end of the run, so one more tick at that
        // edge is accepted.
        Assert.InRange(victim.Hits.Count, ticks, ticks + 1);
        Assert.Empty(fx.Live);
    }

    [Fact]
    public void ASecondBleedRaisesTheTicksWithoutLengtheningEvenWhenItsRollFails()
    {
        var bleed = Hit(EffectID.Bleed, (P.Chance, 0), (P.Damage, 3), (P.Number, 4), (P.Tick, 0.5f));
        var (victim, attacker) = Pair(bleed);
        victim.EffectController.RunHitFrom(attacker);      // the first application is never rolled
        Frames(1, 0.1f);
        victim.EffectController.RunHitFrom(attacker);      // rolled at 0: fails, yet the damage grows
        Frames(6, 0.1f);
        // The second hit adds its own 3 to the running damage, so the next tick deals 6 although
        // the roll failed.
        Assert.Equal(new[] { "fixed 3", "fixed 6" }, victim.Hits);
        Frames(15, 0.1f);                                   // the run ends 2 s after it started
        // Taken at 2.2 s. A second hit that added its own 2 s to the run would keep ticking
        // through the 20 frames that follow and change the count.
        int after = victim.Hits.Count;
        Frames(20, 0.1f);
        Assert.Equal(after, victim.Hits.Count);
        Assert.InRange(after, 4, 5);
    }

    [Fact]
    public void ABurnFromAFastBurnerTicksTwiceAsOftenAndKeepsThatPace()
    {
        var burn = Hit(EffectID.Burning, (P.Damage, 2), (P.Number, 3), (P.Tick, 1f));
        var fast = new FakeUnit(CharacterType.Weapon);
        // BurningFast sits on the attacker as a Start effect, so the pace of a burn is decided by
        // who lights it.
        fast.Load(burn, Record(EffectID.BurningFast, TriggerType.Start, false));
        var slow = new FakeUnit(CharacterType.Weapon);
        slow.Load(burn);
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.Load();

        victim.EffectController.RunHitFrom(fast);
        var instance = (EffectBurning)victim.EffectController.GetListEffect(EffectID.Burning)![0];
        // The tick is halved from 1 s to 0.5 s and the duration follows, 3 × 0.5 = 1.5 s, so the
        // burn keeps its three ticks and deals them in half the time.
        Assert.Equal((0.5f, 1.5f), (instance.tick, instance.duration));
        victim.EffectController.RunHitFrom(slow);
        // The slow burner's own values, a 1 s tick over 3 s, must not replace those of the running
        // burn.
        Assert.Equal((0.5f, 1.5f), (instance.tick, instance.duration));
        Frames(1, 0.1f);
        Assert.Equal(new[] { "effect_burning" }, fx.Live);
        Frames(20, 0.1f);
        Assert.Empty(fx.Live);
    }

    [Fact]
    public void PoisonAddsTheAttackersWholeStat()
    {
        // The stat is added without rounding, 1 + 2.5 = 3.5, where the rounding of a bleed would
        // give 3.
        var (victim, attacker) = Pair(Hit(EffectID.Poison, (P.Damage, 1), (P.Number, 2), (P.Tick, 0.5f), (P.StatType, F(StatType.BaseDamage))));
        attacker.SetStat(StatType.BaseDamage, 2.5f);
        victim.EffectController.RunHitFrom(attacker);
        Frames(1, 0.1f);
        Assert.Equal(new[] { "fixed 3.5" }, victim.Hits);
        Assert.Equal(new[] { "effect_poison" }, fx.Live);
    }

    // ---- slow ----

    [Theory]
    // cap: move speed after each of four hits
    [InlineData(-30f, new[] { -10f, -20f, -30f, -30f })]
    [InlineData(-25f, new[] { -10f, -20f, -30f, -30f })]
    [InlineData(-10f, new[] { -10f, -10f, -10f, -10f })]
    public void ASlowDeepensPerHitUntilItPassesItsCap(float cap, float[] speeds)
    {
        // A hit deepens the slow while the total is still above the cap, and the step is not
        // trimmed. With a cap of -25 the third hit finds -20 and goes to -30, past the cap; the
        // fourth finds -30 and adds nothing.
        var (victim, attacker) = Pair(Hit(EffectID.Slow, (P.Number, -10), (P.Cap, cap), (P.Duration, 1f)));
        foreach (var speed in speeds)
        {
            victim.EffectController.RunHitFrom(attacker);
            Assert.Equal(speed, victim.Stat(StatType.MoveSpeed));
        }
        Frames(1, 0.1f);
        Assert.Equal(new[] { "effect_slow" }, fx.Live);
        Frames(12, 0.1f);
        Assert.Equal(0f, victim.Stat(StatType.MoveSpeed));
        Assert.Empty(fx.Live);
        // Once expired, the slow starts again from one step instead of resuming its former depth.
        victim.EffectController.RunHitFrom(attacker);
        Assert.Equal(-10f, victim.Stat(StatType.MoveSpeed));
    }

    // ---- spreads ----

    [Fact]
    public void ABurnSpreadsFromTheLastAttackerToTheOwnersNeighboursOnly()
    {
        var burn = Hit(EffectID.Burning, (P.Damage, 1), (P.Number, 1), (P.Tick, 1f));
        var spread = Hit(EffectID.BurningSpread, (P.Radius, 3f));
        var (victim, attacker) = Pair(burn, spread);
        var near = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(1, 0, 0) };
        var far = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(9, 0, 0) };
        near.Load();
        far.Load();
        // The list holds the victim itself too, and far, 9 along the x axis, lies outside the
        // spread's radius of 3.
        attacker.Around.AddRange(new IAbilityUnit[] { victim, near, far });

        victim.EffectController.RunHitFrom(attacker);      // never hit before: nobody to spread from
        Frames(2, 0.02f);
        Assert.Null(near.EffectController.GetListEffect(EffectID.Burning));

        // Set by hand because the spread starts from the unit's last attacker; without it the
        // second hit would spread no more than the first.
        victim.LastAttacker = attacker;
        victim.EffectController.RunHitFrom(attacker);
        Frames(2, 0.02f);
        Assert.NotNull(near.EffectController.GetListEffect(EffectID.Burning));
        Assert.Null(far.EffectController.GetListEffect(EffectID.Burning));
        Assert.Single(victim.EffectController.GetListEffect(EffectID.Burning)!);
    }

    /// <summary>
    /// Two applications of -5 give -10, and the five later frames must add none. All seven frames
    /// take 0.14 s, well inside the slow's 1 s, so the value read is still in force.
    /// </summary>
    [Fact]
    public void ASlowSpreadSlowsTheNeighboursWhileItsMomentLasts()
    {
        var slow = Hit(EffectID.Slow, (P.Number, -5), (P.Cap, -50), (P.Duration, 1f));
        var spread = Hit(EffectID.SlowSpread, (P.Radius, 3f));
        var (victim, attacker) = Pair(spread, slow);
        var near = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(1, 0, 0) };
        near.Load();
        attacker.Around.AddRange(new IAbilityUnit[] { victim, near });
        victim.EffectController.RunHitFrom(attacker);
        Frames(2, 0.02f);                                   // two frames inside the moment: two applications
        Frames(5, 0.02f);
        Assert.Equal(-10f, near.Stat(StatType.MoveSpeed));
    }

    // ---- a crowd ----

    [Fact]
    public void ACrowdBurningPoisonedAndSlowedTicksWithoutAllocating()
    {
        var attacker = new FakeUnit(CharacterType.Weapon);
        // The huge numbers keep all three effects running throughout: the burn alone lasts 10000 ×
        // 0.25 = 2500 s, against at most 16 s of frames.
        attacker.Load(
            Hit(EffectID.Burning, (P.Damage, 1), (P.Number, 10000), (P.Tick, 0.25f)),
            Hit(EffectID.Poison, (P.Damage, 1), (P.Number, 10000), (P.Tick, 0.3f)),
            Hit(EffectID.Slow, (P.Number, -1), (P.Cap, -50), (P.Duration, 10000)));
        var crowd = new FakeUnit[300];
        for (int i = 0; i < crowd.Length; i++)
        {
            // Recording is off because a growing list of hit texts would itself allocate.
            crowd[i] = new FakeUnit(CharacterType.Enemy) { RecordHits = false };
            crowd[i].Load();
            crowd[i].EffectController.RunHitFrom(attacker);
        }
        void Frame(int n)
        {
            // One in ten units is hit again each frame: its burn and poison restart, its slow deepens.
            for (int u = n % 10; u < crowd.Length; u += 10) crowd[u].EffectController.RunHitFrom(attacker);
            Frames(1, 1f / 60f);
        }
        // Warms up for 4 s, so each effect has ticked and each unit has been hit again before
        // memory is measured.
        for (int n = 0; n < 240; n++) Frame(n);
        // The fewest of a few rounds: the runtime's own one-off work (a method compiled again) is not the effects'.
        int frame = 0;
        // After the warm-up a unit has taken 1 + 24 = 25 hits and after the first measured round
        // 49, so that round still covers slows that deepen towards their cap of -50.
        Assert.Equal(0, Qorv.Tests.Animation.Allocations.Steady(() => Frame(frame++), stepsPerRound: 240, rounds: 3));
        // Three visuals for each of 300 units: the repeated hits attached no more.
        Assert.Equal(900, fx.Live.Count);
    }
}
