using Qorv.Engine.Scene;

namespace Quillon;

/// <summary>The sub-layer of popup windows, with the full-screen dimming behind the top popup.</summary>
public sealed class WindowParaLayer : Component
{
    public GameObject? darkenBgObject;
    private List<GameObject> containedScreens = new();

    public IReadOnlyList<GameObject> ContainedScreens => containedScreens;

    protected override void OnCloned(CloneContext context)
        => containedScreens = context.CopyList(containedScreens) ?? new List<GameObject>();

    public void AddScreen(Transform screenTransform)
    {
        screenTransform.SetParent(transform, false);
        containedScreens.Add(screenTransform.gameObject);
    }

    /// <summary>Dim behind the popup about to show (the popup moves above the dimming as it shows).</summary>
    public void DarkenBG()
    {
        if (darkenBgObject is null) return;
        darkenBgObject.SetActive(true);
        darkenBgObject.transform.SetAsLastSibling();
    }

    /// <summary>The dimming stays exactly while one of the popups is active.</summary>
    public void RefreshDarken()
    {
        if (darkenBgObject is null) return;
        var anyActive = false;
        for (var i = 0; i < containedScreens.Count; i++)
        {
            var screen = containedScreens[i];
            if (screen.IsLive() && screen.activeSelf)
            {
                anyActive = true;
                break;
            }
        }
        darkenBgObject.SetActive(anyActive);
        if (!anyActive) return;
        // Keep the dimming right under the top-most active popup.
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (child.gameObject == darkenBgObject || !child.gameObject.activeSelf) continue;
            darkenBgObject.transform.SetSiblingIndex(Math.Max(0, child.GetSiblingIndex() - (darkenBgObject.transform.GetSiblingIndex() < child.GetSiblingIndex() ? 1 : 0)));
            break;
        }
    }
}
