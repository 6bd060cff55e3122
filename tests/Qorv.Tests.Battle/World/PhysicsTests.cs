using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.Tests.Engine;
using Qorv.App;

namespace Qorv.Tests.World;

/// <summary>Writes the contacts its object sees into a shared journal as "enter:other" and so on.</summary>
internal sealed class ContactJournal : Component, ITriggerListener2D
{
    public List<string>? journal;
    public Action<Collider2D>? onEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        journal?.Add($"{name}+{other.name}");
        onEnter?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => journal?.Add($"{name}={other.name}");
    public void OnTriggerExit2D(Collider2D other) => journal?.Add($"{name}-{other.name}");
}

/// <summary>Hears only the start of a contact.</summary>
internal sealed class EnterJournal : Component, ITriggerListener2D
{
    public List<string>? journal;
    public void OnTriggerEnter2D(Collider2D other) => journal?.Add($"{name}+{other.name}");
}

/// <summary>Hears the start of a contact with the hero's layer only, as "name*other".</summary>
internal sealed class HeroEnterJournal : Component, ITriggerListener2D
{
    public List<string>? journal;

    [EntersFrom(Layers.Player)]
    public void OnTriggerEnter2D(Collider2D other) => journal?.Add($"{name}*{other.name}");
}

public class PhysicsTests : HeadlessTest
{
    private const float Step = 0.02f;

    private static CircleCollider2D Circle(string name, float x, float y, float radius, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    private static BoxCollider2D Box(string name, float x, float y, float w, float h, int layer = Layers.Wall)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = new Vector2(w, h);
        return b;
    }

