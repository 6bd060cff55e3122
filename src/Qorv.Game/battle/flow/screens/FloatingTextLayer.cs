using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// Floating texts over units (damage numbers, heals, dodges) on a canvas drawn over the battle but under every
/// screen, so the windows' dimmer covers them. A fixed set of damage numbers is reused oldest first; each pops in,
/// rises and fades fast on game time at the spot the camera shows its unit. Hits on one unit within
/// <see cref="MergeWindow"/> add up in one number instead of stacking new ones; a new number whose rise a live one
/// nearby would meet (neighbours of a crowd hit at once, the fading number of its own unit) moves to the first spot
/// above or beside it where nothing will, so numbers never pile up or pass through each other.
/// </summary>
public sealed class FloatingTextLayer : BattleStepComponent, IFloatingTextSink
{
    protected override BattlePhase Phase => BattlePhase.Hud;

    public const int Capacity = 48;
    /// <summary>Seconds a number stays: it holds for the first half, then fades out.</summary>
    public const float Life = 0.6f;
    /// <summary>Seconds from a number's first hit during which further hits on its unit add to it.</summary>
    public const float MergeWindow = 0.3f;
    /// <summary>Under every screen (the UI frame draws at order 0 and above) and over the battle.</summary>
    public const int SortingOrder = -5;
    private const float Width = 360f, Height = 90f;
    /// <summary>World units a number covers at the battle camera's zoom, when a new one looks for a free spot.</summary>
    public const float SpotWidth = 0.8f, SpotHeight = 0.42f;
    // Where a new number may go, in spots from its unit's: its own, above, up to either side, higher, farther out.
    private static readonly Vector2[] Spots =
    [
        new(0f, 0f), new(0f, 1f), new(1f, 0.5f), new(-1f, 0.5f), new(0f, 2f), new(1f, 1.5f), new(-1f, 1.5f),
        new(0f, 3f), new(1f, 2.5f), new(-1f, 2.5f), new(2f, 1f), new(-2f, 1f),
    ];

    private readonly AnimateTextDamage[] entries = new AnimateTextDamage[Capacity];
    /// <summary>The number each unit's hits are adding to now.</summary>
    private readonly Dictionary<object, int> merging = new(Capacity, ReferenceEqualityComparer.Instance);
    private int next;

    private static readonly Color32 CriticalColor = ColorUtils.GetColorWithHex("#47FF12");
    private static readonly Color32 SubHealthColor = ColorUtils.GetColorWithHex("#FF5912");
    private static readonly Color32 EffectColor = ColorUtils.GetColorWithHex("#1295FF");

    /// <summary>The colours of the text kinds.</summary>
    public static Color32 ColorOf(TextColor color) => color switch
    {
        TextColor.Critical => CriticalColor,
        TextColor.SubHealth => SubHealthColor,
        TextColor.Effect => EffectColor,
        _ => Color32.White,
    };

    /// <summary>A layer on its own canvas, installed as the units' text sink.</summary>
    public static FloatingTextLayer Create(Transform? parent = null)
    {
        var canvas = UIBuild.Canvas("FloatingTexts");
        if (parent is not null) canvas.transform.SetParent(parent, false);
        canvas.GetComponent<UICanvas>()!.sortingOrder = SortingOrder;
        var layer = canvas.AddComponent<FloatingTextLayer>();
        GameServices.Current.Battle.Texts = layer;
        return layer;
    }

