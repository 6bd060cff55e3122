using System.Globalization;
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The battle's pickup feed: at most five lines ("Collect (+12)" beside the item's icon), each fading out over a
/// second of real time; a new line pushes the older ones up and the oldest out. Lines are reused, never made
/// during a battle.
/// </summary>
public sealed class PanelCollect : BattleStepComponent
{
    protected override BattlePhase Phase => BattlePhase.Hud;

    public const int MaxLines = 5;
    public const float LineStep = 44f;
    public const float Duration = 1f;

    private sealed class CollectView
    {
        public GameObject root = null!;
        public CanvasGroup group = null!;
        public Image icon = null!;
        public UIText text = null!;
        public float age;
    }

    private readonly CollectView[] views = new CollectView[MaxLines];
    /// <summary>The lines shown, oldest first.</summary>
    private readonly List<CollectView> listTexts = new(MaxLines);

    /// <summary>The feed of the running battle, or none.</summary>
    public static PanelCollect? Feed => GameServices.Current.Battle.Feed;

    public static PanelCollect Create(Transform? parent = null)
    {
        var canvas = UIBuild.Canvas("PickupFeed");
        if (parent is not null) canvas.transform.SetParent(parent, false);
        canvas.GetComponent<UICanvas>()!.sortingOrder = FloatingTextLayer.SortingOrder + 1;
        return canvas.AddComponent<PanelCollect>();
    }

    protected override void Awake()
    {
        var area = UIBuild.Place(UIBuild.Node("Lines", transform), new Vector2(0f, 0.5f), new Vector2(420f, LineStep * MaxLines), new Vector2(24f, 0f));
        for (int i = 0; i < MaxLines; i++)
        {
            var line = UIBuild.Place(UIBuild.Node("Line" + i, area.transform), new Vector2(0f, 1f), new Vector2(420f, LineStep)).gameObject;
            var view = new CollectView
            {
                root = line,
                group = line.AddComponent<CanvasGroup>(),
                icon = UIBuild.Image("Icon", line.transform, -190f, 0f, 36f, 36f),
                text = UIBuild.Text("Text", line.transform, 30f, 0f, 360f, LineStep, UIType.Small, HorizontalAlign.Left),
            };
            view.text.outlineWidth = UIType.LabelOutline;
            line.SetActive(false);
            views[i] = view;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameServices.Current.Battle.Feed = this;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ReferenceEquals(Feed, this)) GameServices.Current.Battle.Feed = null;
    }

    public int LineCount => listTexts.Count;

    /// <summary>The text of line i, oldest first.</summary>
    public string LineText(int i) => listTexts[i].text.text;

    /// <summary>Where line i (oldest first) stands in the feed: its distance down from the feed's top edge.</summary>
    public float LineY(int i) => UIBuild.Rect(listTexts[i].root).anchoredPosition.Y;

    /// <summary>A line for a resource: its material or currency icon and "Collect (+amount)".</summary>
    public void ReceivedItem(ItemResource resource)
    {
        var sprite = resource.type switch
        {
            ResourceType.Money => Icons.Currency((MoneyType)resource.id),
            ResourceType.Item => Icons.Material((ItemType)resource.id),
            _ => throw new ArgumentOutOfRangeException(nameof(resource), resource.type, "The feed shows money and items only"),
        };
        Line(sprite, resource.number);
    }

    /// <summary>A line for a pickup: an item shows its material icon of that rarity ("crate_2", "heart_0").</summary>
    public void ReceivedItem(ResourceType type, int id, long number, Rarity rarity)
    {
        var sprite = type switch
        {
            ResourceType.Money => Icons.Currency((MoneyType)id),
            ResourceType.Item => Icons.Material((ItemType)id, rarity),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "The feed shows money and items only"),
        };
        Line(sprite, number);
    }

    /// <summary>A line without an icon: "Collect {description} (+value)".</summary>
    public void ReceivedItem(string description, float value)
    {
        var view = SpawnView();
        view.icon.gameObject.SetActive(false);
        view.text.text = string.Format(CultureInfo.InvariantCulture, "{0} {1} (+{2})", CollectWord, description, value.ToString("0.##", CultureInfo.InvariantCulture));
    }

    private static string CollectWord => InfoManager.Text(TextKeys.Common.Category, TextKeys.Common.Collect);

    /// <summary>The icon shown on line i, oldest first; none when the line has no icon.</summary>
    public Engine.Atlas.SpriteFrame? LineIcon(int i) => listTexts[i].icon.gameObject.activeSelf ? listTexts[i].icon.sprite : null;

    private void Line(Engine.Atlas.SpriteFrame sprite, long number)
    {
        var view = SpawnView();
        view.icon.gameObject.SetActive(true);
        view.icon.sprite = sprite;
        view.text.text = string.Format(CultureInfo.InvariantCulture, "{0} (+{1})", CollectWord, number);
    }

    private CollectView SpawnView()
    {
        CollectView view;
        if (listTexts.Count >= MaxLines)
        {
            view = listTexts[0];
            listTexts.RemoveAt(0);
        }
        else
        {
            view = FreeView();
        }
        listTexts.Add(view);
        // The newest line takes the bottom place; each older one stands a step higher for every line after it.
        for (int i = 0; i < listTexts.Count; i++)
            UIBuild.Rect(listTexts[i].root).anchoredPosition = new Vector2(0f, (MaxLines - listTexts.Count + i) * LineStep);
        view.age = 0f;
        view.group.alpha = 1f;
        view.root.SetActive(true);
        return view;
    }

    private CollectView FreeView()
    {
        foreach (var view in views)
            if (!listTexts.Contains(view)) return view;
        return views[0];
    }

    public override void BattleStep()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = listTexts.Count - 1; i >= 0; i--)
        {
            var view = listTexts[i];
            view.age += dt;
            view.group.alpha = 1f - Math.Clamp(view.age / Duration, 0f, 1f);
            if (view.age < Duration) continue;
            view.root.SetActive(false);
            listTexts.RemoveAt(i);
        }
    }
}
