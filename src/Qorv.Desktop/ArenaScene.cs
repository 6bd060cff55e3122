/*
 * Builds and runs a small playable arena that exercises physics, rigs, batched movers, line
 * drawing and the camera. Start loads the art once and registers a scene factory; the factory lays
 * out floor, walls, props and hero, then hands them to ArenaDirector, which spawns the enemies and
 * drives bullets, pickups, rays and bolts from its Update. Enemies and the pet update themselves,
 * and enemies report touches and falls back to the director. Bullets and pickups are pooled by
 * deactivating their objects, and fallen enemies are moved and refilled, so the lists never
 * shrink.
 */
using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Randomness;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using EngineInput = Qorv.Engine.Input.Input;

namespace Qorv.Desktop;

/// <summary>
/// The developer arena (--dev --arena): the battle world's facilities at work without the battle. A hero
/// (WASD, or an autopilot when no key is held) fires at the nearest enemy found by a capped circle query;
/// bullets are batched movers that bounce off the walls by ray-cast normals and hit enemies through trigger
/// contacts (a hurt flash); enemies of several kinds chase the hero, an elite glows, a boss-style bolt of
/// lightning strikes now and then with a camera shake; fallen enemies throw pickups in an arc over their
/// shadow; a ring fills through "_Arc2"; the hero sweeps rays at the walls; the camera follows within bounds.
/// Units are the battle atlas's rigs playing their run, hurt and attack clips (the icon atlas stands in for a
/// kind without a rig); floor, walls, discs and the bolt are a small texture made here.
/// </summary>
public static class ArenaScene
{
    public const string SceneName = "DeveloperArena";
    public const float Half = 12f;
    public const string BattleAtlasPath = "Graphics/battle_atlas.json";

    /// <summary>
    /// Loads the atlases and rigs once; the registered factories capture them, so building a scene
    /// again reuses the same textures. Both arenas are registered whichever one is opened, which
    /// lets the switch object move between them by name.
    /// </summary>
    public static void Start(DesktopGameContext context, bool fight = false)
    {
        var icons = SpriteAtlas.Load(context.Assets, context.Renderer);
        var battle = SpriteAtlas.Load(context.Assets, context.Renderer, BattleAtlasPath);
        var rigs = RigLibrary.Load(context.Assets);
        var art = ArenaArt.Make(context.Renderer);
        var looks = new ArenaLooks(icons, battle, rigs);
        SceneManager.Register(SceneName, () => Build(looks, art, context.Text));
        UnitsArenaScene.Register(context, rigs, battle, art);
        SceneManager.LoadSceneAsync(fight ? UnitsArenaScene.SceneName : SceneName);
    }

    /// <summary>Which layers touch in both arenas: no enemy against enemy, no shot against its own side.</summary>
    public static void ApplyLayerRules()
    {
        // Pairs not named here keep their setting. PlayerAttack against Enemy is left alone, and
        // bullet hits in ArenaEnemy depend on that pair still touching.
        var physics = Physics2D.world;
        physics.SetLayerCollision(Layers.Enemy, Layers.Enemy, false);
        physics.SetLayerCollision(Layers.PlayerAttack, Layers.PlayerAttack, false);
        physics.SetLayerCollision(Layers.PlayerAttack, Layers.Player, false);
        physics.SetLayerCollision(Layers.EnemyAttack, Layers.EnemyAttack, false);
        physics.SetLayerCollision(Layers.EnemyAttack, Layers.Enemy, false);
        physics.SetLayerCollision(Layers.ItemDrop, Layers.PlayerAttack, false);
        physics.SetLayerCollision(Layers.ItemDrop, Layers.Enemy, false);
    }