    // A squad crossing fresh ground enters new cells every step: cells it left empty are taken again, so once as
    // many exist as it covers at once, the crossing makes none (and no contact is lost on the way).
    [Fact]
    public void ASquadCrossingNewGroundMakesNoCellsOnceWarm()
    {
        var squad = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            var layer = i % 2 == 0 ? Layers.Enemy : Layers.PlayerAttack;
            squad.Add(Circle("s" + i, -150f + i % 6 * 0.7f, i / 6 * 0.7f, 0.4f, layer, trigger: true).transform);
        }
        void Cross()
        {
            foreach (var t in squad) t.position += new Vector3(0.3f, 0f, 0f);
            Host.Step(0.02f);
        }
        for (var i = 0; i < 20; i++) Cross();
        var contacts = Physics2D.world.contactCount;
        Assert.True(contacts > 0);
        Assert.Equal(0, Qorv.Tests.Animation.Allocations.Steady(Cross, stepsPerRound: 200, rounds: 3));
        Assert.Equal(contacts, Physics2D.world.contactCount);
    }

    private int Overlap(Vector2 at, float radius, int mask, int cap)
    {
        var buffer = new Collider2D?[cap];
        return Physics2D.OverlapCircle(at, radius, mask, buffer);
    }

    // Five enemies in a row 0.5 apart from x = 0, three players at x = 10, one long wall at y = -3.
    [Theory]
    [InlineData("Enemy", 0f, 0f, 3f, 10, 5)]
    [InlineData("Enemy", 0f, 0f, 3f, 3, 3)]
    [InlineData("Enemy", 0f, 0f, 0.6f, 10, 2)]
    [InlineData("Enemy,Player", 5f, 0f, 6f, 999, 8)]
    [InlineData("Player", 0f, 0f, 3f, 10, 0)]
    [InlineData("Wall", 0f, 0f, 3f, 30, 1)]
    [InlineData("Wall", 0f, 0f, 2.4f, 30, 0)]
    [InlineData("", 0f, 0f, 100f, 1000, 0)]
    [InlineData("Enemy,Player,Wall", 0f, 0f, 300f, 1000, 9)]
    public void OverlapCircleKeepsToItsMaskAndCap(string layers, float x, float y, float radius, int cap, int expected)
    {
        for (var i = 0; i < 5; i++) Circle("e" + i, i * 0.5f, 0, 0.2f, Layers.Enemy, trigger: true);
        for (var i = 0; i < 3; i++) Circle("p" + i, 10, i, 0.3f, Layers.Player);
        Box("wall", 0, -3, 400, 1);
        var mask = Layers.GetMask(layers.Split(',', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(expected, Overlap(new Vector2(x, y), radius, mask, cap));
    }

    [Fact]
    public void QueriesFollowMovesSizeChangesLayersAndSwitches()
    {
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy);
        var mask = Layers.GetMask("Enemy");
        var far = new Vector2(20, 20);

        enemy.transform.position = new Vector3(20, 19.2f, 0);
        Assert.Equal(0, Overlap(far, 0.2f, mask, 10));
        enemy.radius = 1f;
        Assert.Equal(1, Overlap(far, 0.2f, mask, 10));
        enemy.offset = new Vector2(0, -1);
        Assert.Equal(0, Overlap(far, 0.2f, mask, 10));
        enemy.offset = Vector2.Zero;

        // A parent moving carries the child's collider into other cells.
        var parent = new GameObject("parent").transform;
        enemy.transform.SetParent(parent, true);
        parent.position = new Vector3(-40, 0, 0);
        Assert.Equal(0, Overlap(far, 0.2f, mask, 10));
        Assert.Equal(1, Overlap(new Vector2(-20, 19.2f), 0.2f, mask, 10));
        // The parent's scale carries and grows the circle: twice its local place (0, 38.4), twice its radius.
        parent.localScale = new Vector3(2, 2, 1);
        Assert.Equal(1, Overlap(new Vector2(0, 38.4f + 1.9f), 0.2f, mask, 10));
        Assert.Equal(0, Overlap(new Vector2(0, 38.4f + 2.3f), 0.2f, mask, 10));
        parent.localScale = Vector3.One;
        Assert.Equal(0, Overlap(new Vector2(0, 38.4f + 1.9f), 0.2f, mask, 10));
        Assert.Equal(1, Overlap(new Vector2(-20, 19.2f), 0.2f, mask, 10));

        enemy.gameObject.layer = Layers.Player;
        Assert.Equal(0, Overlap(new Vector2(-20, 19.2f), 0.2f, mask, 10));
        enemy.gameObject.layer = Layers.Enemy;
        enemy.enabled = false;
        Assert.Equal(0, Overlap(new Vector2(-20, 19.2f), 0.2f, mask, 10));
        enemy.enabled = true;
        Assert.Equal(1, Overlap(new Vector2(-20, 19.2f), 0.2f, mask, 10));
        parent.gameObject.SetActive(false);
        Assert.Equal(0, Overlap(new Vector2(-20, 19.2f), 0.2f, mask, 10));
    }

    // A move reaches the grid straight from the transform while its object has one collider, through the colliders
    // while it has several. Script words: "move" shifts object a across cells, "second" gives it a second collider,
    // "off1"/"on1" and "off2" switch its colliders, "flip" and "flip2" switch the first's or the second's trigger
    // flag (the last collider in the world starts over in the first slot),
    // "kill" destroys b at once, "new" adds an object in the slot freed last, "parent"/"carry" put a under a parent
    // and move that, "batch" steps a in a mover batch. After each word every enabled collider is where its
    // transform says, in the cells there.
    [Theory]
    [InlineData("move move")]
    [InlineData("second move off1 move on1 move")]
    [InlineData("second off2 move flip move")]
    [InlineData("off1 new move on1 move")]
    [InlineData("flip move kill new move batch")]
    [InlineData("second flip move off1 flip move off2 move")]
    [InlineData("parent carry batch move")]
    [InlineData("second parent carry off1 carry batch")]
    [InlineData("second kill off1 flip2 move")]
    public void MovedCollidersAreFoundWhereTheirTransformsWent(string script)
    {
        var first = Circle("a", 0, 0, 0.4f, Layers.Enemy, trigger: true);
        var a = first.gameObject;
        var b = Circle("b", 10, 0, 0.4f, Layers.Enemy);
        CircleCollider2D? second = null;
        var colliders = new List<Collider2D> { first, b };
        var parent = new GameObject("parent").transform;
        var batch = new MoverBatch();
        batch.Add(a.transform, new Vector2(0, 2.5f));
        var buffer = new Collider2D?[8];
        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "move": a.transform.position += new Vector3(3.1f, 0.2f, 0); break;
                case "second":
                    second = a.AddComponent<CircleCollider2D>();
                    second.radius = 0.3f;
                    second.offset = new Vector2(0, 2);
                    colliders.Add(second);
                    break;
                case "off1": first.enabled = false; break;
                case "on1": first.enabled = true; break;
                case "off2": second!.enabled = false; break;
                case "flip": first.isTrigger = !first.isTrigger; break;
                case "flip2": second!.isTrigger = !second.isTrigger; break;
                case "kill":
                    EngineObject.DestroyImmediate(b.gameObject);
                    colliders.Remove(b);
                    break;
                case "new": colliders.Add(Circle("n", -7, 4, 0.4f, Layers.Enemy)); break;
                case "parent": a.transform.SetParent(parent, true); break;
                case "carry": parent.position += new Vector3(-2.7f, 1.6f, 0); break;
                case "batch": batch.Step(1f); break;
                default: throw new ArgumentException(word);
            }
            foreach (var c in colliders)
            {
                if (!c.isActiveAndEnabled) continue;
                var center = c.Center();
                Assert.Equal(center, c.worldCenter);
                var found = Physics2D.OverlapCircle(center, 0.01f, Layers.GetMask("Enemy"), buffer);
                Assert.Contains(c, buffer.Take(found));
            }
        }
    }

    // A notation for contact scripts: "s" one physics step, "apart" moves the bullet away, "near" back,
    // "off"/"on" switch the bullet's collider, "hide"/"show" its object, "kill" destroys it (at the end of
    // the frame, after that frame's step), "flip" switches
    // its trigger flag twice (solid and back), "solid" makes it solid (the enemy stays a trigger).
    [Theory]
    [InlineData("s s s", "e+b b+e | e=b b=e | e=b b=e")]
    [InlineData("s apart s s near s", "e+b b+e | e-b b-e | | e+b b+e")]
    [InlineData("s off s s on s", "e+b b+e | e-b b-e | | e+b b+e")]
    [InlineData("s off on s s", "e+b b+e | e-b b-e e+b b+e | e=b b=e")]
    [InlineData("s hide s show s", "e+b b+e | e-b | e+b b+e")]
    [InlineData("s kill s s", "e+b b+e | e=b b=e | e-b")]
    [InlineData("s flip s", "e+b b+e | e-b b-e e+b b+e")]
    [InlineData("s solid s", "e+b b+e | e-b b-e e+b b+e")]
    public void TriggerContactsEnterStayAndExitOnce(string script, string expected)
    {
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var bullet = Circle("b", 0.6f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        enemy.gameObject.AddComponent<ContactJournal>().journal = journal;
        bullet.gameObject.AddComponent<ContactJournal>().journal = journal;
        var steps = new List<string>();

        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "s":
                    journal.Clear();
                    Host.Step(Step);
                    steps.Add(string.Join(" ", journal));
                    break;
                case "apart": bullet.transform.position = new Vector3(5, 0, 0); break;
                case "near": bullet.transform.position = new Vector3(0.6f, 0, 0); break;
                case "off": bullet.enabled = false; break;
                case "on": bullet.enabled = true; break;
                case "hide": bullet.gameObject.SetActive(false); break;
                case "show": bullet.gameObject.SetActive(true); break;
                case "kill": Qorv.Engine.Scene.EngineObject.Destroy(bullet.gameObject); break;
                case "flip": bullet.isTrigger = false; bullet.isTrigger = true; break;
                case "solid": bullet.isTrigger = false; break;
            }
        }

        Assert.Equal(expected, string.Join(" | ", steps).Replace("  ", " ").Trim());
    }

    // Something standing in a flickering hit box meets it afresh every half second of real time (an enemy's touch
    // hit needs a new contact), and a hit box without the flicker is met once.
    [Theory]
    [InlineData(0.5f, 3)]
    [InlineData(0f, 1)]
    public void AFlickeringHitBoxIsMetAgainEveryHalfSecond(float every, int meetings)
    {
        var journal = new List<string>();
        var hitBox = Circle("h", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var flicker = hitBox.gameObject.AddComponent<Qorv.Battle.Units.HitboxFlicker>();
        flicker.timeFlicker = every;
        flicker.hitbox = hitBox;
        flicker.enabled = false;
        flicker.enabled = true;
        var standing = Circle("b", 0.3f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        standing.gameObject.AddComponent<ContactJournal>().journal = journal;

        for (int i = 0; i < 55; i++) Host.Step(Step);   // 1.1 s
        Assert.Equal(meetings, journal.Count(j => j == "b+h"));
    }

    // Cells keep the layers they hold: a collider that changes layer where it stands is found by its new layer only,
    // and a cell it leaves stops answering for the old one.
    [Fact]
    public void ALayerChangeInPlaceMovesTheColliderBetweenLayersOfItsCell()
    {
        var unit = Circle("u", 0.2f, 0.2f, 0.3f, Layers.Enemy, trigger: true);
        // Far colliders, so the queries walk cells rather than the short live list.
        for (var i = 0; i < 12; i++) Circle("far" + i, 40f + i, 40f, 0.3f, Layers.Default);
        Assert.Equal(1, Overlap(new Vector2(0.2f, 0.2f), 0.5f, 1 << Layers.Enemy, 4));
        unit.gameObject.layer = Layers.Player;
        Assert.Equal(0, Overlap(new Vector2(0.2f, 0.2f), 0.5f, 1 << Layers.Enemy, 4));
        Assert.Equal(1, Overlap(new Vector2(0.2f, 0.2f), 0.5f, 1 << Layers.Player, 4));
        var journal = new List<string>();
        var bullet = Circle("b", 0.5f, 0.2f, 0.2f, Layers.EnemyAttack, trigger: true);
        bullet.gameObject.AddComponent<EnterJournal>().journal = journal;
        Physics2D.SetLayerCollision(Layers.EnemyAttack, Layers.Enemy, false);
        Host.Step(Step);
        Assert.Equal("b+u", string.Join(" ", journal));
    }

    // Stays and exits go only to objects with a listener of their own for them, and a listener added later is heard
    // from its next step.
    [Fact]
    public void StaysAndExitsReachOnlyTheObjectsThatListenForThem()
    {
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var bullet = Circle("b", 0.6f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        enemy.gameObject.AddComponent<EnterJournal>().journal = journal;
        bullet.gameObject.AddComponent<EnterJournal>().journal = journal;
        Host.Step(Step);
        Assert.Equal("e+b b+e", string.Join(" ", journal));
        journal.Clear();
        Host.Step(Step);
        Assert.Empty(journal);
        bullet.gameObject.AddComponent<ContactJournal>().journal = journal;
        Host.Step(Step);
        Assert.Equal("b=e", string.Join(" ", journal));
        // So are exits: the pair's exit was heard by neither side when it began, and is by the bullet now.
        journal.Clear();
        bullet.transform.position = new Vector3(5, 0, 0);
        Host.Step(Step);
        Assert.Equal("b-e", string.Join(" ", journal));
    }

    // An enter goes to the listeners that hear the other's layer: "e" hears only the hero, so the bullet's enter
    // reaches the bullet alone; "e2" has a listener for every layer beside it, and each hears its own.
    [Fact]
    public void AnEnterReachesOnlyTheListenersThatHearTheOthersLayer()
    {
        Physics2D.SetLayerCollision(Layers.Enemy, Layers.Enemy, false);
        Physics2D.SetLayerCollision(Layers.Player, Layers.PlayerAttack, false);
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        enemy.gameObject.AddComponent<HeroEnterJournal>().journal = journal;
        var second = Circle("e2", 0.1f, 0, 0.5f, Layers.Enemy, trigger: true);
        second.gameObject.AddComponent<HeroEnterJournal>().journal = journal;
        second.gameObject.AddComponent<EnterJournal>().journal = journal;
        Circle("b", 0.3f, 0, 0.2f, Layers.PlayerAttack, trigger: true).gameObject.AddComponent<EnterJournal>().journal = journal;
        Circle("h", -0.3f, 0, 0.2f, Layers.Player, trigger: true).gameObject.AddComponent<EnterJournal>().journal = journal;
        Host.Step(Step);
        Assert.Equal(new[] { "b+e", "b+e2", "e*h", "e2*h", "e2+b", "e2+h", "h+e", "h+e2" }, journal.Order());
    }

    // A listener that joins during a delivery hears the enters after it in the same step, as if nothing had been
    // sorted out ahead: the first bullet's enter (its cell is scanned first) gives the enemy an ear for every layer,
    // which then hears the second.
    [Fact]
    public void AListenerJoiningDuringTheDeliveryHearsTheEntersAfterIt()
    {
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        enemy.gameObject.AddComponent<HeroEnterJournal>().journal = journal;
        var first = Circle("b1", -0.3f, 0, 0.2f, Layers.PlayerAttack, trigger: true).gameObject.AddComponent<ContactJournal>();
        first.journal = journal;
        first.onEnter = _ => enemy.gameObject.AddComponent<EnterJournal>().journal = journal;
        Circle("b2", 0.3f, 0, 0.2f, Layers.PlayerAttack, trigger: true).gameObject.AddComponent<EnterJournal>().journal = journal;
        Host.Step(Step);
        Assert.Equal(new[] { "b1+e", "b2+e", "e+b2" }, journal.Order());
    }

    // A pair begun beside contacts whose sides were asked what they hear already: the newcomer's own answer is
    // still to be asked, and its stays are heard from its second step, whichever side scans.
    [Theory]
    [InlineData(1)] // the enemies' layer is the smaller: the old enemy scans into the newcomer
    [InlineData(3)] // the bullets' layer is the smaller: the newcomer scans into the old enemy
    public void ANewcomerBesideOldContactsHearsItsStays(int enemies)
    {
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        enemy.gameObject.AddComponent<EnterJournal>().journal = journal;
        for (var i = 1; i < enemies; i++) Circle("far" + i, 10 * i, 10, 0.5f, Layers.Enemy, trigger: true);
        Circle("old", 0.6f, 0, 0.2f, Layers.PlayerAttack, trigger: true).gameObject.AddComponent<EnterJournal>().journal = journal;
        Host.Step(Step);
        Host.Step(Step);
        journal.Clear();
        var bullet = Circle("b", -0.6f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        bullet.gameObject.AddComponent<ContactJournal>().journal = journal;
        Host.Step(Step);
        Assert.Equal(new[] { "b+e", "e+b" }, journal.Order());
        journal.Clear();
        Host.Step(Step);
        Assert.Equal("b=e", string.Join(" ", journal));
    }

    // The battle keeps enemies apart from each other and attacks apart from attacks, and only them: an enemy's
    // attack still meets enemies (a boss dashing into its own pillar breaks it).
    [Theory]
    [InlineData(Layers.Enemy, Layers.Enemy, false)]
    [InlineData(Layers.PlayerAttack, Layers.PlayerAttack, false)]
    [InlineData(Layers.EnemyAttack, Layers.EnemyAttack, false)]
    [InlineData(Layers.PlayerAttack, Layers.EnemyAttack, false)]
    [InlineData(Layers.Enemy, Layers.PlayerAttack, true)]
    [InlineData(Layers.Enemy, Layers.EnemyAttack, true)]
    [InlineData(Layers.Player, Layers.EnemyAttack, true)]
    [InlineData(Layers.PlayerAttack, Layers.Wall, true)]
    [InlineData(Layers.Player, Layers.Enemy, true)]
    [InlineData(Layers.Player, Layers.Player, true)]
    public void TheBattlesLayersMeetOnlyWhereAContactMeansSomething(int a, int b, bool meet)
    {
        Qorv.Battle.Flow.BattleScene.SeparateLikeKinds(Physics2D.world);
        var journal = new List<string>();
        var first = Circle("x", 0, 0, 0.5f, a, trigger: true);
        var second = Circle("y", 0.6f, 0, 0.5f, b, trigger: true);
        first.gameObject.AddComponent<ContactJournal>().journal = journal;
        second.gameObject.AddComponent<ContactJournal>().journal = journal;
        Host.Step(Step);
        Assert.Equal(meet ? "x+y y+x" : "", string.Join(" ", journal));
    }

    // A unit's object: a kinematic body whose journal hears what its hit boxes meet.
    private static GameObject JournalledUnit(string name, List<string> journal)
    {
        var unit = new GameObject(name) { layer = Layers.Enemy };
        unit.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        unit.AddComponent<ContactJournal>().journal = journal;
        return unit;
    }

    [Fact]
    public void AHitBoxOnAChildReportsToItsBodysObjectToo()
    {
        var journal = new List<string>();
        var unit = JournalledUnit("unit", journal);
        var hitBox = Circle("hitbox", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        hitBox.transform.SetParent(unit.transform, false);
        Circle("b", 0.3f, 0, 0.2f, Layers.PlayerAttack);

        Host.Step(Step);

        Assert.Equal(new[] { "unit+b" }, journal);
        Assert.Same(unit.GetComponent<Rigidbody2D>(), hitBox.attachedRigidbody);
    }

    // Delivery goes to the body a collider has when its event is delivered, however it came by it: moved under another
    // body, its body destroyed, or gone and back (its slot perhaps taken by another collider meanwhile), whether
    // between steps or inside a delivery of the same step. Two bullets touch a hit box on the first unit.
    [Theory]
    [InlineData("between steps", "moved", "u1+b1 u1+b0 | u2-b0 u2-b1 u2+b1 u2+b0")]
    [InlineData("between steps", "body gone", "u1+b1 u1+b0 | ")]
    [InlineData("between steps", "gone and back", "u1+b1 u1+b0 | u2-b0 u2-b1 u2+b1 u2+b0")]
    [InlineData("between steps", "slot taken", "u1+b1 u1+b0 | u1-b0 u1-b1 u2+b1 u2+b0")]
    [InlineData("in a delivery", "moved", "u1+b1 u2+b0 | u2-b0 u2-b1 u2+b1 u2+b0")]
    [InlineData("in a delivery", "body gone", "u1+b1 | ")]
    [InlineData("in a delivery", "gone and back", "u1+b1 u2+b0 | u2-b0 u2-b1 u2+b1 u2+b0")]
    [InlineData("in a delivery", "slot taken", "u1+b1 u1+b0 | u1-b0 u1-b1 u2+b1 u2+b0")]
    public void EventsReachTheBodyTheColliderHasWhenDelivered(string when, string change, string expected)
    {
        var journal = new List<string>();
        var u1 = JournalledUnit("u1", journal);
        var u2 = JournalledUnit("u2", journal);
        var hitBox = Circle("hitbox", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        hitBox.transform.SetParent(u1.transform, false);
        Circle("b0", 0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        Circle("b1", -0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        void Change()
        {
            switch (change)
            {
                case "moved": hitBox.transform.SetParent(u2.transform, false); break;
                case "body gone": EngineObject.DestroyImmediate(u1.GetComponent<Rigidbody2D>()!); break;
                case "gone and back":
                    hitBox.enabled = false;
                    hitBox.transform.SetParent(u2.transform, false);
                    hitBox.enabled = true;
                    break;
                default:
                    // The hit box leaves for good and a new one on the second unit takes its place in the world.
                    hitBox.enabled = false;
                    Circle("hitbox2", 0, 0, 0.5f, Layers.Enemy, trigger: true).transform.SetParent(u2.transform, false);
                    break;
            }
        }
        var changed = false;
        if (when == "in a delivery")
            u1.GetComponent<ContactJournal>()!.onEnter = _ =>
            {
                if (changed) return;
                changed = true;
                Change();
            };

        Host.Step(Step);
        var first = string.Join(" ", journal);
        journal.Clear();
        if (when == "between steps") Change();
        Host.Step(Step);

        Assert.Equal(expected, first + " | " + string.Join(" ", journal.Where(j => j[2] != '=')));
    }

    [Fact]
    public void LayersThatDoNotCollideNeverMeet()
    {
        var journal = new List<string>();
        Physics2D.SetLayerCollision(Layers.Enemy, Layers.EnemyAttack, false);
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        Circle("b", 0.2f, 0, 0.2f, Layers.EnemyAttack, trigger: true);
        Circle("p", -0.2f, 0, 0.2f, Layers.PlayerAttack);
        enemy.gameObject.AddComponent<ContactJournal>().journal = journal;

        Host.Step(Step);

        Assert.Equal(new[] { "e+p" }, journal);
        Assert.False(Physics2D.world.GetLayerCollision(Layers.EnemyAttack, Layers.Enemy));
    }

    // The contacts sit in the order they began; an ended one's place takes the last, which exits next if it ended
    // too. The exits of one step, and the order the survivors exit in later, follow that.
    [Fact]
    public void ContactsEndingInOneStepExitInTheOrderTheirPlacesAreFilledFromTheBack()
    {
        var journal = new List<string>();
        Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true).gameObject.AddComponent<ContactJournal>().journal = journal;
        // Apart from each other, so the enemy's are the only contacts.
        var bullets = Enumerable.Range(0, 6).Select(i => Circle("b" + i, 0.05f + 0.08f * i, 0, 0.03f, Layers.PlayerAttack, trigger: true)).ToList();
        void Away(params int[] which)
        {
            foreach (var i in which) bullets[i].transform.position = new Vector3(20f + i, 0, 0);
            journal.Clear();
            Host.Step(Step);
        }

        Host.Step(Step);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "e+b" + i), journal);

        Away(0, 4, 5);
        Assert.Equal(["e-b0", "e-b5", "e-b4"], journal.Where(j => j.Contains('-')));

        Away(1, 3);
        Assert.Equal(["e-b3", "e-b1"], journal.Where(j => j.Contains('-')));
        Assert.Equal(1, Physics2D.world.contactCount);
    }

    // A collider that leaves exits its contacts newest first, and the contacts whose places its own left take keep
    // the order the next sweep ends them in: begun over three steps, ended in between, left by one enemy, then
    // the other's ended together.
    [Fact]
    public void AColliderThatLeavesExitsItsContactsNewestFirstAndTheRestKeepTheirPlaces()
    {
        var journal = new List<string>();
        var e = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var f = Circle("f", 0.95f, 0, 0.42f, Layers.Enemy, trigger: true);
        e.gameObject.AddComponent<ContactJournal>().journal = journal;
        f.gameObject.AddComponent<ContactJournal>().journal = journal;
        // Bullets at x 0.5 touch both enemies, the others only e.
        var spots = new (float x, float y)[] { (-0.3f, 0), (0.5f, -0.1f), (-0.2f, 0.2f), (0.5f, 0), (0.5f, 0.1f), (0.5f, 0.2f), (-0.1f, -0.3f) };
        var bullets = new List<CircleCollider2D>();
        List<string> Exits()
        {
            var exits = journal.Where(j => j.Contains('-')).ToList();
            journal.Clear();
            return exits;
        }
        void Add(params int[] which)
        {
            foreach (var i in which) bullets.Add(Circle("b" + i, spots[i].x, spots[i].y, 0.05f, Layers.PlayerAttack, trigger: true));
        }
        void Away(params int[] which)
        {
            foreach (var i in which) bullets[i].transform.position = new Vector3(20f + i, 0, 0);
        }

        Add(0, 1);
        Host.Step(Step);
        Add(2, 3, 4);
        Host.Step(Step);
        Add(5, 6);
        Away(0);
        Host.Step(Step);
        Assert.Equal("e-b0", string.Join(" ", Exits()));

        e.enabled = false;
        Host.Step(Step);
        Assert.Equal("e-b5 e-b6 e-b4 e-b2 e-b3 e-b1", string.Join(" ", Exits()));

        Away(1, 3, 4, 5);
        Host.Step(Step);
        Assert.Equal("f-b4 f-b1 f-b3", string.Join(" ", Exits()));
    }

    [Fact]
    public void CollidersAddedOrRemovedInsideContactCallbacksAreSafe()
    {
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var listener = enemy.gameObject.AddComponent<ContactJournal>();
        listener.journal = journal;
        for (var i = 0; i < 6; i++) Circle("b" + i, 0.1f * i, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        var spawned = 0;
        listener.onEnter = other =>
        {
            // Each hit removes the bullet and, for the first three, spawns a fresh one on the spot.
            other.enabled = false;
            if (spawned < 3) Circle("n" + spawned++, 0, 0.1f, 0.2f, Layers.PlayerAttack, trigger: true);
        };

        Host.Step(Step);
        Host.Step(Step);
        Host.Step(Step);

        var enters = journal.Where(j => j.StartsWith("e+")).ToList();
        var exits = journal.Where(j => j.StartsWith("e-")).ToList();
        Assert.Equal(9, enters.Count);
        Assert.Equal(9, exits.Count);
        Assert.Equal(enters.Select(e => e[2..]).OrderBy(s => s), exits.Select(e => e[2..]).OrderBy(s => s));
        Assert.Equal(1, Physics2D.world.colliderCount);
        Assert.Equal(0, Physics2D.world.contactCount);
    }

    // A listener joining or leaving inside a delivery is heard, or not, from the next contact on: the delivery under
    // way keeps the list it began with, skipping one destroyed on it. Counts are how often each bullet's enter was
    // heard, in the order the bullets were met.
    [Theory]
    [InlineData("join", "1 2")]
    [InlineData("leave", "1 1")]
    public void ListenersChangedInsideADeliveryHearFromTheNextContact(string change, string expected)
    {
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var listener = enemy.gameObject.AddComponent<ContactJournal>();
        listener.journal = journal;
        var second = change == "leave" ? enemy.gameObject.AddComponent<EnterJournal>() : null;
        if (second is not null) second.journal = journal;
        Circle("b0", 0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        Circle("b1", -0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        var met = new List<string>();
        listener.onEnter = other =>
        {
            met.Add(other.name);
            if (met.Count > 1) return;
            if (second is null) enemy.gameObject.AddComponent<EnterJournal>().journal = journal;
            else EngineObject.DestroyImmediate(second);
        };

        Host.Step(Step);

        Assert.Equal(expected, string.Join(" ", met.Select(b => journal.Count(j => j == "e+" + b))));
    }

    // An object whose one listener hears every enter is told straight, without its list: it still hears nothing once
    // an earlier enter of the same step turned it off, or its object off or away.
    [Theory]
    [InlineData("listener off")]
    [InlineData("object off")]
    [InlineData("object destroyed")]
    public void AListenerTurnedOffInADeliveryHearsNoMoreEnters(string change)
    {
        var journal = new List<string>();
        var enemy = Circle("e", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var listener = enemy.gameObject.AddComponent<ContactJournal>();
        listener.journal = journal;
        Circle("b0", 0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        Circle("b1", -0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        listener.onEnter = _ =>
        {
            switch (change)
            {
                case "listener off": listener.enabled = false; break;
                case "object off": enemy.gameObject.SetActive(false); break;
                default: EngineObject.DestroyImmediate(enemy.gameObject); break;
            }
        };

        Host.Step(Step);

        Assert.Single(journal);
    }

    // A collider told straight has no body elsewhere: one it comes by inside a delivery (moved under a unit) hears the
    // enters after it, as well as the collider's own listener.
    [Fact]
    public void AColliderMovedUnderABodyInADeliveryTellsTheBodyTheEntersAfterIt()
    {
        var journal = new List<string>();
        var unit = JournalledUnit("u", journal);
        var hitBox = Circle("h", 0, 0, 0.5f, Layers.Enemy, trigger: true);
        var own = hitBox.gameObject.AddComponent<ContactJournal>();
        own.journal = journal;
        own.onEnter = _ => hitBox.transform.SetParent(unit.transform, true);
        Circle("b0", 0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);
        Circle("b1", -0.2f, 0, 0.2f, Layers.PlayerAttack, trigger: true);

        Host.Step(Step);

        Assert.Equal("h+b1 h+b0 u+b0", string.Join(" ", journal));
    }

    // A wall box from (2, -1) to (4, 1), a circle of radius 1 at (0, 5) and an arena wall along y = -10
    // too long for the grid's cells (it sits in the large list).
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 10f, 2f, -1f, 0f)]
    [InlineData(6f, 0.5f, -1f, 0f, 10f, 2f, 1f, 0f)]
    [InlineData(3f, -4f, 0f, 1f, 10f, 3f, 0f, -1f)]
    [InlineData(3f, 4f, 0f, -1f, 10f, 3f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 1.5f, -1f, 0f, 0f)]
    [InlineData(0f, 8f, 0f, -1f, 10f, 2f, 0f, 1f)]
    [InlineData(-3f, 5f, 1f, 0f, 10f, 2f, -1f, 0f)]
    [InlineData(3f, 0f, 1f, 0f, 10f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 10f, -1f, 0f, 0f)]
    [InlineData(-20f, 0.5f, 1f, 0f, 30f, 22f, -1f, 0f)]
    [InlineData(7f, 0f, 0f, -1f, 20f, 9.5f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, float.PositiveInfinity, 2f, -1f, 0f)]
    [InlineData(0f, 0f, -1f, 1f, float.PositiveInfinity, -1f, 0f, 0f)]
    [InlineData(-500f, 500f, 1f, 0f, float.PositiveInfinity, -1f, 0f, 0f)]
    [InlineData(7f, -30f, 0f, 1f, 40f, 19.5f, 0f, -1f)]
    public void RaycastAgainstWallsGivesDistanceAndNormal(float ox, float oy, float dx, float dy, float distance,
        float expectedDistance, float nx, float ny)
    {
        Box("box", 3, 0, 2, 2);
        Circle("pillar", 0, 5, 1, Layers.Wall);
        Circle("enemy", 1, 0, 0.4f, Layers.Enemy);
        Box("arena wall", 0, -10, 400, 1);

        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance, Layers.GetMask("Wall"));

        if (expectedDistance < 0)
        {
            Assert.False(hit);
            Assert.Equal(Vector2.Zero, hit.normal);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expectedDistance, hit.distance, 3);
        Assert.Equal(nx, hit.normal.X, 3);
        Assert.Equal(ny, hit.normal.Y, 3);
        Assert.Equal(new Vector2(ox, oy) + Vector2.Normalize(new Vector2(dx, dy)) * hit.distance, hit.point);
    }

    // What a collider finds as its body after its object's components changed while it was off, and in a copy's
    // second life: by the name of the body's object, "none" without one.
    [Theory]
    [InlineData("a body joins while off", "unit")]
    [InlineData("the body leaves while off", "none")]
    [InlineData("the body leaves and another joins while off", "unit")]
    [InlineData("the own body is off, the parent's is on", "parent")]
    [InlineData("a copy put away and taken again", "unit(copy)")]
    public void AColliderFindsItsBodyAfterItsObjectChangedWhileOff(string what, string expected)
    {
        var parent = new GameObject("parent");
        var parentBody = parent.AddComponent<Rigidbody2D>();
        parentBody.enabled = false;
        var collider = Circle("unit", 0, 0, 0.5f, Layers.Player);
        var unit = collider.gameObject;
        unit.transform.SetParent(parent.transform, false);
        Rigidbody2D? body = what == "a body joins while off" ? null : unit.AddComponent<Rigidbody2D>();
        Host.Step(Step);
        unit.SetActive(false);
        switch (what)
        {
            case "a body joins while off":
                unit.AddComponent<Rigidbody2D>();
                break;
            case "the body leaves while off":
                EngineObject.DestroyImmediate(body!);
                break;
            case "the body leaves and another joins while off":
                EngineObject.DestroyImmediate(body!);
                unit.AddComponent<Rigidbody2D>();
                break;
            case "the own body is off, the parent's is on":
                body!.enabled = false;
                parentBody.enabled = true;
                break;
            case "a copy put away and taken again":
                unit.SetActive(true);
                var copy = EngineObject.Instantiate(unit, parent.transform, false);
                copy.name = "unit(copy)";
                copy.SetActive(false);
                unit = copy;
                collider = copy.GetComponent<CircleCollider2D>()!;
                break;
        }
        unit.SetActive(true);
        Host.Step(Step);
        Assert.Equal(expected, collider.attachedRigidbody?.gameObject.name ?? "none");
        Assert.Same(unit.GetComponent<Rigidbody2D>() is { isActiveAndEnabled: true } own ? own
            : parentBody.isActiveAndEnabled ? parentBody : null, collider.attachedRigidbody);
    }

    [Fact]
    public void BodiesMoveOnTheStepKeepTheirConstraintsAndStayOutOfWalls()
    {
        var unit = Circle("unit", 0, 0, 0.5f, Layers.Player);
        var body = unit.gameObject.AddComponent<Rigidbody2D>();
        // The collider came first and still finds its body; without it, it has none again.
        Assert.Same(body, unit.attachedRigidbody);
        body.enabled = false;
        Assert.Null(unit.attachedRigidbody);
        body.enabled = true;
        body.constraints = (RigidbodyConstraints2D)6;
        body.velocity = new Vector2(10, 10);
        Assert.Equal(new Vector2(10, 0), body.velocity);

        Host.Step(Step);
        Assert.Equal(0.2f, unit.transform.position.X, 4);
        Assert.Equal(0f, unit.transform.position.Y);

        // Driven into a wall at x = 2..4 it stops at the wall's face.
        Box("wall", 3, 0, 2, 2);
        for (var i = 0; i < 20; i++) Host.Step(Step);
        Assert.Equal(1.5f, unit.transform.position.X, 3);
        Assert.Equal(0f, body.velocity.X, 3);

        // A kinematic body passes through.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.velocity = new Vector2(10, 0);
        for (var i = 0; i < 5; i++) Host.Step(Step);
        Assert.Equal(2.5f, unit.transform.position.X, 3);
    }

    // A copy of a body that has already been pushed out of a wall is pushed by its own circle, not its original's.
    [Fact]
    public void ACopyOfABodyIsPushedOutOfAWallByItsOwnCircle()
    {
        Box("wall", 3, 0, 2, 2);
        var unit = Circle("unit", 1.8f, 0, 0.5f, Layers.Player);
        unit.gameObject.AddComponent<Rigidbody2D>();
        Host.Step(Step);
        Assert.Equal(1.5f, unit.transform.position.X, 3);

        var copy = EngineObject.Instantiate(unit.gameObject);
        copy.transform.position = new Vector3(1.8f, 0, 0);
        Host.Step(Step);
        Assert.Equal(1.5f, copy.transform.position.X, 3);
        Assert.Equal(1.5f, unit.transform.position.X, 3);
    }

    // A step looks at the bodies only while one of them has a motion of its own: whichever way a body got its motion
    // (before or after it joined, a move to a place, a turn, freed again), it moves, and one whose motion is taken
    // away, or that leaves, does not stop the other.
    [Theory]
    [InlineData("velocity while away", 0.2f, 0f)]
    [InlineData("velocity", 0.2f, 0f)]
    [InlineData("move to", 3f, 0f)]
    [InlineData("turn", 0f, 1.8f)]
    [InlineData("away and back", 0.2f, 0f)]
    [InlineData("other stops", 0.2f, 0f)]
    [InlineData("other leaves", 0.2f, 0f)]
    [InlineData("frozen and freed", 0.2f, 0f)]
    public void ABodyMovesByWhateverMotionItWasGiven(string how, float x, float angle)
    {
        var body = new GameObject("unit").AddComponent<Rigidbody2D>();
        var other = new GameObject("other").AddComponent<Rigidbody2D>();
        if (how is "other stops" or "other leaves") other.velocity = new Vector2(0, 5);
        switch (how)
        {
            case "velocity while away":
                body.enabled = false;
                body.velocity = new Vector2(10, 0);
                body.enabled = true;
                break;
            case "velocity": body.velocity = new Vector2(10, 0); break;
            case "move to": body.MovePosition(new Vector2(3, 0)); break;
            case "turn": body.angularVelocity = 90f; break;
            case "away and back":
                body.velocity = new Vector2(10, 0);
                body.enabled = false;
                body.enabled = true;
                break;
            case "other stops":
                body.velocity = new Vector2(10, 0);
                other.velocity = Vector2.Zero;
                break;
            case "other leaves":
                body.velocity = new Vector2(10, 0);
                other.enabled = false;
                break;
            case "frozen and freed":
                body.velocity = new Vector2(10, 0);
                body.constraints = RigidbodyConstraints2D.FreezePosition;
                Host.Step(Step);
                body.constraints = RigidbodyConstraints2D.None;
                body.velocity = new Vector2(10, 0);
                break;
        }
        Host.Step(Step);
        Host.Step(Step);
        // Two steps: a move to a place is made once and the body stays there.
        var moved = how == "move to" ? x : x * 2;
        Assert.Equal(moved, body.transform.position.X, 4);
        Assert.Equal(angle * 2, body.transform.angleZ, 3);
        Assert.Equal(0f, other.transform.position.Y);
    }
}

/// <summary>The enemies' crowd: the circles of bodies on "Enemy" push each other apart, without a contact.</summary>
public class CrowdPushTests : HeadlessTest
{
    private static CircleCollider2D Unit(string name, float x, float y, int layer, string body, bool trigger = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        switch (body)
        {
            case "free": go.AddComponent<Rigidbody2D>().constraints = RigidbodyConstraints2D.FreezeRotation; break;
            case "stunned": go.AddComponent<Rigidbody2D>().constraints = RigidbodyConstraints2D.FreezeAll; break;
            case "no y": go.AddComponent<Rigidbody2D>().constraints = RigidbodyConstraints2D.FreezePositionY; break;
            case "kinematic": go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic; break;
        }
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        circle.isTrigger = trigger;
        go.AddComponent<ContactJournal>();
        return circle;
    }

    // "a" at the origin, a free body with a trigger hit box as an enemy's; "b" at (bx, by) as the case says.
    // Moved: which of the two moved.
    [Theory]
    [InlineData("free", 0.6f, 0f, "Enemy", true, "a b", true)]
    [InlineData("free", 0.6f, 0f, "Enemy", false, "a b", true)]
    [InlineData("free", 0f, 0f, "Enemy", true, "a b", true)]
    [InlineData("stunned", 0.6f, 0.2f, "Enemy", true, "a", true)]
    [InlineData("kinematic", 0.6f, 0f, "Enemy", true, "a", true)]
    [InlineData("no y", 0f, 0.6f, "Enemy", true, "a", true)]
    [InlineData("no y", 0.6f, 0.6f, "Enemy", true, "a b", true)]
    [InlineData("none", 0.6f, 0f, "Enemy", true, "", false)]
    [InlineData("free", 0.6f, 0f, "Player", true, "", false)]
    [InlineData("free", 1.2f, 0f, "Enemy", true, "", true)]
    public void OverlappingBodiesOfTheCrowdPartWithoutContacts(string body, float bx, float by, string layer, bool trigger,
        string moved, bool apart)
    {
        Qorv.Battle.Flow.BattleScene.SeparateLikeKinds(Physics2D.world);
        var journal = new List<string>();
        var a = Unit("a", 0, 0, Layers.Enemy, "free");
        var b = Unit("b", bx, by, Layers.NameToLayer(layer), body, trigger);
        a.GetComponent<ContactJournal>()!.journal = journal;
        b.GetComponent<ContactJournal>()!.journal = journal;
        var startA = a.transform.position;
        var startB = b.transform.position;

        for (var i = 0; i < 30; i++) Host.Step(0.02f);

        var movedNow = string.Join(" ", new[] { ("a", a, startA), ("b", b, startB) }
            .Where(u => Vector3.Distance(u.Item2.transform.position, u.Item3) > 1e-4f).Select(u => u.Item1));
        Assert.Equal(moved, movedNow);
        Assert.Equal(apart, Vector3.Distance(a.transform.position, b.transform.position) >= 1f - 1e-3f);
        // A frozen axis keeps its value.
        if (body == "no y") Assert.Equal(startB.Y, b.transform.position.Y);
        // Enemies do not meet enemies: parting makes no contact; the hero meets them as before.
        Assert.Equal(layer == "Player" ? "a+b b+a" : "", string.Join(" ", journal.Where(e => e.Contains('+')).Order()));
    }

    // Units walking into a wall, the second pressing on the first: the first stays out of it, hit box or not, and
    // the second keeps off the first but for what a step of walking brings back.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACrowdPressingOnAWallStaysOutsideIt(bool trigger)
    {
        var wall = new GameObject("wall") { layer = Layers.Wall };
        wall.transform.position = new Vector3(3, 0, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(2, 10);
        var first = Unit("first", 1.6f, 0, Layers.Enemy, "free", trigger);
        var second = Unit("second", 1.0f, 0, Layers.Enemy, "free", trigger);

        for (var i = 0; i < 60; i++)
        {
            // Both keep walking into the wall, as a crowd closing in on a hero against it does.
            first.transform.position += new Vector3(0.05f, 0, 0);
            second.transform.position += new Vector3(0.05f, 0, 0);
            Host.Step(0.02f);
        }

        Assert.InRange(first.transform.position.X, 0f, 1.5f + 1e-3f);
        Assert.InRange(first.transform.position.X - second.transform.position.X, 0.75f, 1f);
    }

    // The wall finds a body's circle by its object's components: one added late, or put in place of a destroyed one
    // that reached less far, is the one kept out.
    [Fact]
    public void AWallKeepsOutTheCircleABodyHasNow()
    {
        var wall = new GameObject("wall") { layer = Layers.Wall };
        wall.transform.position = new Vector3(3, 0, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(2, 10);
        var unit = new GameObject("unit") { layer = Layers.Enemy };
        unit.transform.position = new Vector3(1.95f, 0, 0);
        unit.AddComponent<Rigidbody2D>();
        Host.Step(0.02f);
        Assert.Equal(1.95f, unit.transform.position.X);

        var small = unit.AddComponent<CircleCollider2D>();
        small.radius = 0.1f;
        Host.Step(0.02f);
        Assert.Equal(1.9f, unit.transform.position.X, 3);

        EngineObject.DestroyImmediate(small);
        unit.AddComponent<CircleCollider2D>().radius = 0.5f;
        Host.Step(0.02f);
        Assert.Equal(1.5f, unit.transform.position.X, 3);
    }

    [Fact]
    public void AStackedCrowdSpreadsAndTheBiggerOneGivesWayLess()
    {
        var units = new List<CircleCollider2D>();
        // Twelve on nearly one spot (a small spiral), as a crowd that closed in on the hero.
        for (var i = 0; i < 12; i++) units.Add(Unit("u" + i, 0.01f * i * MathF.Cos(i), 0.01f * i * MathF.Sin(i), Layers.Enemy, "free"));
        var big = Unit("big", 30f, 0, Layers.Enemy, "free");
        big.radius = 1.5f;
        var small = Unit("small", 31.5f, 0, Layers.Enemy, "free");

        for (var i = 0; i < 300; i++) Host.Step(0.02f);

        for (var i = 0; i < units.Count; i++)
        for (var j = i + 1; j < units.Count; j++)
            Assert.True(Vector3.Distance(units[i].transform.position, units[j].transform.position) >= 0.99f, $"u{i} and u{j} overlap");
        // An overlap of 0.5 shared by area: the big one (nine times the small one's) takes a tenth.
        Assert.Equal(30f - 0.05f, big.transform.position.X, 2);
        Assert.Equal(31.5f + 0.45f, small.transform.position.X, 2);
    }

    // A unit whose child carries a bigger second circle of its body: were the two to push each other, the shares
    // by area would not cancel and the unit would walk off on its own.
    [Fact]
    public void CirclesOfOneBodyDoNotPushEachOther()
    {
        var unit = Unit("unit", 0, 0, Layers.Enemy, "free");
        var child = new GameObject("part") { layer = Layers.Enemy };
        child.transform.SetParent(unit.transform, false);
        child.transform.localPosition = new Vector3(0.3f, 0, 0);
        child.AddComponent<CircleCollider2D>().radius = 1f;

        for (var i = 0; i < 30; i++) Host.Step(0.02f);

        Assert.Equal(Vector3.Zero, unit.transform.position);
    }
}

internal sealed class UnitMarker : Component, IPositionedUnit
{
    public Vector3 Position => transform.position;
}

public class PhysicsQuerySeamTests : HeadlessTest
{
    [Fact]
    public void GameTargetsAreTheUnitsOfTheOverlappingColliders()
    {
        var previous = Utils.Physics;
        try
        {
            GameServices.Current.Physics = EnginePhysicsQuery.Shared;
            var units = new List<UnitMarker>();
            for (var i = 0; i < 12; i++)
            {
                var unit = new GameObject("enemy" + i) { layer = Layers.Enemy };
                unit.transform.position = new Vector3(i * 0.1f, 0, 0);
                units.Add(unit.AddComponent<UnitMarker>());
                // The hit box sits on a child, as unit templates have it.
                var box = new GameObject("hitbox") { layer = Layers.Enemy };
                box.transform.SetParent(unit.transform, false);
                box.AddComponent<CircleCollider2D>().radius = 0.3f;
            }
            var loose = new GameObject("crate") { layer = Layers.Enemy };
            loose.AddComponent<CircleCollider2D>();

            var found = Utils.GetTargets<UnitMarker>(Vector3.Zero, 5f, Layers.GetMask("Enemy"), 10);

            Assert.Equal(10, found.Count);
            Assert.All(found, u => Assert.Contains(u, units));
            Assert.Equal(12, Utils.GetTargets<UnitMarker>(Vector3.Zero, 5f, Layers.GetMask("Enemy"), 999).Count);
            Assert.Empty(Utils.GetTargets<UnitMarker>(Vector3.Zero, 5f, Layers.GetMask("Player"), 999));
        }
        finally
        {
            GameServices.Current.Physics = previous;
        }
    }
}
