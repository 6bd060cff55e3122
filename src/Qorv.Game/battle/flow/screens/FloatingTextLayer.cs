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
/// Floating texts over units (damage numbers, heals, dodges) on a canvas above the battle: a fixed set of labels
/// reused oldest first, each rising and fading for a short while of game time at the spot the camera shows its
/// unit. The battle screen's own text feed can replace it; it only needs to be a <see cref="IFloatingTextSink"/>.
/// </summary>
public sealed class FloatingTextLayer : BattleStepComponent, IFloatingTextSink
{
    protected override BattlePhase Phase => BattlePhase.Hud;

    private const int Capacity = 48;
    private const float Life = 0.7f;
    private const float Rise = 0.8f;
    private const float Width = 360f, Height = 90f;

    private struct Entry
    {
        public UIText label;
        public Vector3 world;
        public float age;
        public bool live;
    }

    private readonly Entry[] entries = new Entry[Capacity];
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
        canvas.GetComponent<UICanvas>()!.sortingOrder = 5;
        var layer = canvas.AddComponent<FloatingTextLayer>();
        GameServices.Current.Battle.Texts = layer;
        return layer;
    }

    protected override void Awake()
    {
        for (int i = 0; i < Capacity; i++)
        {
            var label = UIBuild.Label("Text" + i, transform, "", 56f, weight: FontWeight.Bold);
            label.alignment = HorizontalAlign.Center;
            label.gameObject.SetActive(false);
            entries[i].label = label;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameServices.Current.Battle.Texts, this)) GameServices.Current.Battle.Texts = null;
    }

    public void Show(Vector3 worldPosition, string text, TextColor color, bool isCritical)
    {
        ref var e = ref entries[next];
        next = (next + 1) % Capacity;
        e.world = worldPosition;
        e.age = 0f;
        e.live = true;
        e.label.text = text;
        e.label.fontSize = isCritical ? 76f : 56f;
        e.label.color = ColorOf(color);
        e.label.gameObject.SetActive(true);
        Place(ref e);
    }

    public override void BattleStep()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            ref var e = ref entries[i];
            if (!e.live) continue;
            e.age += dt;
            if (e.age >= Life)
            {
                e.live = false;
                e.label.gameObject.SetActive(false);
                continue;
            }
            Place(ref e);
        }
    }

    private static void Place(ref Entry e)
    {
        var camera = Camera2D.main;
        if (camera is null) return;
        float k = e.age / Life;
        var screen = camera.WorldToScreenPoint(e.world + new Vector3(0f, Rise * k, 0f));
        UIBuild.Rect(e.label.gameObject).SetTopLeftRect(screen.X - Width / 2f, screen.Y - Height / 2f, Width, Height);
        var c = e.label.color;
        e.label.color = c with { A = (byte)(255 * (1f - k * k)) };
    }
}