    protected override void Awake()
    {
        for (int i = 0; i < Capacity; i++) entries[i] = AnimateTextDamage.Build("Text" + i, transform, Width, Height);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameServices.Current.Battle.Texts, this)) GameServices.Current.Battle.Texts = null;
    }

    /// <summary>The numbers and texts on screen now (for checks).</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (e.live) n++;
            return n;
        }
    }

    /// <summary>Number i of the fixed set.</summary>
    public AnimateTextDamage Entry(int i) => entries[i];

    public void Show(Vector3 worldPosition, string text, TextColor color, bool isCritical) =>
        entries[Take(null, worldPosition)].InitData(text, isCritical, ColorOf(color));

    public void ShowDamage(object target, Vector3 worldPosition, float damage, TextColor color, bool isCritical)
    {
        if (merging.TryGetValue(target, out int at))
        {
            var e = entries[at];
            if (e.live && ReferenceEquals(e.owner, target) && e.age < MergeWindow)
            {
                e.value += damage;
                e.world = worldPosition;
                e.InitNumber(e.value, isCritical || e.isCritical, ColorOf(isCritical ? TextColor.Critical : color));
                e.Pulse();
                Place(e);
                return;
            }
        }
        int taken = Take(target, worldPosition);
        var fresh = entries[taken];
        fresh.value = damage;
        merging[target] = taken;
        fresh.InitNumber(damage, isCritical, ColorOf(color));
    }

    private int Take(object? owner, Vector3 worldPosition)
    {
        int taken = next;
        var e = entries[taken];
        next = (next + 1) % Capacity;
        Release(e);
        e.owner = owner;
        e.world = worldPosition;
        e.shift = FreeShift(worldPosition, e);
        e.Begin();
        Place(e);
        return taken;
    }

    /// <summary>
    /// The first spot by <see cref="Spots"/> where the new number stays clear of every live number for as long as both
    /// show, so no two ever pass through each other; with every spot taken, its unit's own spot, and the
    /// numbers in its way end early rather than pile up. The set is fixed and small, so looking through it is bounded.
    /// </summary>
    private Vector3 FreeShift(Vector3 at, AnimateTextDamage self)
    {
        foreach (var spot in Spots)
        {
            var shift = new Vector3(spot.X * SpotWidth, spot.Y * SpotHeight, 0f);
            if (!InTheWay(at + shift, self, endThem: false)) return shift;
        }
        InTheWay(at, self, endThem: true);
        return Vector3.Zero;
    }

    /// <summary>Whether a live number comes within a number's size of a new one rising from <paramref name="from"/>
    /// while both show; with <paramref name="endThem"/> those numbers end.</summary>
    private bool InTheWay(Vector3 from, AnimateTextDamage self, bool endThem)
    {
        bool found = false;
        for (int i = 0; i < Capacity; i++)
        {
            var e = entries[i];
            if (!e.live || ReferenceEquals(e, self)) continue;
            var shown = e.Shown;
            if (MathF.Abs(shown.X - from.X) >= SpotWidth) continue;
            // Every number rises on the same slowing curve, so a newer one only gains height on an older: it is clear
            // when it starts a number's height above, or is still one below when the older one goes.
            float left = MathF.Max(Life - e.age, 0f);
            float now = from.Y - shown.Y;
            float then = from.Y + self.RiseAt(left) - (shown.Y - e.Rise + e.RiseAt(e.age + left));
            if (now >= SpotHeight || then <= -SpotHeight) continue;
            if (!endThem) return true;
            found = true;
            Release(e);
            e.End();
        }
        return found;
    }

    private void Release(AnimateTextDamage e)
    {
        if (e.owner is { } owner && merging.TryGetValue(owner, out int at) && ReferenceEquals(entries[at], e)) merging.Remove(owner);
        e.owner = null;
    }

    public override void BattleStep()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            var e = entries[i];
            if (!e.live) continue;
            e.Step(dt);
            if (e.age >= Life)
            {
                Release(e);
                e.End();
                continue;
            }
            Place(e);
        }
    }

    private static void Place(AnimateTextDamage e)
    {
        float k = e.age / Life;
        float fade = k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f;
        e.SetAlpha(fade * fade);
        var camera = Camera2D.main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(e.Shown);
        UIBuild.Rect(e.gameObject).SetTopLeftRect(screen.X - Width / 2f, screen.Y - Height / 2f, Width, Height);
    }
}

/// <summary>
/// One floating number: a normal look (its text in the colour asked for) and a critical look (larger, in its own
/// colour); it pops in with an out-back ease and rises <see cref="distance"/> over <see cref="timeMove"/>, both on
/// game time, stepped by its layer rather than a frame callback of its own.
/// </summary>
public sealed class AnimateTextDamage : Component
{
    public GameObject? critical, normal;
    public UIText? textCritical, textNormal;
    public bool isCritical;
    public float timeMove = FloatingTextLayer.Life;
    /// <summary>World units risen over <see cref="timeMove"/>.</summary>
    public float distance = 0.6f;
    public float popSeconds = 0.15f;
    public Vector3 initialScale = Vector3.One;
    public float timeElapsed;

