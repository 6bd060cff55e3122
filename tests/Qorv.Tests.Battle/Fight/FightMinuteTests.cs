using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Fight;

/// <summary>A scripted minute of fighting in the developer arena, from a fixed seed.</summary>
public sealed class FightMinuteTests : Records.RecordsTestBase
{
    [Fact]
    public void A_minute_of_fighting_kills_deals_damage_levels_up_and_leaks_nothing()
    {
        using var run = new ArenaRun(seed: 23);
        var demo = UnitArenaDemo.Populate();
        run.CatchTexts();
        var hero = demo.hero!;
        var battle = ModeBaseManager.Instance!;
        int kills = 0, levelUps = 0;
        EventBus.AddListener(GameEvents.EnemyDead, _ => kills++);
        EventBus.AddListener(GameEvents.PlayerLevelUp, _ => levelUps++);
        var lastHealth = new Dictionary<Enemy, float>();
        float damage = 0f;
        int mostStraightBullets = 0;

        // The hero circles the arena's middle with the stick for a minute.
        for (int frame = 0; frame < 3000; frame++)
        {
            float t = frame * 0.02f;
            GameServices.Current.Battle.Stick = frame % 500 < 250 ? new System.Numerics.Vector3(MathF.Cos(t), MathF.Sin(t), 0f) : default;
            run.Host.Step();
            mostStraightBullets = Math.Max(mostStraightBullets, battle.listBullet.OfType<BulletLinearMovement>().Count());
            foreach (var enemy in battle.enemies)
            {
                float now = enemy.CharacterStatController.Health.StatCurrentValue;
                if (lastHealth.TryGetValue(enemy, out var before) && now < before) damage += before - now;
                lastHealth[enemy] = now;
            }
            // A dead enemy leaves the set: count what its last hit took.
            foreach (var (enemy, before) in lastHealth.ToArray())
            {
                if (battle.enemies.Contains(enemy)) continue;
                damage += before;
                lastHealth.Remove(enemy);
            }
        }

        Assert.True(kills >= 10, "kills: " + kills);
        Assert.True(damage > kills * 5f, "damage dealt: " + damage);
        Assert.Equal(kills, demo.drops.drops);
        Assert.True(levelUps > 0, "the hero levels up from its kills");
        Assert.True(DataPlayer.GetModule<PlayerLevelBattle>().GetLevel() >= 0);
        Assert.True(battle.tradeItem!.numberCrystal > 0, "drops pay crystals");
        Assert.True(mostStraightBullets > 0, "the weapons fire straight bullets");
        Assert.True(demo.homingShots > 0 && demo.lobShots > 0);
        Assert.Equal(4, hero.weapons.Count);
        Assert.Contains(run.Texts, t => t.Color == TextColor.Critical);

        // Every live bullet is an active object, and every flying straight bullet has exactly one mover.
        Assert.All(battle.listBullet, b => Assert.True(((BaseBulletMovement)b).gameObject.activeSelf));
        int flying = battle.listBullet.OfType<BulletLinearMovement>().Count(b => b.source is not null);
        Assert.Equal(flying, BulletFlight.Movers.count);

        // The fight stops: enemies leave, and within a bullet's lifetime every bullet and mover is gone.
        demo.enabled = false;
        foreach (var enemy in battle.enemies.ToArray()) PoolManager.Despawn(enemy.gameObject, 0f);
        foreach (var weapon in hero.weapons) weapon.enabled = false;
        battle.isFinishGame = true;
        run.Host.RunFrames((int)((BulletTemplates.LifeSeconds + 0.5f) / 0.02f));
        Assert.Empty(battle.listBullet);
        Assert.Equal(0, BulletFlight.Movers.count);
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
    }
}
