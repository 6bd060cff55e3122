using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Randomness;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.Timing;
using Qorv.App;

namespace Qorv.Desktop;

/// <summary>
/// The engine test the desktop runs until the game's own start-up exists: atlas sprites spawned from a
/// pool and returned by their auto-disable timers, a persistent manager that survives the change from
/// scene A to scene B after about a second and draws its name, the scene and a frame counter.
/// </summary>
public static class EngineTestScene
{
    public const string SceneA = "EngineTestA";
    public const string SceneB = "EngineTestB";
    public const string SpriteTemplate = "Templates/EngineTest/PooledSprite";
    public const float SceneChangeSeconds = 0.9f;

    private static readonly string[] SpritesA = ["currency_gold", "currency_gem"];

    public static void Start(DesktopGameContext context)
    {
        var atlas = SpriteAtlas.Load(context.Assets, context.Renderer);
        var sprites = PickSprites(atlas);
        Templates.Register(EngineTestManager.TemplatePath, () =>
        {
            var go = new GameObject(nameof(EngineTestManager));
            go.AddComponent<EngineTestManager>().text = context.Text;
            return go;
        });
        Templates.Register(SpriteTemplate, () =>
        {
            var go = new GameObject("PooledSprite");
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<Drifter>();
            var auto = go.AddComponent<AutoDisableObject>();
            auto.time = 0.35f;
            auto.isAutoDisable = true;
            return go;
        });
        SceneManager.Register(SceneA, () => Build(new Color32(14, 22, 44), sprites.A, SceneB));
        SceneManager.Register(SceneB, () => Build(new Color32(40, 16, 48), sprites.B, null));
        SceneManager.LoadSceneAsync(SceneA);
    }

    // Scene A shows the two main currencies, scene B the enemies: the change is plain in a screenshot.
    private static (Sprite[] A, Sprite[] B) PickSprites(SpriteAtlas atlas)
    {
        var a = new List<Sprite>();
        var b = new List<Sprite>();
        foreach (var name in atlas.Names.OrderBy(n => n, StringComparer.Ordinal))
        {
            var frame = atlas.Get(name);
            if (frame.HasNineSlice) continue;
            if (SpritesA.Contains(name)) a.Add(new Sprite(frame.Texture, frame.Source, frame.Pivot, 100f, name));
            else if (name.StartsWith("enemy_", StringComparison.Ordinal)) b.Add(new Sprite(frame.Texture, frame.Source, frame.Pivot, 100f, name));
        }
        if (a.Count == 0) a.AddRange(b);
        return (a.ToArray(), b.Count > 0 ? b.ToArray() : a.ToArray());
    }

    private static void Build(Color32 background, Sprite[] sprites, string? next)
    {
        new GameObject("Main Camera").AddComponent<Camera2D>().backgroundColor = background;
        var spawner = new GameObject("Spawner").AddComponent<SpriteSpawner>();
        spawner.template = Templates.Load(SpriteTemplate);
        spawner.sprites = sprites;
        spawner.nextScene = next;
    }
}

/// <summary>Spawns pooled sprites at random places; scene A moves on to scene B after a while.</summary>
public sealed class SpriteSpawner : Component
{
    public GameObject? template;
    public Sprite[] sprites = [];
    public string? nextScene;
    public static int Spawns { get; private set; }

    protected override void Start()
    {
        // Reading the manager makes it, from its template, on the first scene.
        _ = EngineTestManager.Instance;
        Timers.Every(this, 0.025f, Spawn);
        if (nextScene is { } next) Timers.After(this, EngineTestScene.SceneChangeSeconds, () => SceneManager.LoadSceneAsync(next));
    }

    private void Spawn()
    {
        if (template is null || sprites.Length == 0) return;
        var at = new Vector3(GameRandom.Range(-4.4f, 4.4f), GameRandom.Range(-8.4f, 4.6f), 0f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(-0.6f, 0.6f));
        var copy = PoolManager.Spawn(template, at, turn, null);
        copy.GetComponent<SpriteRenderer>()!.sprite = sprites[Spawns % sprites.Length];
        copy.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        Spawns++;
    }
}

