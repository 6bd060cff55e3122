using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Particles;
using Qorv.Engine.Scene;
using Qorv.Tests.Flow;
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Units;

/// <summary>The hero's running smoke and its level-up effect in a running battle.</summary>
public sealed class HeroLookTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A real effect pool whose smoke emits steadily, so a test sees particles come and go.</summary>
    private sealed class PoolFx : IBattleFx
    {
        public readonly EffectPool pool = new(new EffectLibrary(new EffectLibraryData
        {
            Effects = { new EffectDefinition { Name = "smoke", Emitters = { new ParticleSettings { Loop = true, Duration = 1f, Rate = 40f, Lifetime = [2f] } } } },
        }), SpriteAtlas.Empty);
        public readonly List<(string Name, Vector3 At)> played = new();

        public void Play(string name, Vector3 position, float degrees) => played.Add((name, position));

        public PooledEffect? Follow(string name, Transform follow) => pool.Play(name, follow.position, 0f, follow);
    }

    [Fact]
    public void The_hero_trails_its_smoke_and_a_cleared_wave_clears_it()
    {
        var fx = new PoolFx();
        GameServices.Current.BattleEffects = fx;
        var hero = (Hero)world.Start().mainCharacter!;
        // The hero of the first battle may have been made before the pool was installed: its next showing takes it.
        hero.gameObject.SetActive(false);
        hero.gameObject.SetActive(true);
        var smoke = hero.smoke!;
        Assert.Same(hero.transform, smoke.follow);
        world.Host.RunFrames(10);
        Assert.True(smoke.systems.Sum(s => s.particleCount) > 0);

        hero.WaveClear();
        Assert.Equal(0, smoke.systems.Sum(s => s.particleCount));
        Assert.True(smoke.isPlaying);
    }

    [Fact]
    public void A_level_up_places_the_level_up_object_at_the_hero()
    {
        var fx = new PoolFx();
        GameServices.Current.BattleEffects = fx;
        var hero = (Hero)world.Start().mainCharacter!;
        hero.transform.position = new Vector3(1.5f, -2f, 0f);
        hero.EarnExp(100000);
        // The placed object plays its effect at its next frame, where it was put.
        world.Host.Step();
        Assert.Contains((Hero.LevelUpFx, new Vector3(1.5f, -2f, 0f)), fx.played);
    }
}
