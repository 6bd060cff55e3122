using Qorv.Engine.Scene;
using Qorv.Tools.Bot;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Flow;

/// <summary>The battle's start fills the pools of the enemy kinds its waves name, before the first wave spawns.</summary>
public class PoolPrewarmTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void EveryEnemyKindOfTheWavesHasItsBusiestWaveReadyAtTheStart(int mapId)
    {
        using var session = new BotSession(seed: 1);
        BattleTemplates.RegisterAll();
        var battle = session.Enter(new BattleEntry { MapId = mapId, Seed = 7, Loadout = new BattleLoadout(0, 3) }).Manager!;
        var map = ModeManager.GetMapData(0, mapId)!;
        var busiest = new Dictionary<int, int>();
        for (int n = 0; n < map.MapData!.totalWave; n++)
            foreach (var group in map.GetSpawnData(n)!.dataGroups.GroupBy(r => r.enemyId))
                busiest[group.Key] = Math.Max(busiest.GetValueOrDefault(group.Key), group.Sum(r => r.spawnNumber));
        Assert.NotEmpty(busiest);
        // Up to the first wave's start: nothing has spawned an enemy yet.
        for (int i = 0; i < 400 && battle.currentWave < 0; i++)
        {
            session.Host.Step();
            if (busiest.Keys.Any(id => SpawnPool.CountPrepared(Template(id)) > 0)) break;
        }
        foreach (var (id, count) in busiest)
        {
            var template = Template(id);
            Assert.Equal((id, count), (id, SpawnPool.CountPrepared(template) + SpawnPool.CountIdle(template) + SpawnPool.CountSpawned(template)));
        }
        Assert.Empty(session.Errors);
    }

    // Map 10's waves bring bombers, whose bombs stun: every unit's stun is made at the battle's start, not when the
    // first bomber comes mid-wave (nor at its first landing, when every live unit made its own in that frame).
    [Fact]
    public void WhatTheWavesSkillsLandOnOthersIsMadeAheadBeforeAnyEnemyComes()
    {
        using var session = new BotSession(seed: 1);
        BattleTemplates.RegisterAll();
        var battle = session.Enter(new BattleEntry { MapId = 9, Seed = 7, Loadout = new BattleLoadout(0, 3) }).Manager!;
        var context = GameServices.Current.Battle;
        for (int i = 0; i < 400 && !context.HasTaken(EffectID.Stun) && battle.currentWave < 0; i++) session.Host.Step();
        Assert.True(context.HasTaken(EffectID.Stun));
        Assert.Empty(battle.enemies);
        Assert.Empty(session.Errors);
    }

    private static GameObject Template(int enemyId) => Templates.Load(Generator.CharacterTemplatePath(CharacterType.Enemy, enemyId))!;
}
