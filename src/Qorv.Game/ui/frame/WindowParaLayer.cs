using Qorv.Engine.Scene;

namespace Qorv.UI;

/// <summary>
/// A screen that asks to be modal although its kind and priority would not make it so (the stand-ins of
/// screens not built yet present themselves as popups).
/// </summary>
public interface IModalScreen
{
    bool IsModal { get; }
}

/// <summary>
/// The sub-layer of popup windows, and the keeper of the one rule for every modal screen: popup windows,
/// the panels of the modal priorities ("Package", "Reward") and screens that ask to be modal. The newest
/// shown modal screen is drawn on top of every other (its layer moves above the other modal layers), and
/// the one dimming object sits right under the top-most active modal screen, over everything beneath it
/// including the top bar, and takes the touches meant for what it covers.
/// </summary>
public sealed class WindowParaLayer : Component
{
    public GameObject? darkenBgObject;
    /// <summary>The modal panel sub-layers; with this layer they are adjacent in drawing order.</summary>
    public List<Transform> modalLayers = new();
    private List<GameObject> containedScreens = new();

    public IReadOnlyList<GameObject> ContainedScreens => containedScreens;

    protected override void OnCloned(CloneContext context)
    {
        containedScreens = context.CopyList(containedScreens) ?? new List<GameObject>();
        modalLayers = context.CopyList(modalLayers) ?? new List<Transform>();
    }

    public void AddScreen(Transform screenTransform)
    {
        screenTransform.SetParent(transform, false);
        containedScreens.Add(screenTransform.gameObject);
    }

    public bool IsModalLayer(Transform? layer)
    {
        if (layer is null) return false;
        if (layer == transform) return true;
        for (var i = 0; i < modalLayers.Count; i++)
            if (modalLayers[i] == layer) return true;
        return false;
    }

    /// <summary>Puts a modal screen about to show above every other modal screen, dimming under it.</summary>
    public void Raise(Transform screen)
    {
        var layer = screen.parent;
        if (!IsModalLayer(layer)) return;
        screen.SetAsLastSibling();
        var top = TopLayerIndex();
        if (layer!.GetSiblingIndex() < top) layer.SetSiblingIndex(top);
        PlaceDarken(screen);
    }

    /// <summary>The dimming stays exactly while a modal screen is active, right under the top-most one.</summary>
    public void RefreshDarken()
    {
        if (darkenBgObject is null) return;
        var top = TopMostActive();
        if (top is null) darkenBgObject.SetActive(false);
        else PlaceDarken(top);
    }

    private void PlaceDarken(Transform screen)
    {
        if (darkenBgObject is null) return;
        var dim = darkenBgObject.transform;
        darkenBgObject.SetActive(true);
        dim.SetParent(screen.parent, false);
        dim.SetAsLastSibling();
        dim.SetSiblingIndex(screen.GetSiblingIndex());
    }

    /// <summary>The active modal screen drawn last, or null.</summary>
    public Transform? TopMostActive()
    {
        Transform? best = null;
        var bestLayer = -1;
        Consider(transform, ref best, ref bestLayer);
        for (var i = 0; i < modalLayers.Count; i++) Consider(modalLayers[i], ref best, ref bestLayer);
        return best;
    }

    private void Consider(Transform layer, ref Transform? best, ref int bestLayer)
    {
        var index = layer.GetSiblingIndex();
        if (index < bestLayer) return;
        for (var i = layer.childCount - 1; i >= 0; i--)
        {
            var child = layer.GetChild(i);
            if (child.gameObject == darkenBgObject || !child.gameObject.activeSelf) continue;
            best = child;
            bestLayer = index;
            return;
        }
    }

    private int TopLayerIndex()
    {
        var top = transform.GetSiblingIndex();
        for (var i = 0; i < modalLayers.Count; i++) top = Math.Max(top, modalLayers[i].GetSiblingIndex());
        return top;
    }
}
