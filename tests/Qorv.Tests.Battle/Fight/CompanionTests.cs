using System.Numerics;
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Fight;

/// <summary>The hero's companions in an arena battle: what moves by itself and what stands.</summary>
public sealed class CompanionTests : Records.RecordsTestBase
{
    [Fact]
    public void The_pet_comes_to_the_hero_and_a_summoned_unit_stays_where_it_was_put()
    {
        using var run = new ArenaRun(2);
        run.Battle(30f);
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        var summon = UnitArena.SpawnSummon(0, hero, new Vector3(2f, -1f, 0f));
        var pet = UnitArena.SpawnPet(0, hero, new Vector3(-8f, 6f, 0f));
        // Something to shoot at and chase, far from both.
        UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(10f, 10f, 0f));
        var summonAt = summon.Position;
        var petFrom = Vector3.Distance(pet.Position, hero.Position);

        Frames(run, 150);

        Assert.Equal(summonAt, summon.Position);
        Assert.True(Vector3.Distance(pet.Position, hero.Position) < petFrom - 1f, "the pet did not come to the hero");
    }

    // A tree loses one health whatever hits it, breaks at none, and goes back to its pool without the fly-back.
    [Fact]
    public void A_tree_loses_one_health_a_hit_and_breaks_into_its_pool()
    {
        using var run = new ArenaRun(2);
        run.Battle(30f);
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        hero.CharacterStatController.AddStatModifier(StatType.BaseDamage, new StatModBaseAdd(500f), true, true);
        var tree = UnitArena.SpawnTree(0, new Vector3(4f, 4f, 0f));
        var health = tree.CharacterStatController.Health;
        float full = health.StatCurrentValue;
        Assert.True(full >= 2f);

        tree.TakeDame(hero, 1f);
        tree.CharacterTakeDamageController.TakeDame(hero, StatType.Hp);
        Assert.Equal(full - 2f, health.StatCurrentValue);
        for (int i = 2; i < full; i++) tree.TakeDame(hero, 1f);
        Assert.True(tree.state.isDead);
        Assert.True(run.Host.RunUntil(() => !tree.gameObject.activeSelf, 50), "the broken tree stayed");
    }

    // The NPC speaks its three lines in turn, one every three seconds of game time, and stops when it goes.
    [Fact]
    public void The_npc_speaks_its_lines_in_turn_every_three_seconds_until_it_goes()
    {
        using var run = new ArenaRun(2);
        run.Battle(30f);
        var npc = UnitArena.SpawnNpc(0, new Vector3(-3f, 2f, 0f));
        var speech = (NpcTransformContainer)npc.CharacterTransformContainer!;
        var lines = new List<int> { speech.count };
        for (int second = 1; second <= 10; second++)
        {
            Frames(run, 50);
            if (speech.count != lines[^1]) lines.Add(speech.count);
        }
        Assert.Equal([0, 1, 2, 3], lines);
        Assert.Equal(GameServices.Current.Localize("common", "npc_message_box_0"), speech.messageBox!.textMessage);

        npc.gameObject.SetActive(false);
        Frames(run, 400);
        Assert.Equal(3, speech.count);
    }

    // The arena's battle frame: the engine's, then the units' step and the battle's frame hooks.
    private static void Frames(ArenaRun run, int n)
    {
        for (int i = 0; i < n; i++)
        {
            run.Host.Step();
            UnitArena.Step();
        }
    }
}