    private static void Build(ArenaLooks looks, ArenaArt art, TextEngine text)
    {
        ApplyLayerRules();

        var camera = new GameObject("Main Camera").AddComponent<Camera2D>();
        camera.backgroundColor = ArenaArt.Night;
        camera.orthographicSize = 10.5f;

        var floor = new GameObject("Floor").AddComponent<TileMap>();
        // Thirteen cells of 2 units starting at -13 reach +13, which covers the play area of 12
        // each way plus the walls, 1 unit thick.
        floor.transform.position = new Vector3(-Half - 1, -Half - 1, 0);
        floor.cellSize = new Vector2(2, 2);
        floor.sortingLayerName = "Floor";
        // The fixed seed keeps the floor pattern the same each time the scene is built.
        var random = new RandomSource(14);
        for (var x = 0; x < 13; x++)
        for (var y = 0; y < 13; y++)
            floor.SetTile(x, y, art.FloorTiles[random.Range(0, art.FloorTiles.Length)]);

        // Centring a wall of thickness 1 at Half + 0.5 puts its inner face exactly at 12. The two
        // horizontal walls are 26 long and cover the corners, so the vertical ones need only 24.
        Wall(art, 0, Half + 0.5f, 2 * Half + 2, 1);
        Wall(art, 0, -Half - 0.5f, 2 * Half + 2, 1);
        Wall(art, Half + 0.5f, 0, 1, 2 * Half);
        Wall(art, -Half - 0.5f, 0, 1, 2 * Half);
        Wall(art, -5, 4, 4, 1);
        Wall(art, 6, -5, 1, 5);
        Pillar(art, 4, 6);
        Pillar(art, -6, -6);

        foreach (var (rig, x, y) in Props) looks.Prop(rig, x, y);
        // The hero is the one unit with a solid collider, which lets walls stop it; enemies and
        // the pet are triggers that only report overlaps.
        var hero = Unit(looks, "hero_0", "hero_knight", Layers.Player, 0, -2, 1.3f, 0.45f, trigger: false);
        // ArenaEnemy recognises the hero by this tag. The pet shares the Player layer but carries
        // no tag, so an enemy touching it causes no shake.
        hero.gameObject.tag = "Player";
        var body = hero.gameObject.AddComponent<Rigidbody2D>();
        body.constraints = RigidbodyConstraints2D.FreezeRotation;

        var follow = camera.gameObject.AddComponent<CameraFollow2D>();
        follow.target = hero.transform;
        // Half + 1 is the outer face of the walls, so the view may show the walls but is held to
        // the floor's edge.
        follow.bounds = CameraBounds2D.Square(Half + 1f);
        follow.smoothTime = 0.25f;

        new GameObject("Switch").AddComponent<ArenaSwitch>().next = UnitsArenaScene.SceneName;
        var director = new GameObject("Arena").AddComponent<ArenaDirector>();
        director.Setup(looks, art, hero, body, follow, text);
    }

    // Trees, lanterns, a crystal and an NPC standing about, playing their idle clips.
    private static readonly (string Rig, float X, float Y)[] Props =
    [
        ("tree", -9, 9), ("tree_red", 9, 10), ("tree", 10, -9), ("lantern", -3, -9), ("lantern", 3, 9),
        ("crystal_red", -9, -2), ("npc_0", 8, 3), ("summon_0", -7, 2),
    ];

    private static void Wall(ArenaArt art, float x, float y, float w, float h)
    {
        var go = new GameObject("Wall") { layer = Layers.Wall };
        go.transform.position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        // Collider and tiled sprite take the same size, so a wall stops things where it is drawn.
        box.size = new Vector2(w, h);
        var look = go.AddComponent<SpriteRenderer>();
        look.sprite = art.Brick;
        look.drawMode = SpriteDrawMode.Tiled;
        look.size = new Vector2(w, h);
        look.sortingLayerName = "Default";
    }

    private static void Pillar(ArenaArt art, float x, float y)
    {
        var go = new GameObject("Pillar") { layer = Layers.Wall };
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.8f;
        var look = go.AddComponent<SpriteRenderer>();
        look.sprite = art.Disc;
        look.color = ArenaArt.Stone;
        // The disc is 64 pixels at 64 per unit, hence 1 unit wide, and this scale draws it 1.6
        // wide.
        go.transform.localScale = new Vector3(1.6f / art.Disc.size.X, 1.6f / art.Disc.size.Y, 1);
    }

    internal static ArenaLook Unit(ArenaLooks looks, string rig, string icon, int layer, float x, float y, float size, float radius, bool trigger)
    {
        var go = new GameObject(rig) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        var look = looks.Dress(go, rig, icon, size);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return look;
    }

    internal static Sprite? Icon(SpriteAtlas icons, string name, float worldSize)
    {
        if (!icons.TryGet(name, out var frame)) return null;
        // Pixels per unit come from the longer side, so that side spans worldSize: a 120 x 90 icon
        // asked for at 0.6 gets 200 per unit and shows as 0.6 x 0.45. A name missing from the
        // atlas gives null, which callers assign as an empty sprite.
        return new Sprite(frame.Texture, frame.Source, frame.Pivot, MathF.Max(frame.Source.W, frame.Source.H) / worldSize, name);
    }
}

/// <summary>Runs the arena: the hero's steering and shots, the enemies, bullets, pickups, bolts and rays.</summary>
public sealed class ArenaDirector : Component, IDrawOverlay
{
    // Every enemy kind's rig, each with the icon that stands in when the rig is missing.
    private static readonly (string Rig, string Icon)[] EnemyKinds =
    [
        ("enemy_0", "enemy_slime"), ("enemy_1", "enemy_bat"), ("enemy_2", "enemy_spider"), ("enemy_3", "enemy_ghost"),
        ("enemy_4", "enemy_zombie"), ("enemy_5", "enemy_goblin"), ("enemy_6", "enemy_skeleton"), ("enemy_7", "enemy_orc"),
        ("enemy_8", "enemy_imp"), ("enemy_9", "enemy_scorpion"), ("enemy_10", "enemy_bee"), ("enemy_11", "enemy_werewolf"),
    ];
    private const int EnemyCount = 16;
    private const int RayCount = 10;
    private const float BulletSpeed = 11f;