/// <summary>A pooled sprite's motion: a slow drift and spin from where it was spawned.</summary>
public sealed class Drifter : Component
{
    public static int CopiesMade { get; private set; }
    private Vector3 _velocity;
    private float _spin;

    protected override void Awake() => CopiesMade++;

    protected override void OnEnable()
    {
        _velocity = new Vector3(GameRandom.Range(-0.8f, 0.8f), GameRandom.Range(0.4f, 1.4f), 0f);
        _spin = GameRandom.Range(-90f, 90f);
    }

    protected override void Update()
    {
        var t = transform;
        t.position += _velocity * Time.deltaTime;
        t.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin * Time.deltaTime * MathF.PI / 180f);
    }
}

/// <summary>The persistent manager of the test: draws its own name, the scene, a frame counter and the pool's numbers.</summary>
public sealed class EngineTestManager : SingletonMonoDontDestroy<EngineTestManager>, IDrawOverlay
{
    private static readonly TextStyle Big = new(64, new Color32(255, 214, 90), Weight: FontWeight.Bold);
    private static readonly TextStyle Body = new(44, Color32.White);

    public TextEngine? text;
    private TextBlock? _title, _name, _scene, _frame, _spawns, _made;
    private readonly TextBlock[] _digits = new TextBlock[10];
    private string _sceneName = "";

    protected override void Awake()
    {
        if (text is null) return;
        var box = Vector2.Zero;
        _title = new TextBlock(text, Big, box, "Engine test");
        _name = new TextBlock(text, Body, box);
        _scene = new TextBlock(text, Body, box);
        _frame = new TextBlock(text, Body, box, "frame");
        _spawns = new TextBlock(text, Body, box, "spawned");
        _made = new TextBlock(text, Body, box, "copies made");
        for (var i = 0; i < 10; i++) _digits[i] = new TextBlock(text, Body, box, ((char)('0' + i)).ToString());
    }

    protected override void OnEnable() => DrawPass.AddOverlay(this);

    protected override void OnDisable() => DrawPass.RemoveOverlay(this);

    protected override void LateUpdate()
    {
        if (_name is null) return;
        _name.Text = gameObject.name;
        var scene = SceneManager.GetActiveScene().name;
        if (scene != _sceneName)
        {
            _sceneName = scene;
            _scene!.Text = "scene " + scene;
        }
        // Lay out now so new glyphs are uploaded before the draw pass.
        _ = _title!.Layout;
        _ = _name.Layout;
        _ = _scene!.Layout;
        foreach (var d in _digits) _ = d.Layout;
    }

    public void Draw(IRenderer renderer)
    {
        if (_name is null) return;
        renderer.FillRect(new RectF(40, 40, 1000, 470), new Color32(0, 0, 0, 170));
        renderer.DrawRectLines(new RectF(40, 40, 1000, 470), 4, new Color32(255, 214, 90));
        _title!.Draw(renderer, new Vector2(80, 70));
        _name.Draw(renderer, new Vector2(80, 170), new Color32(140, 230, 255));
        _scene!.Draw(renderer, new Vector2(80, 240));
        DrawCount(renderer, _frame!, Time.frameCount, new Vector2(80, 310));
        DrawCount(renderer, _spawns!, SpriteSpawner.Spawns, new Vector2(80, 380));
        DrawCount(renderer, _made!, Drifter.CopiesMade, new Vector2(560, 380));
    }

    // Digits are drawn from ten cached labels, so a changing number makes no new text.
    private void DrawCount(IRenderer renderer, TextBlock label, int value, Vector2 at)
    {
        label.Draw(renderer, at);
        // The layout's width leaves out the trailing space, so the gap is added here.
        var x = at.X + label.Layout.Size.X + Body.Size * 0.3f;
        Span<int> digits = stackalloc int[10];
        var n = 0;
        var v = Math.Max(0, value);
        do
        {
            digits[n++] = v % 10;
            v /= 10;
        } while (v > 0);
        for (var i = n - 1; i >= 0; i--)
        {
            var d = _digits[digits[i]];
            d.Draw(renderer, new Vector2(x, at.Y));
            x += d.Layout.Size.X;
        }
    }
}
