/*
 * Checks the character actions that shoot, using a bullet source that records bullets instead of
 * flying them. The constructor installs that source and a fixed random value, then sets up a
 * shooter with an enemy as its target. Tests build an action with Make and call DoAction directly,
 * or cast it through a unit's SkillController, and then inspect the bullets in Made. A hit happens
 * only when a test calls Touch, after which the victim's Hits tells which kind of damage arrived.
 * Time passes through Step or Frames.
 */
using Qorv.Tests.App;
using System.Numerics;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

public class ShootActionTests : AbilityFixture
{
    private readonly FakeBulletSource bullets = new();
    private readonly FakeUnit shooter;
    private readonly FakeUnit enemy;

    public ShootActionTests()
    {
        GameServices.Current.Battle.BulletSource = bullets;
        Draws.Use(new ScriptedRandom(0.5f));
        shooter = new FakeUnit(CharacterType.Weapon);
        // The offset (3, 4) has length 5, so the direction to the enemy is exactly (0.6, 0.8),
        // which the aimed shot is compared with.
        enemy = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(3, 4, 0), Side = shooter };
        shooter.Target = enemy;
    }

    /// <summary>
    /// Sets an action up for the shared shooter, as a skill's configuration would. The order of the
    /// pairs is kept, which matters when a parameter occurs twice, and no pairs give an empty
    /// array, not null.
    /// </summary>
    private T Make<T>(params (EnumBase.ActionParam, float)[] ps) where T : CharacterAction, new()
    {
        var action = new T();
        action.SetupInfo(shooter, ps.Select(p => new ActionParamConfig { param = p.Item1, value = p.Item2 }).ToArray());
        return action;
    }

    /// <summary>
    /// Neighbouring bullets are one spread apart and the fan is centred on 0: bullet i gets (i - (n
    /// - 1) / 2) x spread. Two bullets at 20 therefore go to -10 and 10, with none in the middle.
    /// </summary>
    [Theory]
    [InlineData(3, 10f, new[] { -10f, 0f, 10f })]
    [InlineData(1, 25f, new[] { 0f })]
    [InlineData(0, 25f, new[] { 0f })] // below 1 still fires one
    [InlineData(2, 20f, new[] { -10f, 10f })]
    public void ShootFansAroundTheFacing(int number, float spread, float[] angles)
    {
        shooter.SetStat(StatType.NumberBullet, number);
        shooter.SetStat(StatType.BulletSpread, spread);
        // One volley only, so that the bullets in Made all belong to a single fan.
        shooter.SetStat(StatType.MultiShoot, 1);
        shooter.SetStat(StatType.Piercing, 2);
        Make<ShootAction>().DoAction();
        Assert.Equal(angles, bullets.Made.Select(b => MathF.Round(b.Rotation, 3)).ToArray());
        Assert.All(bullets.Made, b => Assert.Equal((0, 0, 2), b.Projectile));
    }

    [Fact]
    public void VolleysFollowOnGameTimeAfterTheCastEnds()
    {
        shooter.SetStat(StatType.MultiShoot, 2);
        var unit = new FakeUnit(CharacterType.Weapon, Skill(ActionType.Shoot, (EnumBase.ActionParam.Cooldown, 1)));
        unit.SetStat(StatType.MultiShoot, 2);
        unit.Target = enemy;
        // The enemy was set up against the shared shooter, but here another unit fires, so its
        // side has to point to that one.
        enemy.Side = unit;
        unit.Load();
        var c = unit.SkillController;
        c.CastSkill();
        // The first volley leaves within the cast itself, before any frame has passed.
        Assert.Single(bullets.Made);
        Assert.False(c.isCastSkill);       // free again right after the first volley
        Assert.Equal(1, unit.Idles);
        Frames(3, 0.01f, paused: true);
        // Paused frames do not bring the second volley nearer, unlike timed effects, which run on
        // through a pause.
        Assert.Single(bullets.Made);
        Frames(5, 0.01f);
        // Within 0.05 s of unpaused time the second volley is out, and the count of 2 shows that
        // no third follows.
        Assert.Equal(2, bullets.Made.Count);
    }

    [Fact]
    public void NoTargetOrNoVolleyFiresNothing()
    {
        shooter.SetStat(StatType.MultiShoot, 0);
        Make<ShootAction>().DoAction();
        Assert.Empty(bullets.Made);
        // Volleys are allowed again, so that the missing target is the only reason left for firing
        // nothing.
        shooter.SetStat(StatType.MultiShoot, 1);
        shooter.Target = null;
        Make<ShootAction>().DoAction();
        Assert.Empty(bullets.Made);
    }

    [Fact]
    public void ShootAroundSweepsAndEndsOneDelayAfterTheLastBullet()
    {
        var action = Make<ShootAroundAction>((EnumBase.ActionParam.Count, 5), (EnumBase.ActionParam.Number, 20), (EnumBase.ActionParam.Time, 0.1f));
        var unit = shooter;
        var c = unit.SkillController;
        // DoAction is called without CastSkill, so the test raises the casting flag itself; only
        // then can it see the sweep lower it.
        c.isCastSkill = true;
        action.DoAction();
        // The first bullet leaves in DoAction and the other four at 0.1 s intervals, up to 0.4 s.
        // Half steps of 0.05 s show that time adds up across calls.
        for (int i = 0; i < 4; i++) { action.Step(0.05f); action.Step(0.05f); }
        Assert.True(c.isCastSkill);
        Assert.Equal(5, bullets.Made.Count);
        // Turns the directions back into degrees. Five bullets 20 degrees apart, centred on 0, run
        // from -40 to 40; the enemy's own direction, about 53 degrees, plays no part.
        var angles = bullets.Made.Select(b => MathF.Round(MathF.Atan2(b.Direction.Y, b.Direction.X) * 180f / MathF.PI, 2)).ToArray();
        Assert.Equal(new[] { -40f, -20f, 0f, 20f, 40f }, angles);
        // the sweep ends 0.1 s after the last bullet, which went out at 0.4 s
        action.Step(0.09f);
        Assert.True(c.isCastSkill);
        action.Step(0.01f);
        Assert.False(c.isCastSkill);
        Assert.Equal(5, bullets.Made.Count);
    }

    [Fact]
    public void ShootAroundHitsEnemiesOnlyWithoutHitEffects()
    {
        var action = Make<ShootAroundAction>((EnumBase.ActionParam.Count, 1));
        action.DoAction();
        var bullet = bullets.Made[0];
        // Neither a unit of another kind nor a touch without a unit may use the bullet up; it has
        // to stay active for the enemy that follows.
        bullet.Touch(new FakeUnit(CharacterType.Weapon));
        bullet.Touch(null);
        Assert.True(bullet.IsActive);
        bullet.Touch(enemy);
        Assert.Equal(new[] { "plain 1" }, enemy.Hits);
        Assert.False(bullet.IsActive);
    }

    /// <summary>
    /// The damage is the flat part plus a percentage of the chosen stat, rounded down: 10 + 15 x 50
    /// / 100 = 17.5 gives 17. At 0 percent the stat of 99 adds nothing and 3 remains.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f, 15f, "fixed 17")]  // floor of 17.5
    [InlineData(0f, 100f, 8f, "fixed 8")]
    [InlineData(3f, 0f, 99f, "fixed 3")]
    public void FilteredShotDealsFixedDamage(float damage, float percent, float stat, string expected)
    {
        shooter.SetStat(StatType.RangedDamage, stat);
        var action = Make<ShootDamageFilterAction>((EnumBase.ActionParam.Damage, damage), (EnumBase.ActionParam.Percent, percent), (EnumBase.ActionParam.StatDamageAffect, (float)StatType.RangedDamage));
        action.DoAction();
        var bullet = bullets.Made[0];
        Assert.Same(bullet, action.currentBullet);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), bullet.Direction);
        bullet.Touch(enemy);
        Assert.Equal(new[] { expected }, enemy.Hits);
    }

    [Fact]
    public void SilencingShotDamagesAndSilencesTheVictimForItsDuration()
    {
        var seen = new List<object?>();
        // Listens before the shot lands, so that the silence announced by the hit is caught.
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.SilenceSkillActive, seen.Add);
        var hero = new FakeUnit(CharacterType.Hero, Skill(ActionType.Shoot)) { Side = shooter };
        hero.Load();
        shooter.Target = hero;
        var action = Make<SilenceAction>((EnumBase.ActionParam.Duration, 1.5f), (EnumBase.ActionParam.Damage, 2), (EnumBase.ActionParam.StatDamageAffect, 0));
        action.DoAction();
        bullets.Made[0].Touch(hero);
        Assert.Equal(new[] { "stat 2 BaseDamage" }, hero.Hits);
        Assert.True(hero.IsSilence);
        Assert.False(hero.SkillController.CanAttack());
        Assert.Equal(1.5f, ((SkillSilence)Assert.Single(seen)!).Seconds);
        // Fifteen frames of 0.1 s make up the full 1.5 s, after which the silence must have lifted
        // by itself.
        Frames(15, 0.1f);
        Assert.False(hero.IsSilence);
    }

    /// <summary>
    /// A normal attack ends its cast at once, while the other two leave the flag up, so whoever
    /// casts them must lower it later.
    /// </summary>
    [Theory]
    [InlineData(ActionType.NormalAttack, false)]
    [InlineData(ActionType.ShootAoeSkill, true)]  // waits for the animation's end or the reset
    [InlineData(ActionType.None, true)]
    public void ActionsThatFireNothing(ActionType type, bool stillCasting)
    {
        var action = ActionFactory.Get(type)!;
        // Null parameters must be accepted here, as these actions are set up without any.
        action.SetupInfo(shooter, null);
        shooter.SkillController.isCastSkill = true;
        shooter.IsBlockKnockBack = true;
        action.Execute();
        Assert.Equal(stillCasting, shooter.SkillController.isCastSkill);
        Assert.Empty(bullets.Made);
    }

    [Theory]
    [InlineData(EnumBase.ActionParam.Radius, 2f)]   // the first of two entries
    [InlineData(EnumBase.ActionParam.Damage, 0f)]   // missing reads 0
    public void ParameterLookup(EnumBase.ActionParam param, float expected)
    {
        // With two entries for Radius the first one counts, so the result is 2 and neither 5 nor
        // the sum of 7.
        var action = Make<NoneAction>((EnumBase.ActionParam.Radius, 2), (EnumBase.ActionParam.Radius, 5));
        Assert.Equal(expected, action.GetParamValue(param));
        Assert.Equal(0f, Make<NoneAction>().GetParamValue(EnumBase.ActionParam.Radius));
    }

    [Fact]
    public void EveryShootingTypeHasItsClassAndEndingTwiceIsHarmless()
    {
        foreach (var t in new[] { ActionType.None, ActionType.Shoot, ActionType.NormalAttack, ActionType.ShootAoeSkill, ActionType.ShootAround, ActionType.ShootDamageFilter, ActionType.Silence })
            Assert.Equal(t, ActionFactory.Get(t)!.type);
        var action = Make<NoneAction>();
        // The move lock is set by hand so that its release can be seen; the second EndAction must
        // find nothing left to undo and leave the same state.
        shooter.IsLockMove = true;
        action.EndAction();
        action.EndAction();
        Assert.False(shooter.IsLockMove);
        Assert.False(shooter.SkillController.isCastSkill);
    }
}