    private ArenaLooks _looks = null!;
    private ArenaArt _art = null!;
    private ArenaLook _hero = null!;
    private Rigidbody2D _body = null!;
    private CameraFollow2D _follow = null!;
    private TextBlock? _title;
    private readonly RandomSource _random = new(2026);
    private readonly MoverBatch _movers = new(64);
    private readonly List<ArenaBullet> _bullets = new();
    private readonly List<ArenaEnemy> _enemies = new();
    private readonly List<ArenaPickup> _pickups = new();
    /// <summary>
    /// Caps the circle query at ten colliders, so Shoot picks the nearest of those returned, not
    /// necessarily of all the enemies in range.
    /// </summary>
    private readonly Collider2D?[] _radar = new Collider2D?[10];
    private readonly LineRenderer2D[] _rays = new LineRenderer2D[RayCount];
    private LineRenderer2D _bolt = null!;
    private SpriteRenderer _ring = null!;
    private readonly MaterialPropertyBlock _ringBlock = new();
    private readonly Vector2[] _boltPoints = new Vector2[8];
    /// <summary>
    /// The first bolt comes after 0.6 s; later ones follow the 1.2 s set in Bolt.
    /// </summary>
    private float _shotTimer, _boltTimer = 0.6f, _boltShown, _ringProgress, _autopilot;

    /// <summary>
    /// Has to run before the first Update, which uses the hero, body, ring and bolt without null
    /// checks. The fields for hero and looks are set first because Spawn and Drop read them.
    /// </summary>
    public void Setup(ArenaLooks looks, ArenaArt art, ArenaLook hero, Rigidbody2D body, CameraFollow2D follow, TextEngine text)
    {
        _looks = looks;
        _art = art;
        _hero = hero;
        _body = body;
        _follow = follow;
        _title = new TextBlock(text, new TextStyle(40, Color32.White, Weight: FontWeight.Bold), Vector2.Zero, "Developer arena");

        var elite = new SpriteMaterial("MaterialElite");
        elite.SetColor(MaterialPropertyBlock.OutlineColorProperty, ArenaArt.Gold);
        elite.SetFloat(MaterialPropertyBlock.OutlineWidthProperty, 0.07f);
        for (var i = 0; i < EnemyCount; i++)
        {
            // Indexes 2 to 13 take the twelve kinds in order, and 14 and 15 wrap round to enemy_0
            // and enemy_1.
            var (rig, icon) = i switch
            {
                0 => ("enemy_100", "boss_dragon"),
                1 => ("enemy_101", "boss_minotaur"),
                _ => EnemyKinds[(i - 2) % EnemyKinds.Length],
            };
            var enemy = Spawn(rig, icon, i < 2 ? 0.75f : 1f);
            // Only the first enemy gets the glowing material and 30 hit points; the second boss
            // rig stays an ordinary enemy.
            if (i != 0) continue;
            enemy.look.renderer.material = elite;
            enemy.hp = 30;
        }
        var pet = ArenaScene.Unit(looks, "pet_0", "pet_wolf", Layers.Player, -1, -3, 0.9f, 0.3f, trigger: true);
        pet.gameObject.AddComponent<ArenaPet>().hero = hero.transform;

        for (var i = 0; i < RayCount; i++)
        {
            var ray = new GameObject("Ray").AddComponent<LineRenderer2D>();
            ray.width = 0.04f;
            ray.color = ArenaArt.Ray;
            ray.sortingLayerName = "Effect";
            _rays[i] = ray;
        }
        _bolt = new GameObject("Bolt").AddComponent<LineRenderer2D>();
        _bolt.sprite = art.Bolt;
        _bolt.width = 0.35f;
        _bolt.color = ArenaArt.Lightning;
        _bolt.sortingLayerName = "Effect";
        _bolt.enabled = false;

        _ring = new GameObject("Ring").AddComponent<SpriteRenderer>();
        _ring.sprite = art.Ring;
        _ring.transform.position = new Vector3(2, -3, 0);
        _ring.transform.localScale = new Vector3(3f, 3f, 1);
        _ring.color = ArenaArt.Survive;
        _ring.sortingLayerName = "Item";

        // A few pickups in the air from the start, so a first frame already shows the throw.
        for (var i = 0; i < 3; i++) Drop(new Vector3(-2 + i * 2f, 1, 0));
    }

    /// <summary>
    /// The overlay list is held outside the scene object, so registration follows enabling and
    /// disabling; without the removal Draw would still be called on a disabled director.
    /// </summary>
    protected override void OnEnable() => DrawPass.AddOverlay(this);
    protected override void OnDisable() => DrawPass.RemoveOverlay(this);

