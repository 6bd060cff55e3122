using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using EngineTime = Qorv.Engine.Timing.Time;

namespace Qorv.Battle.Flow;

/// <summary>
/// A challenge circle's fill, 0 to 360 degrees, stepped once per interval of game time while it counts. Empty
/// stops the counting; full stops it and calls back once. The circle shows the part still to fill as its arc.
/// </summary>
public sealed class CircleFill
{
    public float currentProgress;
    public float interval;
    public float countTime;
    public bool isUpdate;
    private Action? callback;

    public float Arc => 360f - currentProgress;

    /// <summary>Empty, not counting, with the interval and what to call when full.</summary>
    public void SetData(float seconds, Action? whenFull)
    {
        interval = seconds;
        callback = whenFull;
        countTime = 0f;
        currentProgress = 0f;
        isUpdate = false;
    }

    public void Start() => isUpdate = true;

    /// <summary>A frame of <paramref name="dt"/>; at each whole interval the fill moves by <paramref name="change"/>
    /// degrees. True when it moved.</summary>
    public bool Step(float dt, float change)
    {
        if (!isUpdate) return false;
        countTime += dt;
        if (countTime < interval) return false;
        countTime = 0f;
        currentProgress = Math.Clamp(currentProgress + change, 0f, 360f);
        if (currentProgress <= 0f) isUpdate = false;
        else if (currentProgress >= 360f)
        {
            isUpdate = false;
            callback?.Invoke();
        }
        return true;
    }

    public static void ShowArc(SpriteRenderer? circle, MaterialPropertyBlock block, CircleFill fill)
    {
        if (circle is null) return;
        block.SetFloat(MaterialPropertyBlock.ArcProperty, fill.Arc);
        circle.SetPropertyBlock(block);
    }
}

/// <summary>
/// The survive challenge's circle: counting starts when the hero first steps in; inside it fills, outside it
/// drains, and once empty it waits until the hero steps in again.
/// </summary>
public sealed class CircleSurvive : BattleStepComponent, ITriggerListener2D
{
    public SpriteRenderer? circle;
    public bool isTriggerPlayer;
    public float progressInSide, progressOutSide;
    public CircleFill fill = new();
    private MaterialPropertyBlock? arc;

    protected override BattlePhase Phase => BattlePhase.World;

    protected override void OnEnable()
    {
        base.OnEnable();
        isTriggerPlayer = false;
    }

    protected override void OnCloned(CloneContext context)
    {
        fill = new CircleFill();
        arc = null;
    }

    public void SetData(float interval, float inside, float outside, Action? whenFull)
    {
        progressInSide = inside;
        progressOutSide = outside;
        fill.SetData(interval, whenFull);
        Show();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        isTriggerPlayer = true;
        fill.Start();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Player")) isTriggerPlayer = false;
    }

    public override void BattleStep()
    {
        if (fill.Step(EngineTime.deltaTime, isTriggerPlayer ? progressInSide : -progressOutSide)) Show();
    }

    private void Show() => CircleFill.ShowArc(circle, arc ??= new MaterialPropertyBlock(), fill);
}

/// <summary>The ring laid under a guarded ally: its fill is the circle the protect challenge steps.</summary>
public sealed class CircleGuard : Component
{
    public SpriteRenderer? circle;
}

/// <summary>The mini challenges' own templates: the survive circle (a ring on the floor with its trigger) and the
/// ring drawn under the guarded ally.</summary>
public static class ChallengeTemplates
{
    public const float SurviveRadius = 3f;
    public const float GuardRadius = 1.6f;
    public const string Folder = LoadResourceController.TemplateRoot + "/Gameplay/MiniChallenge/";
    public const string SurvivePath = Folder + ChallengeSurviveInCircle.TemplateName;
    public const string GuardName = "CircleGuard";
    public const string GuardPath = Folder + GuardName;

    public static void Register()
    {
        if (!Templates.Exists(SurvivePath))
            Templates.Register(SurvivePath, static () =>
            {
                var go = new GameObject("circle_survive") { layer = Layers.Default };
                var trigger = go.AddComponent<CircleCollider2D>();
                trigger.radius = SurviveRadius;
                trigger.isTrigger = true;
                go.AddComponent<CircleSurvive>().circle = Ring(go.transform, SurviveRadius);
                return go;
            });
        if (!Templates.Exists(GuardPath))
            Templates.Register(GuardPath, static () =>
            {
                var go = new GameObject("circle_guard");
                go.AddComponent<CircleGuard>().circle = Ring(go.transform, GuardRadius);
                return go;
            });
    }

    /// <summary>A challenge template, or none when it is not registered.</summary>
    public static GameObject? Load(string path) => Templates.Exists(path) ? Templates.Load(path) : null;

    /// <summary>A ring on the floor of that radius: a faint whole ring, and over it the fill the arc reveals, on
    /// children so the parent's trigger keeps its own size.</summary>
    private static SpriteRenderer Ring(Transform parent, float radius)
    {
        Part(parent, "ring_back", radius, 0).alpha = 0.35f;
        return Part(parent, "ring", radius, 1);
    }

    private static SpriteRenderer Part(Transform parent, string name, float radius, int order)
    {
        var ring = new GameObject(name);
        ring.transform.SetParent(parent, false);
        var renderer = ring.AddComponent<SpriteRenderer>();
        renderer.sprite = BattleArt.SpriteOf("fx_ring");
        renderer.sortingLayerName = "Shadow";
        renderer.sortingOrder = order;
        float side = renderer.sprite?.size.X ?? 0f;
        if (side > 0f) ring.transform.localScale = new System.Numerics.Vector3(2f * radius / side, 2f * radius / side, 1f);
        return renderer;
    }
}
