using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The start banner of a battle: when the hero has landed it slides in from the left, holds at the centre
/// and slides out to the right, all on real time, and then the panel hides itself. The drop itself is the
/// battle's entrance (<see cref="HeroEntrance"/>).
/// </summary>
public sealed class ShowAppearPanel : APanelController
{
    public const string TextCategory = "localize";
    public const string TextKey = "lets_go";

    public RectTransform? textAppear;
    public float timeMoveCenter = 0.25f;
    public float timeHolderCenter = 0.25f;
    public float timeMoveOut = 0.25f;
    private float started = -1f;

    public static void Register() => ScreenCatalog.AddScreen(ScreenIds.ShowAppearPanel, Build);

    private static GameObject Build()
    {
        ScreenCatalog.TryGet(ScreenIds.ShowAppearPanel, out var info);
        var root = PopupBuild.Root(ScreenIds.ShowAppearPanel, PopupBuild.SortingOrder(false, false, info.Priority));
        var panel = root.AddComponent<ShowAppearPanel>();
        panel.properties = new PanelProperties { Priority = info.Priority };
        var banner = UIBuild.AsTitle(UIBuild.Text("TextAppear", root.transform, 0, 0, 1000, 200, 110));
        UIBuild.Keyed(banner, TextCategory, TextKey);
        banner.gameObject.SetActive(false);
        panel.textAppear = banner.rectTransform;
        return root;
    }

    /// <summary>Starts the banner (the entrance calls it once the hero has landed).</summary>
    public void PlayBanner()
    {
        if (textAppear is null) return;
        textAppear.gameObject.SetActive(true);
        textAppear.anchoredPosition = new Vector2(-9999f, textAppear.anchoredPosition.Y);
        started = Time.unscaledTime;
    }

    protected override void Update()
    {
        if (started < 0f || textAppear is null) return;
        float t = Time.unscaledTime - started;
        float x;
        if (t < timeMoveCenter) x = Ease(-9999f, 0f, t / timeMoveCenter);
        else if (t < timeMoveCenter + timeHolderCenter) x = 0f;
        else if (t < timeMoveCenter + timeHolderCenter + timeMoveOut) x = Ease(0f, 9999f, (t - timeMoveCenter - timeHolderCenter) / timeMoveOut);
        else
        {
            started = -1f;
            textAppear.gameObject.SetActive(false);
            UIController.Instance.HidePanel(ScreenIds.ShowAppearPanel);
            return;
        }
        textAppear.anchoredPosition = new Vector2(x, textAppear.anchoredPosition.Y);
    }

    // The default ease of the tween library: a quadratic ease-out.
    private static float Ease(float from, float to, float k) => from + (to - from) * (1f - (1f - k) * (1f - k));
}