    protected override void Update()
    {
        var dt = Time.deltaTime;
        Steer(dt);
        // Moves all live bullets before their Fly calls, so each wall ray starts from the bullet's
        // new position and looks ahead over the next step.
        _movers.Step(dt);
        for (var i = _bullets.Count - 1; i >= 0; i--) _bullets[i].Fly(dt);
        Shoot(dt);
        Rays();
        Bolt(dt);
        for (var i = _pickups.Count - 1; i >= 0; i--) _pickups[i].Fly(dt);
        // Progress runs from 0 to 400 at 90 a second but is cut off at 360 below. The arc value
        // therefore falls from 360 to 0 in 4 s, then rests at 0 for about 0.44 s before starting
        // over.
        _ringProgress = (_ringProgress + dt * 90f) % 400f;
        _ringBlock.SetFloat(MaterialPropertyBlock.ArcProperty, 360f - MathF.Min(360f, _ringProgress));
        _ring.SetPropertyBlock(_ringBlock);
    }

    private void Steer(float dt)
    {
        var input = new Vector2(EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical"));
        if (input == Vector2.Zero)
        {
            // The clock advances only while no key is held, so the autopilot resumes its path
            // where it left off. Rays turns by the same clock, so the rays stop rotating while the
            // player steers.
            _autopilot += dt;
            input = new Vector2(MathF.Cos(_autopilot * 0.7f), MathF.Sin(_autopilot * 1.1f));
        }
        // Only inputs longer than 1 are normalised: a diagonal of (1, 1) moves at 4 and not 5.66,
        // while a half-pressed axis still gives 2.
        _body.velocity = input.LengthSquared() > 1 ? Vector2.Normalize(input) * 4f : input * 4f;
        // Purely vertical movement keeps the last facing.
        if (input.X != 0) _hero.Face(input.X < 0);
    }

    private void Shoot(float dt)
    {
        _shotTimer -= dt;
        if (_shotTimer > 0) return;
        // Reset before the search, so an empty query also waits 0.16 s before trying again.
        // Assigning instead of adding means at most one shot per frame, even after a long one.
        _shotTimer = 0.16f;
        var p = _hero.transform.position;
        var from = new Vector2(p.X, p.Y);
        var count = Physics2D.OverlapCircle(from, 9f, Layers.GetMask("Enemy"), _radar);
        Collider2D? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var d = Vector2.DistanceSquared(_radar[i]!.worldCenter, from);
            if (d < best)
            {
                best = d;
                nearest = _radar[i];
            }
            // Clearing each used slot keeps the reused array from holding on to colliders between
            // shots.
            _radar[i] = null;
        }
        if (nearest is null) return;
        var dir = Vector2.Normalize(nearest.worldCenter - from);
        Bullet().Fire(from + dir * 0.5f, dir * BulletSpeed);
    }

    /// <summary>
    /// Hands out an inactive bullet if there is one and otherwise makes a new one, so the pool
    /// grows only to the largest number in flight at once. The caller must call Fire, which
    /// activates the bullet.
    /// </summary>
    private ArenaBullet Bullet()
    {
        foreach (var b in _bullets)
            if (!b.gameObject.activeSelf) return b;
        var go = new GameObject("Bullet") { layer = Layers.PlayerAttack };
        go.AddComponent<CircleCollider2D>().radius = 0.15f;
        go.GetComponent<CircleCollider2D>()!.isTrigger = true;
        var look = go.AddComponent<SpriteRenderer>();
        look.sprite = _art.Disc;
        look.color = ArenaArt.Shot;
        look.sortingLayerName = "Bullet";
        go.transform.localScale = new Vector3(0.32f / _art.Disc.size.X, 0.32f / _art.Disc.size.Y, 1);
        var bullet = go.AddComponent<ArenaBullet>();
        // Every bullet shares the director's mover batch and needs it before Fire, which registers
        // the bullet there.
        bullet.movers = _movers;
        _bullets.Add(bullet);
        return bullet;
    }

    private void Rays()
    {
        var p = _hero.transform.position;
        var from = new Vector2(p.X, p.Y);
        var turn = _autopilot * 0.8f;
        for (var i = 0; i < RayCount; i++)
        {
            // Ten rays spread evenly over the circle lie 36 degrees apart.
            var angle = turn + i * MathF.Tau / RayCount;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var hit = Physics2D.Raycast(from, dir, 30f, Layers.GetMask("Wall"));
            if (!hit)
            {
                _rays[i].SetPositions(from, from + dir * 30f);
                continue;
            }
            // On a hit the line bends at the wall and runs 0.6 further along the surface normal,
            // which makes the normal visible; a miss draws one straight line of 30.
            Span<Vector2> points = [from, hit.point, hit.point + hit.normal * 0.6f];
            _rays[i].SetPositions(points);
        }
    }