    // The layer's book-keeping of this number.
    internal object? owner;
    internal Vector3 world;
    /// <summary>Where it stands from its unit's spot, away from the numbers that were there first.</summary>
    internal Vector3 shift;
    internal float value;
    internal bool live;
    private float popFrom = 0.4f, popElapsed;

    public float age => timeElapsed;

    /// <summary>Where it shows now in the world: its unit's spot, its shift and how far it has risen.</summary>
    public Vector3 Shown => world + shift + new Vector3(0f, Rise, 0f);

    /// <summary>How far it has risen now, out-quad over its move time.</summary>
    public float Rise => RiseAt(timeElapsed);

    /// <summary>How far it has risen at that age.</summary>
    public float RiseAt(float age)
    {
        float t = Math.Clamp(age / timeMove, 0f, 1f);
        return distance * (1f - (1f - t) * (1f - t));
    }

    public static readonly Color32 CriticalColor = UIPalette.Gold;

    public static AnimateTextDamage Build(string name, Transform parent, float w, float h)
    {
        var root = UIBuild.Rect(name, parent, 0f, 0f, w, h).gameObject;
        var view = root.AddComponent<AnimateTextDamage>();
        view.textNormal = Look("Normal", root.transform, w, h, 54f, Color32.White, 4f);
        view.normal = view.textNormal.gameObject;
        view.textCritical = Look("Critical", root.transform, w, h, 74f, CriticalColor, 6f);
        view.critical = view.textCritical.gameObject;
        root.SetActive(false);
        return view;
    }

    private static UIText Look(string name, Transform parent, float w, float h, float size, Color32 color, float outline)
    {
        var text = UIBuild.Outline(UIBuild.Text(name, parent, 0f, 0f, w, h, size, color: color), outline);
        text.fontWeight = FontWeight.Bold;
        text.wrap = false;
        // The glyph buffer made with the template, so every copy brings its own instead of making it at its first number.
        text.SetCharacters(default);
        return text;
    }

    /// <summary>A critical hit shows only the critical look in its own colour; otherwise the normal look in <paramref name="color"/>.</summary>
    public void InitData(string content, bool isCrit, Color32 color)
    {
        if (Look(isCrit, color) is { } label) label.text = content;
    }

    private char[] digits = new char[Utils.NumberChars];

    protected override void OnCloned(CloneContext context) => digits = new char[Utils.NumberChars];

    /// <summary>A damage amount as the numbers show it (rounded half to even), drawn from the label's glyphs without a text.</summary>
    public void InitNumber(float damage, bool isCrit, Color32 color)
    {
        if (Look(isCrit, color) is not { } label) return;
        int length = Utils.FormatNumber(MathF.Round(damage, MidpointRounding.ToEven), RoundingType.Rounding, digits);
        label.SetCharacters(digits.AsSpan(0, length));
    }

    private UIText? Look(bool isCrit, Color32 color)
    {
        isCritical = isCrit;
        critical?.SetActive(isCrit);
        normal?.SetActive(!isCrit);
        if (isCrit) return textCritical;
        if (textNormal is not null) textNormal.color = color;
        return textNormal;
    }

    internal void Begin()
    {
        timeElapsed = 0f;
        popElapsed = 0f;
        popFrom = 0.4f;
        live = true;
        transform.localScale = initialScale * popFrom;
        gameObject.SetActive(true);
    }

    /// <summary>A hit added to it: a small bump instead of a new number.</summary>
    internal void Pulse()
    {
        popFrom = 0.8f;
        popElapsed = 0f;
    }

    internal void Step(float dt)
    {
        timeElapsed += dt;
        popElapsed += dt;
        float t = Math.Clamp(popElapsed / popSeconds, 0f, 1f);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float ease = 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
        transform.localScale = initialScale * (popFrom + (1f - popFrom) * ease);
    }

    internal void SetAlpha(float alpha)
    {
        byte a = (byte)(255 * Math.Clamp(alpha, 0f, 1f));
        if (textNormal is not null) textNormal.color = textNormal.color with { A = a };
        if (textCritical is not null) textCritical.color = textCritical.color with { A = a };
    }

    internal void End()
    {
        live = false;
        owner = null;
        gameObject.SetActive(false);
    }
}
