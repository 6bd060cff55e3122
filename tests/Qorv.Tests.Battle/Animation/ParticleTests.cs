/*
 * Checks particle emitters and the pool that recycles them. The emitter tests build one system on
 * a fresh game object, configure it, start it and advance it by hand with Simulate, so the step
 * lengths are exact. The pool tests ask an EffectPool for a named effect and advance the scene
 * through Host, as following and returning happen over frames. New particles appear at the end of
 * the step that emits them, so a first short step usually comes before any timing is counted.
 */
using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Particles;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Tests.Engine;

namespace Qorv.Tests.Animation;

public class ParticleTests : HeadlessTest
{
    /// <summary>
    /// Configure must come before Play, and nothing is emitted until the caller simulates a step.
    /// </summary>
    private static ParticleSystem Emitter(ParticleSettings settings)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Configure(settings, default);
        ps.Play();
        return ps;
    }

    /// <summary>
    /// Both ends of the lifetime range are the same, so all the particles of one burst die together
    /// and the counts need no tolerance.
    /// </summary>
    private static ParticleSettings Burst(int count, float life, int capacity = 32) => new()
    {
        MaxParticles = capacity, Duration = 0.2f, Lifetime = new[] { life, life },
        Bursts = { new ParticleBurst { Time = 0f, Count = count } },
    };

    [Theory]
    // count, lifetime, capacity, steps, particles left, still alive
    [InlineData(10, 0.5f, 32, new[] { 0.1f }, 10, true)]
    [InlineData(10, 0.5f, 32, new[] { 0.1f, 0.3f }, 10, true)]
    // Born at the end of the first step, so a 0.5 s life ends 0.5 s after it.
    [InlineData(10, 0.5f, 32, new[] { 0.1f, 0.3f, 0.15f }, 10, true)]
    [InlineData(10, 0.5f, 32, new[] { 0.1f, 0.3f, 0.25f }, 0, false)]
    // A full array drops the rest of the burst.
    [InlineData(50, 1f, 20, new[] { 0.1f }, 20, true)]
    public void BurstsLiveTheirLifetimeAndThenTheEmitterIsDone(int count, float life, int capacity, float[] steps, int left, bool alive)
    {
        var ps = Emitter(Burst(count, life, capacity));
        foreach (var dt in steps) ps.Simulate(dt);
        Assert.Equal(left, ps.particleCount);
        Assert.Equal(alive, ps.isAlive);
    }

    [Theory]
    // rate per second, duration, loop, seconds simulated in 1/20 s steps, particles emitted
    [InlineData(10f, 1f, false, 1f, 10)]
    [InlineData(10f, 1f, false, 3f, 10)]
    [InlineData(10f, 1f, true, 3f, 30)]
    [InlineData(0f, 1f, true, 3f, 0)]
    public void RateEmitsOverTheEmittersDuration(float rate, float duration, bool loop, float seconds, int emitted)
    {
        // The 99 s lifetime outlasts the run, so the particles still held equal the particles
        // emitted. At rate 10 a 0.05 s step earns half a particle, so the fraction has to carry
        // over between steps for 20 steps to give 10.
        var ps = Emitter(new ParticleSettings { MaxParticles = 100, Rate = rate, Duration = duration, Loop = loop, Lifetime = new[] { 99f } });
        // Counting whole steps keeps float error out of the loop's end: 3 s is 60 steps. Rounding
        // before the cast stops a product just under a whole number from losing a step.
        for (var t = 0; t < (int)MathF.Round(seconds * 20); t++) ps.Simulate(0.05f);
        Assert.Equal(emitted, ps.particleCount);
        Assert.Equal(loop, ps.isEmitting);
    }

    [Fact]
    public void TrailsEmitByDistanceAlongThePathMoved()
    {
        // Zero speed leaves each particle where it was born, so the positions read below are the
        // emission points.
        var ps = Emitter(new ParticleSettings { MaxParticles = 64, RatePerDistance = 10f, Loop = true, Duration = 1f, Lifetime = new[] { 9f }, Speed = new[] { 0f } });
        ps.transform.position = new Vector3(2f, 0f, 0f);
        ps.Simulate(0.1f);
        // Moving 2 units at 10 per unit gives 20 particles, 0.1 apart along the path: the first at
        // 0.1 and the last at 2, not all heaped at the new position.
        Assert.Equal(20, ps.particleCount);
        var xs = ps.particles.ToArray().Select(p => p.Position.X).OrderBy(x => x).ToArray();
        Assert.Equal(0.1f, xs[0], 3);
        Assert.Equal(2f, xs[^1], 3);
    }

    [Fact]
    public void GravityAndDragShapeTheFlight()
    {
        var ps = Emitter(new ParticleSettings
        {
            MaxParticles = 1, Lifetime = new[] { 10f }, Speed = new[] { 4f }, Angle = 0f, Spread = 0f, Gravity = 10f,
            Bursts = { new ParticleBurst { Count = 1 } },
        });
        // This step only gives birth to the particle; the ten steps of 0.1 s after it are then
        // exactly one second of flight.
        ps.Simulate(0.01f);
        for (var i = 0; i < 10; i++) ps.Simulate(0.1f);
        var p = ps.particles[0];
        // Angle 0 without spread fires along +X, and with drag left at its default that speed
        // stays 4. Gravity 10 over 1 s gives -10 on Y.
        Assert.Equal(4f, p.Velocity.X, 3);
        Assert.Equal(-10f, p.Velocity.Y, 3);
        // The exact fall is 5 units; stepping gives 4.5 or 5.5 depending on whether position or
        // velocity is updated first, and the loose bound accepts both.
        Assert.True(p.Position.X > 3.9f && p.Position.Y < -4f);
    }

    [Theory]
    [InlineData(0f, "#FF000080", 255, 0, 0, 128)]
    [InlineData(0.5f, "#FF000080", 128, 0, 128, 192)]
    [InlineData(1f, "#FF000080", 0, 0, 255, 255)]
    [InlineData(0.5f, "#FFFFFF", 255, 255, 255, 255)]
    public void ColourOverLifeBlendsItsKeys(float life, string first, byte r, byte g, byte b, byte a)
    {
        // Two keys sit at the start and end of life. Halfway, alpha runs from 128 to 255, so 191.5
        // rounds to 192, and red 127.5 rounds to 128. A single key holds for the whole life.
        var colors = first == "#FFFFFF" ? new List<string> { first } : new List<string> { first, "#0000FF" };
        var ps = Emitter(new ParticleSettings { Colors = colors });
        Assert.Equal(new Color32(r, g, b, a), ps.ColorAt(life));
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        ParticleSystem Make()
        {
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            // The seed is set before Configure and Play, so the first particle already draws from
            // it. The arrays are compared element by element.
            ps.seed = 7;
            ps.Configure(Burst(5, 1f), default);
            ps.Play();
            ps.Simulate(0.1f);
            return ps;
        }
        Assert.Equal(Make().particles.ToArray(), Make().particles.ToArray());
    }

    [Fact]
    public void SimulationAllocatesNothing()
    {
        var ps = Emitter(new ParticleSettings { MaxParticles = 256, Rate = 200f, Loop = true, Duration = 1f, Lifetime = new[] { 0.5f, 1f }, Gravity = 3f, Drag = 0.5f });
        // One second of warm-up outlasts the longest lifetime, so the measured steps both emit and
        // retire particles. At 200 per second and lives of 0.5 to 1 s, 100 to 200 are alive, below
        // the capacity of 256.
        for (var i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, Allocations.Steady(() => ps.Simulate(1f / 60f)));
        // Guards against passing with an idle emitter, which would allocate nothing either.
        Assert.True(ps.particleCount > 50);
    }

    [Fact]
    public void PooledEffectsGoBackWhenTheirParticlesDieAndAreReused()
    {
        var library = new EffectLibrary(new EffectLibraryData
        {
            Effects = { new EffectDefinition { Name = "hit", Emitters = { Burst(6, 0.2f), Burst(3, 0.4f) } } },
        });
        var pool = new EffectPool(library, SpriteAtlas.Empty);
        var first = pool.Play("hit", new Vector3(1, 2, 0))!;
        Assert.Null(pool.Play("nothing", Vector3.Zero));
        Host.Step(0.1f);
        Assert.True(first.isPlaying);
        Assert.Equal(new Vector3(1, 2, 0), first.transform.position);
        // Another 0.6 s outlasts the longer of the two bursts (0.4 s); the effect goes back only
        // when both emitters are done.
        Host.RunFrames(6, 0.1f);
        Assert.False(first.isPlaying);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(0, pool.Playing);
        var second = pool.Play("hit", Vector3.Zero)!;
        Assert.Same(first, second);
        Assert.Equal(1, pool.Created);
        Host.Step(0.05f);
        // 6 + 3 particles: both emitters of the reused copy start afresh, with nothing left from
        // the first play.
        Assert.Equal(9, second.GetComponent<PooledEffect>()!.systems.Sum(s => s.particleCount));
    }

    [Fact]
    public void ALoopingVisualStaysUntilDespawnedAndThenIsReused()
    {
        var library = new EffectLibrary(new EffectLibraryData
        {
            Effects = { new EffectDefinition { Name = "effect_stun", Emitters = { new ParticleSettings { Loop = true, Duration = 0.5f, Rate = 10f, Lifetime = new[] { 0.5f } } } } },
        });
        var pool = new EffectPool(library, SpriteAtlas.Empty);
        var stun = pool.Play("effect_stun", Vector3.Zero)!;
        // Six seconds are twelve durations of 0.5 s, so a looping effect does not return by
        // itself.
        Host.RunFrames(120, 0.05f);
        Assert.True(stun.isPlaying);
        stun.Despawn();
        Assert.False(stun.isPlaying);
        Assert.False(stun.gameObject.activeSelf);
        // A second Despawn on a returned effect must change nothing; the playing count stays at 0
        // and does not go negative.
        stun.Despawn();
        Assert.Equal(0, pool.Playing);
        Assert.Same(stun, pool.Play("effect_stun", Vector3.Zero));
        // Despawn does not wait for live particles, so the reused copy must have dropped them
        // before its next first step.
        Assert.Equal(0, stun.GetComponent<PooledEffect>()!.systems[0].particleCount);
    }

    [Fact]
    public void ACopyDestroyedWhilePlayingIsReplacedNotReused()
    {
        var library = new EffectLibrary(new EffectLibraryData
        {
            Effects = { new EffectDefinition { Name = "hit", Emitters = { Burst(4, 0.2f) } } },
        });
        var pool = new EffectPool(library, SpriteAtlas.Empty);
        var first = pool.Play("hit", Vector3.Zero)!;
        Qorv.Engine.Scene.EngineObject.Destroy(first.gameObject);
        Host.Step(0.05f);
        // A destroyed copy never came back through Despawn, yet it must leave the playing count
        // and not be handed out again, hence the second creation.
        Assert.Equal(0, pool.Playing);
        var second = pool.Play("hit", Vector3.Zero)!;
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.Created);
    }

    [Fact]
    public void AFollowingTrailStopsWhenItsTargetGoesAndIsReturnedAfterItsLastParticle()
    {
        var library = new EffectLibrary(new EffectLibraryData
        {
            Effects = { new EffectDefinition { Name = "trail", Emitters = { new ParticleSettings { Loop = true, Duration = 1f, Rate = 30f, Lifetime = new[] { 0.3f } } } } },
        });
        var pool = new EffectPool(library, SpriteAtlas.Empty);
        var bullet = new GameObject("bullet");
        var trail = pool.Play("trail", Vector3.Zero, follow: bullet.transform)!;
        bullet.transform.position = new Vector3(3, 0, 0);
        Host.Step(0.1f);
        Assert.Equal(3f, trail.transform.position.X);
        // Deactivating the target counts as its going. The looping emitter then stops emitting,
        // but the trail stays out while its particles, which live 0.3 s, fade; five more frames of
        // 0.1 s outlast them.
        bullet.SetActive(false);
        Host.Step(0.1f);
        Assert.True(trail.isPlaying);
        Host.RunFrames(5, 0.1f);
        Assert.False(trail.isPlaying);
    }
}