    private void Bolt(float dt)
    {
        // Hiding is handled before the early return below, so a shown bolt goes away after 0.4 s
        // even though the next strike is not yet due.
        if (_boltShown > 0)
        {
            _boltShown -= dt;
            if (_boltShown <= 0) _bolt.enabled = false;
        }
        _boltTimer -= dt;
        if (_boltTimer > 0 || _enemies.Count == 0) return;
        _boltTimer = 1.2f;
        var target = _enemies[_random.Range(0, _enemies.Count)];
        var a = _hero.transform.position;
        var b = target.transform.position;
        var from = new Vector2(a.X, a.Y);
        var to = new Vector2(b.X, b.Y);
        // Turns the line from hero to target by a quarter turn: from (0, 0) to (4, 0) gives (0,
        // 4), normalised to (0, 1). Jitter along it moves points sideways only.
        var side = Vector2.Normalize(new Vector2(from.Y - to.Y, to.X - from.X));
        for (var i = 0; i < _boltPoints.Length; i++)
        {
            var t = i / (float)(_boltPoints.Length - 1);
            // The two end points get no jitter, so the bolt starts on the hero and ends on its
            // target.
            var jitter = i == 0 || i == _boltPoints.Length - 1 ? 0f : _random.Range(-0.5f, 0.5f);
            _boltPoints[i] = Vector2.Lerp(from, to, t) + side * jitter;
        }
        _bolt.SetPositions(_boltPoints);
        _bolt.enabled = true;
        _boltShown = 0.4f;
        _follow.Shake(1);
        _hero.PlayOnce("attack");
        // Comes last because a killing hit reaches Fallen, which moves the enemy elsewhere; the
        // bolt has to be drawn to where it stood.
        target.Hurt(3);
    }

    internal ArenaEnemy Spawn(string rig, string icon, float size)
    {
        var angle = _random.Range(0f, MathF.Tau);
        // Distances of 5 to 10.5 from the arena's centre keep the spawn point inside the outer
        // walls at 12.
        var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _random.Range(5f, ArenaScene.Half - 1.5f);
        var look = ArenaScene.Unit(_looks, rig, icon, Layers.Enemy, at.X, at.Y, size, 0.4f * size, trigger: true);
        var body = look.gameObject.AddComponent<Rigidbody2D>();
        body.constraints = RigidbodyConstraints2D.FreezeRotation;
        var enemy = look.gameObject.AddComponent<ArenaEnemy>();
        // The enemy's Update and trigger callback use these references without null checks, so
        // they are filled in before the enemy is handed back.
        enemy.look = look;
        enemy.body = body;
        enemy.hero = _hero.transform;
        enemy.director = this;
        enemy.speed = _random.Range(1.2f, 2.4f);
        _enemies.Add(enemy);
        return enemy;
    }

    internal void HeroTouched() => _follow.Shake(0);

    /// <summary>
    /// Recycles the enemy instead of destroying it, which keeps the enemy list at its starting
    /// size. The pickup is dropped first, while the enemy still stands where it fell.
    /// </summary>
    internal void Fallen(ArenaEnemy enemy)
    {
        Drop(enemy.transform.position);
        _follow.Shake(0);
        var angle = _random.Range(0f, MathF.Tau);
        var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _random.Range(6f, ArenaScene.Half - 1.5f);
        enemy.transform.position = new Vector3(at, 0);
        enemy.hp = 4;
    }

    /// <summary>
    /// Reuses a landed pickup whose rest has run out, or makes one when all are still showing. The
    /// sprite is chosen anew on each drop, so a reused pickup can change from gold to crystal.
    /// </summary>
    private void Drop(Vector3 at)
    {
        ArenaPickup? pickup = null;
        foreach (var p in _pickups)
            if (!p.gameObject.activeSelf) { pickup = p; break; }
        if (pickup is null)
        {
            var go = new GameObject("Pickup") { layer = Layers.ItemDrop };
            var look = go.AddComponent<SpriteRenderer>();
            look.sortingLayerName = "Item";
            look.shadowSprite = _art.Disc;
            pickup = go.AddComponent<ArenaPickup>();
            pickup.look = look;
            _pickups.Add(pickup);
        }
        pickup.look.sprite = _looks.Icon(_random.Range(0, 2) == 0 ? "currency_gold" : "currency_crystal", 0.6f);
        pickup.gameObject.SetActive(true);
        var angle = _random.Range(0f, MathF.Tau);
        pickup.Throw(at, at + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * _random.Range(0.8f, 2f), _random.Range(1f, 2f));
    }

