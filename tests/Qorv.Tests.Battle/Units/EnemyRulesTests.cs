using System.Numerics;
using Qorv.Tests.Flow;
using Qorv.Battle.Units;

namespace Qorv.Tests.Units;

/// <summary>Enemy rules over a running battle of campaign map 0.</summary>
public sealed class EnemyRulesTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABossIgnoresKnockBackAndItsEndIsNeverCalled(bool boss)
    {
        world.Start();
        Assert.True(world.RunUntil(() => world.Battle.enemies.Count > 0, 20));
        var enemy = world.Battle.enemies.First();
        enemy.isBoss = boss;
        var from = enemy.Position;
        bool ended = false;
        enemy.CharacterMoveController.KnockBack(3f, new Vector3(3f, 0f, 0f), 0.3f, () => ended = true);
        Assert.Equal(!boss, enemy.CharacterMoveController.isUpdateKnockBack);
        world.RunUntil(() => ended, 1f);
        Assert.Equal(!boss, ended);
        // A pushed enemy goes the push's way (a boss walks on its own path, which no push starts).
        if (!boss) Assert.True(enemy.Position.X > from.X + 0.3f, "the enemy was not pushed");
    }
}
