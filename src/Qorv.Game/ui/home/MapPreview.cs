using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>The campaign map preview of the home screen (see <see cref="MapPreviewModel"/>).</summary>
public sealed class MapPreview : Component, IMapPreviewView
{
    public const string SelectMapEvent = GameEvents.SelectMap;

    public Image? iconMap;
    public Button? buttonSelectMap, buttonNextMap, buttonPreviousMap;
    public UIText? textName;
    public IconFirstClearView? templateRewards;
    public Transform? container;
    public List<IconFirstClearView> iconViews = new();

    private MapPreviewModel? model;

    public MapPreviewModel Model => model ??= new MapPreviewModel(HomeServices.Current, this);

    protected override void OnCloned(CloneContext context) => iconViews = context.CopyList(iconViews) ?? new();

    protected override void Start()
    {
        buttonSelectMap?.onClick.AddListener(Model.SelectMap);
        buttonNextMap?.onClick.AddListener(Model.NextMap);
        buttonPreviousMap?.onClick.AddListener(Model.PreviousMap);
        Model.FirstRun();
    }

    protected override void OnEnable()
    {
        Model.Activate();
        this.Listen(SelectMapEvent, static (self, _) => self.Model.CallbackSnap());
        this.Listen(LanguageEvents.ChangeLanguage, static (self, _) => self.Model.CallbackSnap());
    }

    public void SetTitle(string text)
    {
        if (textName is not null) textName.text = text;
    }

    public void SetWorldPicture(int worldId)
    {
        if (iconMap is null) return;
        var sprite = HomeArt.WorldPicture(worldId);
        if (sprite.IsValid) iconMap.sprite = sprite;
    }

    public void SetRewards(Reward[] rewards, bool claimed)
    {
        if (templateRewards is null || container is null) return;
        ReusedViews.ShowRewards(iconViews, templateRewards, container, rewards, claimed);
    }

    public void SetArrows(bool previous, bool next)
    {
        buttonPreviousMap?.gameObject.SetActive(previous);
        buttonNextMap?.gameObject.SetActive(next);
    }
}

/// <summary>A first-clear reward icon: the shared item icon plus a check mark once claimed.</summary>
public sealed class IconFirstClearView : Component
{
    public IconView? iconView;
    public GameObject? panelCheck;

    public void SetData(ItemResource resource) => iconView?.SetData(resource);

    public void SetActivePanelCheck(bool claimed) => panelCheck?.SetActive(claimed);
}

/// <summary>Rows and icons made once from a template and reused in place.</summary>
internal static class ReusedViews
{
    /// <summary>The view at <paramref name="index"/>: the kept one, or a new copy of the template under the container.</summary>
    public static T At<T>(List<T> views, int index, T template, Transform container) where T : Component
    {
        if (index < views.Count) return views[index];
        var view = EngineObject.Instantiate(template, container);
        views.Add(view);
        return view;
    }

    /// <summary>First-clear rewards in reused icons, each with its claimed mark; a reward of nothing shows no icon.</summary>
    public static void ShowRewards(List<IconFirstClearView> views, IconFirstClearView template, Transform container, Reward[] rewards, bool claimed)
    {
        for (var i = 0; i < rewards.Length; i++)
        {
            var icon = At(views, i, template, container);
            icon.SetData(rewards[i].GetResource());
            icon.SetActivePanelCheck(claimed);
            icon.gameObject.SetActive(rewards[i].resNumber > 0);
        }
        HideFrom(views, rewards.Length);
    }

    /// <summary>Hides the kept views from <paramref name="count"/> on.</summary>
    public static void HideFrom<T>(List<T> views, int count) where T : Component
    {
        for (var i = count; i < views.Count; i++) views[i].gameObject.SetActive(false);
    }
}