    public void Draw(IRenderer renderer)
    {
        // The title exists only after Setup, while OnEnable may already have registered the
        // overlay.
        if (_title is null) return;
        renderer.FillRect(new RectF(30, 30, 420, 80), ArenaArt.Panel);
        _title.Draw(renderer, new Vector2(50, 46));
    }

    protected override void LateUpdate() => _ = _title?.Layout;
}

/// <summary>An arena enemy: chases the hero, flashes when a bullet enters it, falls after a few hits.</summary>
public sealed class ArenaEnemy : Component, ITriggerListener2D
{
    private static readonly Color32 Flash = new(255, 255, 255);
    private readonly MaterialPropertyBlock _hurt = new();
    private float _flash;
    public ArenaLook look = null!;
    public Rigidbody2D body = null!;
    public Transform hero = null!;
    public ArenaDirector director = null!;
    public float speed = 1.5f;
    public int hp = 4;

    protected override void Update()
    {
        var p = transform.position;
        var h = hero.position;
        var to = new Vector2(h.X - p.X, h.Y - p.Y);
        // The limit is on the squared distance, so an enemy stops about 0.89 units from the hero.
        body.velocity = to.LengthSquared() > 0.8f ? Vector2.Normalize(to) * speed : Vector2.Zero;
        look.Face(to.X < 0);
        if (_flash <= 0) return;
        _flash -= Time.deltaTime;
        // Runs only on the frame the timer crosses zero, dropping the colour overrides; the early
        // return above skips it when no flash is on.
        if (_flash <= 0) look.renderer.SetPropertyBlock(null);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // The layer is compared first, so the component lookup is made only for objects on the
        // shot layer.
        if (other.gameObject.layer == Layers.PlayerAttack && other.GetComponent<ArenaBullet>() is { } bullet)
        {
            bullet.End();
            Hurt(1);
        }
        else if (other.CompareTag("Player"))
        {
            director.HeroTouched();
        }
    }

    /// <summary>
    /// Bullets deal 1 and the bolt deals 3, so an ordinary enemy with 4 points falls to four
    /// bullets, or to a bolt and one bullet. Each hit restarts the 0.12 s flash.
    /// </summary>
    public void Hurt(int damage)
    {
        _hurt.SetColor(MaterialPropertyBlock.ColorProperty, new Color32(255, 140, 140));
        _hurt.SetColor(MaterialPropertyBlock.BlackProperty, Flash);
        look.renderer.SetPropertyBlock(_hurt);
        look.PlayOnce("hurt");
        _flash = 0.12f;
        hp -= damage;
        if (hp <= 0) director.Fallen(this);
    }
}

/// <summary>A batched bullet: bounces twice off walls by the ray-cast normal, then ends at the next wall.</summary>
public sealed class ArenaBullet : Component
{
    public MoverBatch movers = null!;
    /// <summary>
    /// Identifies this bullet in the mover batch and is meaningful only between Fire and End.
    /// </summary>
    private long _handle = -1;
    private int _bounces;
    private float _life;

    public void Fire(Vector2 at, Vector2 velocity)
    {
        gameObject.SetActive(true);
        transform.position = new Vector3(at, 0);
        _handle = movers.Add(transform, velocity);
        _bounces = 2;
        _life = 3f;
    }

    public void Fly(float dt)
    {
        // An inactive bullet has left the batch, so its handle must not be used for the velocity
        // lookup below.
        if (!gameObject.activeSelf) return;
        _life -= dt;
        if (_life <= 0)
        {
            End();
            return;
        }
        var v = movers.GetVelocity(_handle);
        var p = transform.position;
        // The ray covers this frame's travel plus the collider's radius of 0.15: at speed 11 and
        // 1/60 s that is about 0.33 units. This catches the wall before the bullet enters it.
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), v, v.Length() * dt + 0.15f, Layers.GetMask("Wall"));
        if (!hit) return;
        // The count is compared before it drops: walls one and two see 2 and 1 and reflect, and
        // the third sees 0 and ends the bullet.
        if (_bounces-- <= 0)
        {
            End();
            return;
        }
        // Reflection keeps the speed: (11, 0) against a wall with normal (-1, 0) becomes (-11, 0).
        movers.SetVelocity(_handle, Vector2.Reflect(v, hit.normal));
    }

    public void End()
    {
        // Leaves the batch before deactivating, so the batch no longer moves a transform that
        // waits in the pool.
        movers.Remove(_handle);
        gameObject.SetActive(false);
    }
}

/// <summary>A pickup thrown in an arc: its height rises and falls over the throw while it slides to where it lands.</summary>
public sealed class ArenaPickup : Component
{
    public SpriteRenderer look = null!;
    private Vector3 _from, _to;
    private float _t, _peak, _rest;

    public void Throw(Vector3 from, Vector3 to, float peak)
    {
        _from = from;
        _to = to;
        _peak = peak;
        _t = 0;
        _rest = 4f;
        transform.position = from;
    }

