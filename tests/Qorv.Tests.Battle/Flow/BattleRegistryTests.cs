/*
 * Checks how units, bullets and frame hooks join and leave a battle, and how its enemies are
 * paused and its spawn counts adjusted. Tests that touch the registry hold a UnitWorld in a using,
 * because GamePlayControllerExtension is static and acts on whichever battle is current. They then
 * drive passes with Frames, RunFrame or RunPhysicsStep and look at what ran. The rules for hooks
 * changed in mid-pass are tested a level lower, on ActionHooks with its own AbilityRunner, and the
 * spawn counts need no world at all.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Tests.Units;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Flow;

public class BattleRegistryTests
{
    private sealed class PetUnit : TestUnit
    {
        public PetUnit() => type = CharacterType.Pet;
    }

    [Theory]
    [InlineData(CharacterType.Hero, "heroes")]
    [InlineData(CharacterType.Weapon, "weapons")]
    [InlineData(CharacterType.Pet, "pets")]
    [InlineData(CharacterType.Npc, "npc")]
    [InlineData(CharacterType.SummonUnit, "summonUnits")]
    [InlineData(CharacterType.Skill, "summonUnits")] // a kind without a set of its own
    public void AUnitJoinsTheSetOfItsKindWhenLoadedAndLeavesWhenDisabled(CharacterType kind, string set)
    {
        using var world = new UnitWorld();
        // The kind is given in the callback, so the set the unit lands in must already follow it
        // when Spawn returns.
        var unit = world.Spawn(Vector3.Zero, Layers.Player, u => u.type = kind);
        var sets = new Dictionary<string, HashSet<Character>>
        {
            ["heroes"] = world.Battle.heroes, ["weapons"] = world.Battle.weapons, ["pets"] = world.Battle.pets,
            ["npc"] = world.Battle.npc, ["summonUnits"] = world.Battle.summonUnits,
        };

        // Collects the names of the sets holding the unit, so one comparison proves both that it
        // joined its own and that it joined no other.
        Assert.Equal([set], sets.Where(s => s.Value.Contains(unit)).Select(s => s.Key));
        // The unit is already in, so this second add must leave a single entry, just as the second
        // removal at the end must pass quietly.
        GamePlayControllerExtension.AddCharacter(unit, kind);
        Assert.Single(sets[set]);

        unit.gameObject.SetActive(false);
        Assert.All(sets.Values, s => Assert.DoesNotContain(unit, s));
        GamePlayControllerExtension.RemoveCharacter(unit, kind);
    }

    [Fact]
    public void OnceTheBattleSceneIsGoneTheRegistryActsOnNothing()
    {
        using var world = new UnitWorld();
        var go = new GameObject("Battle");
        var manager = go.AddComponent<ModeBaseManager>();
        manager.enabled = false;
        Assert.Same(manager, ModeBaseManager.Instance);

        EngineObject.Destroy(go);
        // Gives the destroy a frame to take effect before Instance is read.
        world.Host.Step();

        Assert.Null(ModeBaseManager.Instance);
        // With no battle to join, the hero must load and be removed without an error; the dead
        // manager's sets, still reachable through the local variable, stay empty.
        var unit = world.Spawn(Vector3.Zero, Layers.Player, u => u.type = CharacterType.Hero);
        GamePlayControllerExtension.RemoveCharacter(unit);
        Assert.Empty(manager.heroes);
        Assert.Empty(GamePlayControllerExtension.GetCharacters(CharacterType.Hero));
    }

    [Fact]
    public void FrameHooksRunInOrderChangesCountFromTheNextPassAndABattlesEndEmptiesThem()
    {
        using var world = new UnitWorld();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action? late = null;
        // Adds late on each run of b. The delegate is kept in the outer variable so that the test
        // can later remove the very one b added.
        Action b = () =>
        {
            calls.Add("b");
            late ??= () => calls.Add("late");
            GamePlayControllerExtension.AddEventUpdate(late);
        };
        GamePlayControllerExtension.AddEventUpdate(a);
        GamePlayControllerExtension.AddEventUpdate(b);
        GamePlayControllerExtension.AddEventUpdate(a);
        // Adding null and removing an action that was never added must both change nothing, which
        // the first pass below shows.
        GamePlayControllerExtension.AddEventUpdate(null);
        GamePlayControllerExtension.RemoveEventUpdate(() => { });

        world.Frames(1);
        Assert.Equal(["a", "b", "a"], calls);

        // The list is now a, b, a, late. Taking the last a and then late leaves a, b; taking the
        // first a instead would give b, a.
        calls.Clear();
        GamePlayControllerExtension.RemoveEventUpdate(a); // the last occurrence goes
        GamePlayControllerExtension.RemoveEventUpdate(late);
        world.Frames(1);
        Assert.Equal(["a", "b"], calls);

        var fixedSteps = 0;
        GamePlayControllerExtension.AddEventFixUpdate(() => fixedSteps++);
        GamePlayControllerExtension.RunPhysicsStep();
        Assert.True(fixedSteps > 0);

        // There is still something to empty here: a, b, the late that b added again in the last
        // pass, and the physics hook.
        world.Battle.Dispose();
        calls.Clear();
        fixedSteps = 0;
        world.Frames(1);
        GamePlayControllerExtension.RunPhysicsStep();
        Assert.Empty(calls);
        Assert.Equal(0, fixedSteps);
    }

    // "b:+d,-a" means: during the first pass, b adds d and then removes a. "*" clears.
    [Theory]
    [InlineData("abc", "b:+d", "abcd")]
    [InlineData("abc", "b:-c", "ab")]
    [InlineData("abc", "b:-a", "bc")]
    [InlineData("abc", "b:-b", "ac")]
    [InlineData("abc", "a:-b,+d", "acd")]
    [InlineData("abc", "c:+d,-d,+e", "abce")]
    [InlineData("abc", "b:*", "")]
    [InlineData("abc", "b:*,+d", "d")]
    [InlineData("aba", "b:-a", "ab")]
    public void HooksChangedDuringAPassRunThatPassAsItBeganAndTheNextAsChanged(string start, string changes, string nextPass)
    {
        var runner = new AbilityRunner();
        var hooks = new ActionHooks(runner);
        var calls = new System.Text.StringBuilder();
        var byName = new Dictionary<char, Action>();
        // For "a:-b,+d" who is 'a' and ops are "-b" and "+d"; the range from 2 skips the name and
        // the colon.
        var (who, ops) = (changes[0], changes[2..].Split(','));
        // Limits the changes to the first pass. Without it "b:+d" would add a second d in the next
        // pass and the final count would be 5 instead of 4.
        bool changed = false;
        // Hands out one action per name, so RemoveLast can find what was added and "aba" really
        // holds the same hook twice.
        Action Hook(char name) => byName.TryGetValue(name, out var known) ? known : byName[name] = () =>
        {
            calls.Append(name);
            if (name != who || changed) return;
            changed = true;
            foreach (var op in ops)
            {
                if (op == "*") hooks.Clear();
                else if (op[0] == '+') hooks.Add(Hook(op[1]));
                else hooks.RemoveLast(Hook(op[1]));
            }
        };
        foreach (var name in start) hooks.Add(Hook(name));

        // The first pass must run the list as it stood at its start: for "aba" with "b:-a" the
        // trailing a still runs though b has just removed it, and only the next pass is "ab".
        runner.Step(0.1f, 0.1f);
        Assert.Equal(start, calls.ToString());
        calls.Clear();
        runner.Step(0.1f, 0.1f);
        Assert.Equal(nextPass, calls.ToString());
        Assert.Equal(nextPass.Length, hooks.Count);
        // The whole hook list takes one place in the runner while it holds anything, and gives
        // that place up when it is empty.
        Assert.Equal(nextPass.Length > 0 ? 1 : 0, runner.Count);
    }

    [Fact]
    public void EnemiesArePausedTogetherWhileBulletsAndTheHeroGoOn()
    {
        using var world = new UnitWorld();
        var bullet = new CountingBullet();
        GamePlayControllerExtension.AddBullet(bullet);
        var hero = world.Spawn(Vector3.Zero, Layers.Player, u => u.type = CharacterType.Hero);
        var steps = 0;
        hero.CharacterEventController.OnUpdate += () => steps++;
        var enemies = new[] { Enemy(new Vector3(5f, 0f, 0f)), Enemy(new Vector3(-5f, 0f, 0f)) };
        var enemySteps = new int[enemies.Length];
        for (int i = 0; i < enemies.Length; i++)
        {
            // A for loop's variable is shared by its lambdas, so without this copy both would
            // index with the final i, 2, and run off the array.
            int k = i;
            Assert.Contains(enemies[i], world.Battle.enemies);
            enemies[i].CharacterEventController.OnUpdate += () => enemySteps[k]++;
        }
        world.Battle.isPauseAllEnemy = true;

        GamePlayControllerExtension.RunFrame();
        GamePlayControllerExtension.RunFrame();

        Assert.Equal(2, bullet.Steps);
        Assert.Equal(2, steps);
        Assert.Equal([0, 0], enemySteps);

        // Let go, every enemy steps again, in the same frame as the rest.
        world.Battle.isPauseAllEnemy = false;
        GamePlayControllerExtension.RunFrame();
        Assert.Equal([1, 1], enemySteps);
        Assert.Equal(3, steps);
    }

    /// <summary>
    /// Works only while a battle is current, since LoadData enters the enemy into that battle's
    /// set; the position is set before it.
    /// </summary>
    private static Enemy Enemy(Vector3 at)
    {
        var enemy = new GameObject("enemy").AddComponent<BattleEnemy>();
        enemy.transform.position = at;
        enemy.LoadData();
        return enemy;
    }

    private sealed class CountingBullet : ILiveBullet
    {
        public int Steps;
        public void BatchUpdate() => Steps++;
        public void EndNow() => GamePlayControllerExtension.RemoveBullet(this);
    }

    // Two rows of 5 (T = 10); a boss row counts in the division but keeps its own count.
    [Theory]
    [InlineData(0.5f, false, "8 7")]
    [InlineData(-0.5f, false, "2 3")]
    [InlineData(-2f, false, "0 0")]
    [InlineData(0f, false, "5 5")]
    [InlineData(0.5f, true, "7 7 1")]
    public void MoreEnemiesSpreadsTheChangeOverTheNonBossRows(float moreEnemy, bool withBoss, string expected)
    {
        var rows = new List<SpawnEnemyData> { new() { spawnNumber = 5 }, new() { spawnNumber = 5 } };
        if (withBoss) rows.Add(new SpawnEnemyData { spawnNumber = 1, isBoss = true });
        var into = new List<SpawnEnemyData>();

        // With 0.5 the change is 5, given as 3 and 2. With a boss the 5 is divided over three rows
        // but the boss's share is not handed out, so the others reach 7 each, 14 in all and not
        // 15. A change of -2 asks for 20 fewer and stops at 0.
        Generator.AdjustCounts(rows, 10, moreEnemy, into);

        Assert.Equal(expected, string.Join(" ", into.Select(r => r.spawnNumber)));
        // The adjusted numbers belong to the rows in the output list; the source rows must keep
        // their 5 for the next use.
        Assert.All(rows.Take(2), r => Assert.Equal(5, r.spawnNumber));
    }
}
