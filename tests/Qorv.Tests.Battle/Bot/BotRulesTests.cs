/*
 * Pins down four rules of the bot: which listener counts count as a leak, which way it steers,
 * which buttons it chooses among, and which weapons make a mergeable pair. The leak cases work on
 * plain text turned into dictionaries. The steering and merge tests start a battle and clear what
 * it begins with, so that the objects they place decide the result. The button test needs no
 * battle, only a headless host and a window built by hand.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Tests.Flow;
using Qorv.Tools.Bot;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Bot;

/// <summary>The rules the bot plays and checks by, each on a small case: a slip in one would let the soak or
/// the balance figures pass what they should not.</summary>
public sealed class BotRulesTests
{
    [Theory]
    [InlineData("a=1", "a=2", "a 1→2")]
    [InlineData("a=1", "a=1", "")]
    [InlineData("a=2", "a=1", "")]          // a listener let go is no leak
    [InlineData("", "b=1", "b 0→1")]        // a name first heard after the battle
    [InlineData("a=1,b=3", "a=2,b=3", "a 1→2")]
    public void ALeakIsAListenerCountThatGrew(string before, string after, string leaks) =>
        Assert.Equal(leaks, string.Join(";", BotSession.ListenersAdded(Counts(before), Counts(after))));

    /// <summary>
    /// Turns "a=1,b=3" into a→1 and b→3. Empty entries are dropped, so text without pairs gives an
    /// empty dictionary; a name given twice would throw.
    /// </summary>
    private static Dictionary<string, int> Counts(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void TheBotSteersAwayFromAnEnemyAtItsSide()
    {
        using var world = new BattleWorld();
        var battle = world.Start();
        // Enemies and pickups already on the field could pull or push the bot too, so both are
        // cleared. The loops walk copies because returning an object to its pool can change the
        // list.
        foreach (var standing in battle.enemies.ToArray()) standing.DoReturnPool(0f);
        foreach (var pickup in battle.candies.ToArray()) PoolManager.Despawn(pickup.gameObject, 0f);
        var hero = battle.mainCharacter!;
        var enemy = new GameObject("threat").AddComponent<BattleEnemy>();
        // The threat stands 0.6 to the right of the hero, so steering away from it means a
        // negative X.
        enemy.transform.position = hero.Position + new Vector3(0.6f, 0f, 0f);
        enemy.LoadData();
        Assert.Contains(enemy, battle.enemies);

        var bot = new BotPlayer(world.Host.Input, new Random(1));
        bot.Steer(battle);
        Assert.True(bot.Steering.X < 0f, "the bot walks into the enemy: " + bot.Steering);
    }

    private sealed class PlainWindow : Qorv.UI.AWindowController { }

    [Fact]
    public void TheBotChoosesOnlyAmongButtonsItCouldPress()
    {
        using var host = new Qorv.Engine.Hosting.HeadlessHost(0.02f);
        var window = new GameObject("window").AddComponent<PlainWindow>();
        foreach (var (name, on) in new[] { ("Open", true), ("Greyed", false), ("Also", true) })
        {
            var go = new GameObject(name);
            go.transform.SetParent(window.transform, false);
            go.AddComponent<Qorv.Engine.UI.Button>().interactable = on;
        }
        // This button is never greyed, so only its inactive object can keep it out of the offer.
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(window.transform, false);
        hidden.AddComponent<Qorv.Engine.UI.Button>();
        hidden.SetActive(false);

        var offered = new List<string>();
        var bot = new BotPlayer(host.Input, new Random(1));
        // The chooser notes the names it is offered and returns null, so it picks no button
        // itself.
        bot.TapWindow(window, (buttons, _, _) =>
        {
            offered.AddRange(buttons.Select(b => b.gameObject.name));
            return null;
        });
        Assert.Equal(["Open", "Also"], offered);
    }

    [Fact]
    public void OnlyTwoCopiesOfOneWeaponAtOneRarityMakeAMergeablePair()
    {
        using var world = new BattleWorld();
        world.Start();
        var inventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        // The hero may start with weapons; with them gone, the three added below are the only ones
        // that could pair.
        foreach (var held in inventory.GetItem(ResourceType.Weapon).ToList()) inventory.RemoveItem(held);
        inventory.AddItem(new ItemResource(ResourceType.Weapon, 3, 0, Rarity.Common), true);
        Assert.Null(BotSession.MergeablePair());   // a weapon is no pair with itself
        inventory.AddItem(new ItemResource(ResourceType.Weapon, 3, 0, Rarity.Uncommon), true);
        Assert.Null(BotSession.MergeablePair());   // nor with another rarity of it
        // Weapon 3 is now held as Common, Uncommon and Common. The two Common copies pair, and the
        // result is the weapon's id.
        inventory.AddItem(new ItemResource(ResourceType.Weapon, 3, 0, Rarity.Common), true);
        Assert.Equal(3, BotSession.MergeablePair());
    }
}