    public void Fly(float dt)
    {
        if (!gameObject.activeSelf) return;
        if (_t < 1f)
        {
            // A throw takes 1 / 0.75, about 1.33 s, and the clamp makes it land exactly on the
            // target. The 4 s of rest start counting only after that.
            _t = MathF.Min(1f, _t + dt * 0.75f);
            transform.position = Vector3.Lerp(_from, _to, _t);
            // A parabola that is 0 at both ends and equals the peak halfway: with a peak of 2, t =
            // 0.25 gives 1.5 and t = 0.5 gives 2.
            look.height = 4f * _peak * _t * (1f - _t);
            return;
        }
        _rest -= dt;
        // Deactivating is also what returns the pickup to the pool that Drop searches.
        if (_rest <= 0) gameObject.SetActive(false);
    }
}

/// <summary>The pet keeps near the hero, a little behind.</summary>
public sealed class ArenaPet : Component
{
    public Transform hero = null!;

    protected override void Update()
    {
        var h = hero.position + new Vector3(-1.1f, -0.6f, 0);
        // The exponential makes the approach independent of frame rate: after one second about 2%
        // of the gap to a resting hero remains, however many frames it took.
        transform.position = Vector3.Lerp(transform.position, h, 1f - MathF.Exp(-Time.deltaTime * 4f));
    }
}

/// <summary>Dresses arena objects: a rig from the battle atlas playing its clips, or an icon sprite where there is no rig.</summary>
public sealed class ArenaLooks(SpriteAtlas icons, SpriteAtlas battle, RigLibrary rigs)
{
    public ArenaLook Dress(GameObject go, string rigName, string icon, float size)
    {
        var look = go.AddComponent<ArenaLook>();
        // Needs both the rig and a loaded battle atlas; if either is missing the object falls back
        // to a plain icon.
        if (rigs.Get(rigName) is { } rig && battle.Count > 0)
        {
            var rigRenderer = go.AddComponent<RigRenderer>();
            rigRenderer.SetRig(rig, battle, rigs.PixelsPerUnit);
            rigRenderer.sortingLayerName = "Character";
            var skeleton = go.AddComponent<SkeletonAnimation>();
            // The animation state is used on the next line without a null check, so the skeleton
            // has to be initialised first.
            skeleton.Initialize();
            skeleton.AnimationState!.SetAnimation(0, "run", true);
            go.transform.localScale = new Vector3(size, size, 1);
            look.renderer = rigRenderer;
            look.skeleton = skeleton;
            return look;
        }
        var sprite = go.AddComponent<SpriteRenderer>();
        // An icon gets its size through pixels per unit, so the transform's scale stays untouched,
        // unlike the rig branch, which scales the object.
        sprite.sprite = Icon(icon, size * 1.3f);
        sprite.sortingLayerName = "Character";
        look.renderer = sprite;
        look.sprite = sprite;
        return look;
    }

    /// <summary>A standing prop (tree, lantern, NPC) playing its idle clip, when the rig exists.</summary>
    public void Prop(string rigName, float x, float y)
    {
        // Makes the same test as Dress, so a prop without a rig is left out and Dress takes its
        // rig branch. The idle clip then replaces the run clip Dress started.
        if (rigs.Get(rigName) is null || battle.Count == 0) return;
        var go = new GameObject(rigName);
        go.transform.position = new Vector3(x, y, 0);
        var look = Dress(go, rigName, "", 1.2f);
        look.skeleton?.AnimationState!.SetAnimation(0, "idle", true);
    }

    public Sprite? Icon(string name, float worldSize) => ArenaScene.Icon(icons, name, worldSize);
}

/// <summary>How an arena object shows: its renderer, and its skeleton when it is a rig.</summary>
public sealed class ArenaLook : Component
{
    public Renderer2D renderer = null!;
    public SkeletonAnimation? skeleton;
    public SpriteRenderer? sprite;

    public void Face(bool left)
    {
        if (skeleton is not null) skeleton.flipX = left;
        else if (sprite is not null) sprite.flipX = left;
    }

    /// <summary>A clip once, then back to running.</summary>
    public void PlayOnce(string clip)
    {
        var state = skeleton?.AnimationState;
        // A clip that is already playing is not restarted, so rapid hits do not freeze the unit on
        // its first hurt frame. Objects showing an icon have no skeleton and do nothing here.
        if (state is null || state.GetCurrent(0)?.Animation.Name == clip) return;
        // When no entry comes back for the clip, nothing is queued after it.
        if (state.SetAnimation(0, clip, false) is null) return;
        state.AddAnimation(0, "run", true);
    }
}

