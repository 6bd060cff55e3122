using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Localization;
using Qorv.Meta.Unlocks;

namespace Qorv.UI;

/// <summary>
/// Announces a newly unlocked feature: its icon and title, then, on the close control, the icon shrinks and flies
/// to the feature's button on the home screen (on real time) and the window closes. A button that cannot be found
/// is logged and the window closes at once; the feature counts as announced either way.
/// </summary>
public sealed class UnlockFeatureWindow : AWindowController<UnlockFeatureProperties>
{
    public const string IconFolder = "IconFeature/";

    public Image? icon;
    public RectTransform? rectIcon;
    public UIText? textTitle;
    public float duration = 0.5f;
    public float scale = 0.2f;
    public Ease easeMove = Ease.InOutQuad;
    public List<GameObject> objects = new();
    public GameObject? block;
    public Button? buttonClose;

    public UnlockFeatureConfigData? config;
    public GameObject? target;
    private Vector2 iconHome;
    private bool flying, closeAtOnce;

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        objects = context.CopyList(objects)!;
    }

    protected override void Awake()
    {
        base.Awake();
        if (rectIcon is not null) iconHome = rectIcon.anchoredPosition;
        buttonClose?.onClick.AddListener(UI_Close);
    }

    protected override void OnPropertiesSet()
    {
        var feature = Properties.feature;
        flying = closeAtOnce = false;
        SetObjects(true);
        block?.SetActive(false);
        icon?.gameObject.SetActive(true);
        if (rectIcon is not null)
        {
            rectIcon.DOKill();
            rectIcon.transform.DOKill();
            rectIcon.anchoredPosition = iconHome;
            rectIcon.transform.localScale = Vector3.One;
        }
        config = GameServices.Current.Unlocks.GetConfig(feature);
        if (icon is not null) icon.sprite = Icons.Get(IconFolder + (config?.sprite ?? ""));
        if (textTitle is not null) textTitle.text = GameServices.Current.Localize(TextKeys.Feature.Category, TextKeys.Feature.Title(feature));
        target = FindTarget(config?.nameObject);
        if (target is not null) return;
        Log.Error("Exception feature " + feature);
        target = gameObject;
        SetObjects(false);
        block?.SetActive(true);
        icon?.gameObject.SetActive(false);
        // The frame is still opening this window: it closes on its first frame, before anything shows.
        closeAtOnce = true;
    }

    protected override void Update()
    {
        if (!closeAtOnce || !IsVisible) return;
        closeAtOnce = false;
        base.UI_Close();
    }

    /// <summary>The home object named by the row: an active one by name or path, else one below "Controller", shown or not.</summary>
    private static GameObject? FindTarget(string? nameObject)
    {
        if (string.IsNullOrEmpty(nameObject)) return null;
        return GameObject.Find(nameObject) ?? GameObject.Find("Controller")?.transform.Find(nameObject)?.gameObject;
    }

    /// <summary>The icon flies to the feature's button; the window closes when it lands.</summary>
    public override void UI_Close()
    {
        if (flying || rectIcon is null || target?.GetComponent<RectTransform>() is not { } goal)
        {
            if (!flying) base.UI_Close();
            return;
        }
        flying = true;
        SetObjects(false);
        block?.SetActive(true);
        var rt = rectIcon;
        rt.transform.DOScale(scale, duration).SetUnscaled();
        var to = goal.position;
        TweenRunner.Shared.To(() => rt.position, v => rt.position = v, to, duration)
            .SetTarget(rt).SetEase(easeMove).SetUnscaled().OnComplete(() => base.UI_Close());
    }

    private void SetObjects(bool active)
    {
        foreach (var o in objects) o.SetActive(active);
    }
}

public static class UnlockFeatureScreens
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog() => ScreenCatalog.AddScreen(ScreenIds.UnlockFeatureWindow, Build);

    public static GameObject Build()
    {
        var (root, w) = CommonPopupScreens.Window<UnlockFeatureWindow, UnlockFeatureProperties>(ScreenIds.UnlockFeatureWindow);
        var dim = PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 900f, 900f);
        w.objects.Add(dim.gameObject);
        w.objects.Add(box.gameObject);
        var b = box.transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Heading", b, 0f, -350f, 820f, 110f, UIType.Title, color: UIPalette.Gold)),
            TextKeys.Feature.Category, TextKeys.Feature.NewFeature);
        w.textTitle = UIBuild.AsTitle(UIBuild.Text("Title", b, 0f, 140f, 820f, 100f, UIType.Heading));
        w.buttonClose = UIBuild.KeyedButton("ButtonClose", b, 0f, 300f, 420f, 120f, TextKeys.Feature.Category, TextKeys.Feature.TapToContinue, ButtonStyle.Primary);
        // The icon sits outside the box, so it stays in sight while the box goes and it flies.
        w.icon = UIBuild.Image("Icon", root.transform, 0f, -60f, 300f, 300f);
        w.icon.preserveAspect = true;
        w.icon.raycastTarget = false;
        w.rectIcon = UIBuild.Rect(w.icon.gameObject);
        w.block = UIBuild.TouchCatcher("Block", root.transform);
        w.block.SetActive(false);
        return root;
    }
}