/// <summary>The arena's own small texture: floor tiles, a brick, a disc, a ring and a bolt, drawn in code.</summary>
public sealed class ArenaArt
{
    public static readonly Color32 Night = new(18, 22, 34);
    public static readonly Color32 Stone = new(120, 128, 150);
    public static readonly Color32 Gold = new(255, 200, 60);
    public static readonly Color32 Ray = new(120, 255, 200, 110);
    public static readonly Color32 Lightning = new(170, 210, 255);
    public static readonly Color32 Survive = new(90, 220, 120, 200);
    public static readonly Color32 Shot = new(255, 236, 120);
    public static readonly Color32 Panel = new(0, 0, 0, 160);

    private const int Size = 256;

    public Tile[] FloorTiles { get; private init; } = [];
    public Sprite Brick { get; private init; } = null!;
    public Sprite Disc { get; private init; } = null!;
    public Sprite Ring { get; private init; } = null!;
    public Sprite Bolt { get; private init; } = null!;

    public static ArenaArt Make(IRenderer renderer)
    {
        var px = new byte[Size * Size * 4];
        (byte R, byte G, byte B)[] floors = [(54, 70, 60), (62, 74, 56), (50, 64, 70)];
        // The three floor tiles sit side by side at x = 0, 64 and 128. Each has a darker two-pixel
        // edge and brighter specks, and t shifts the speck pattern so the tiles differ.
        for (var t = 0; t < 3; t++) Fill(px, t * 64, 0, 64, 64, (x, y) =>
        {
            var edge = x < 2 || y < 2 ? 0.8f : 1f;
            var speck = ((x * 7 + y * 13 + t * 5) % 17 == 0) ? 1.25f : 1f;
            var (r, g, b) = floors[t];
            return (Mul(r, edge * speck), Mul(g, edge * speck), Mul(b, edge * speck), 255);
        });
        Fill(px, 192, 0, 64, 64, (x, y) =>
        {
            var row = y / 16;
            // Rows are 16 pixels high with two of mortar, and odd rows shift by 16, half a brick,
            // for a staggered bond.
            var mortar = y % 16 < 2 || (x + (row % 2) * 16) % 32 < 2;
            return mortar ? ((byte)60, (byte)52, (byte)60, (byte)255) : ((byte)150, (byte)96, (byte)80, (byte)255);
        });
        Fill(px, 0, 64, 64, 64, (x, y) =>
        {
            var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
            // Opaque inside, fading over the last pixel to soften the rim: at distance 31 alpha is
            // 0.5, stored as 127.
            var a = Math.Clamp(31.5f - d, 0f, 1f);
            return (255, 255, 255, (byte)(a * 255));
        });
        Fill(px, 64, 64, 64, 64, (x, y) =>
        {
            var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
            // The smaller distance to either rim sets alpha, so the ring is solid from 25 to 30.5
            // and fades out at 24 and 31.5.
            var a = Math.Clamp(MathF.Min(31.5f - d, d - 24f), 0f, 1f);
            return (255, 255, 255, (byte)(a * 255));
        });
        Fill(px, 128, 64, 64, 16, (x, y) =>
        {
            // Squaring narrows the glow: the middle rows reach about 224 and the outermost rows
            // truncate to 0.
            var a = Math.Clamp(1f - MathF.Abs(y - 7.5f) / 8f, 0f, 1f);
            return (255, 255, 255, (byte)(a * a * 255));
        });
        var texture = renderer.CreateTexture(Size, Size, px);
        // The last argument sets world size: floor tiles of 64 pixels at 32 per unit are 2 units
        // wide, matching the tile map's cells, while the others at 64 per unit are 1 wide.
        Sprite At(float x, float y, float w, float h, float ppu) => new(texture, new RectF(x, y, w, h), new Vector2(0.5f, 0.5f), ppu);
        return new ArenaArt
        {
            FloorTiles = [new Tile(At(0, 0, 64, 64, 32)), new Tile(At(64, 0, 64, 64, 32)), new Tile(At(128, 0, 64, 64, 32))],
            Brick = At(192, 0, 64, 64, 64),
            Disc = At(0, 64, 64, 64, 64),
            Ring = At(64, 64, 64, 64, 64),
            Bolt = At(128, 64, 64, 16, 64),
        };
    }

    /// <summary>
    /// Clamping before the cast keeps a brightened channel from exceeding the byte range.
    /// </summary>
    private static byte Mul(byte v, float k) => (byte)Math.Clamp(v * k, 0, 255);

    private static void Fill(byte[] px, int x0, int y0, int w, int h, Func<int, int, (byte, byte, byte, byte)> paint)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var (r, g, b, a) = paint(x, y);
            // Pixels lie row by row at four bytes each: (64, 1) starts at (256 + 64) * 4 = 1280.
            // The rectangle is not checked, so one crossing the right edge would spill into the
            // next row.
            var i = ((y0 + y) * Size + x0 + x) * 4;
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
    }
}
