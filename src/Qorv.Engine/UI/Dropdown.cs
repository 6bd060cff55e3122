/*
 * Keeps a chosen index into a list of options, mirrors it in a caption, and builds a pop-up list
 * on demand. Show creates the catcher, moves the list panel under the outermost canvas and clones
 * one row per option; Hide destroys the rows and catcher and puts the panel back. A row click
 * returns through its owner to Select, which sets the value and closes the list. Value changes
 * pass through Set, apart from the silent reset in ClearOptions. Placement saved by Show is what
 * Hide restores, so the two must stay in step.
 */
using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Scene;

namespace Qorv.Engine.UI;

/// <summary>One entry of a dropdown: a text and an optional image.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text, SpriteFrame image = default)
    {
        this.text = text ?? "";
        this.image = image;
    }

    public string text { get; set; }
    public SpriteFrame image { get; set; }
}

/// <summary>The row template of a dropdown list; its copies show one option each.</summary>
public sealed class DropdownItem : UIBehaviour, IPointerClickHandler
{
    public UIText? text { get; set; }
    public Image? image { get; set; }
    /// <summary>Shown on the row of the current value.</summary>
    public Graphic? checkmark { get; set; }

    /// <summary>
    /// Show fills in owner and index on each copy; the template row has no owner, so a click on it
    /// does nothing.
    /// </summary>
    internal Dropdown? owner;
    internal int index;

    public void OnPointerClick(PointerEventData eventData) => owner?.Select(index);
}

/// <summary>
/// A button showing the chosen option in <see cref="captionText"/> / <see cref="captionImage"/>; a click
/// opens <see cref="template"/> (an inactive list panel below the dropdown) filled with one copy of
/// <see cref="itemTemplate"/> per option. The open list is lifted to the top of the canvas above a
/// full-screen catcher, so a tap outside closes it. Rows are stacked below the template row unless
/// the row's parent has a layout group.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private List<DropdownOption> _options = new();
    private List<DropdownItem> _items = new();
    private int _value;
    /// <summary>
    /// Doubles as the open flag: isExpanded is true exactly while this is non-null.
    /// </summary>
    private GameObject? _blocker;
    /// <summary>
    /// The panel's place before it was lifted, written by Show and read back by Hide.
    /// </summary>
    private Transform? _homeParent;
    private int _homeIndex;
    private Vector2 _homeMin, _homeMax, _homePos, _homeSize;

    public UIEvent<int> onValueChanged { get; private set; } = new();
    public UIText? captionText { get; set; }
    public Image? captionImage { get; set; }
    public RectTransform? template { get; set; }
    public DropdownItem? itemTemplate { get; set; }

    /// <summary>
    /// Hands out the live list. Edits made through it do not update the caption until
    /// RefreshShownValue is called, and rows already open keep what they were built with.
    /// </summary>
    public List<DropdownOption> options => _options;
    public bool isExpanded => _blocker is not null;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Clamps before comparing: with 3 options, 7 becomes 2, so asking for 7 while 2 is chosen
    /// raises no event. An empty list is handled apart because Math.Clamp throws when max (-1) is
    /// below min (0). The value and caption are updated before the event, so listeners read the new
    /// state.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = _options.Count == 0 ? 0 : Math.Clamp(v, 0, _options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> list)
    {
        _options.AddRange(list);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie outside the list, for example after the list was shortened through
        // options; the caption is then blanked and the index left alone.
        var has = _value >= 0 && _value < _options.Count;
        if (captionText is { } t && !t.IsDestroyed) t.text = has ? _options[_value].text : "";
        if (captionImage is { } img && !img.IsDestroyed)
        {
            img.sprite = has ? _options[_value].image : default;
            img.enabled = img.sprite.IsValid;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (template is not null) template.gameObject.SetActive(false);
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        if (isExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        // These checks come before any change, so a call that cannot open the list leaves nothing
        // to undo.
        if (isExpanded || template is null || itemTemplate is null) return;
        var canvasRoot = RootCanvas();
        if (canvasRoot is null) return;

        // The catcher covers the screen under the list; a tap on it closes the list.
        _blocker = new GameObject("Blocker");
        _blocker.transform.SetParent(canvasRoot, false);
        var blockRect = _blocker.AddComponent<RectTransform>();
        blockRect.Stretch();
        var catcher = _blocker.AddComponent<Image>();
        catcher.color = Qorv.Engine.Rendering.Color32.Transparent;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        var t = template;
        // Position and size are read before the move because anchors and sizeDelta are relative to
        // the parent. With both anchors on one point, sizeDelta is the plain size, and setting
        // position last puts the panel back where it was on screen.
        var screen = t.position;
        var size = t.size;
        _homeParent = t.transform.parent;
        _homeIndex = t.transform.GetSiblingIndex();
        _homeMin = t.anchorMin;
        _homeMax = t.anchorMax;
        _homePos = t.anchoredPosition;
        _homeSize = t.sizeDelta;
        t.gameObject.SetActive(true);
        t.transform.SetParent(canvasRoot, false);
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.sizeDelta = size;
        t.position = screen;

        itemTemplate.gameObject.SetActive(false);
        var rowParent = itemTemplate.transform.parent ?? t.transform;
        var stacked = rowParent.gameObject.GetComponent<RectTransform>()?.layout is null;
        var row = itemTemplate.rectTransform;
        for (var i = 0; i < _options.Count; i++)
        {
            var item = Instantiate(itemTemplate, rowParent);
            // The template row was just switched off, so its copy has to be switched on.
            item.gameObject.SetActive(true);
            item.owner = this;
            item.index = i;
            var o = _options[i];
            if (item.text is { } text) text.text = o.text;
            if (item.image is { } image)
            {
                image.sprite = o.image;
                image.enabled = o.image.IsValid;
            }
            if (item.checkmark is { } check) check.enabled = i == _value;
            // With a row height of 40, options 0, 1 and 2 are offset by 0, 40 and 80 from the
            // template row.
            if (stacked)
                item.rectTransform.anchoredPosition = row.anchoredPosition + new Vector2(0, i * row.size.Y);
            _items.Add(item);
        }
    }

    public void Hide()
    {
        // Makes repeated calls harmless, and stops a closed dropdown from applying stale saved
        // placement to the panel.
        if (!isExpanded) return;
        foreach (var item in _items)
            if (item.IsLive()) Destroy(item.gameObject);
        _items.Clear();
        if (_blocker.IsLive()) Destroy(_blocker);
        _blocker = null;
        var t = template;
        if (t is null || t.IsDestroyed) return;
        // If the old parent is gone, the panel goes under the dropdown itself. The parent is set
        // before the sibling index, which only has meaning within that parent.
        t.transform.SetParent(_homeParent.IsLiveTransform() ? _homeParent : transform, false);
        t.transform.SetSiblingIndex(_homeIndex);
        t.anchorMin = _homeMin;
        t.anchorMax = _homeMax;
        t.anchoredPosition = _homePos;
        t.sizeDelta = _homeSize;
        t.gameObject.SetActive(false);
    }

    internal void Select(int index)
    {
        // Listeners run while the list is still open. Picking the current row raises no event but
        // still closes the list.
        value = index;
        Hide();
    }

    private Transform? RootCanvas()
    {
        Transform? found = null;
        // Climbs all the way up without stopping at the first match, so with nested canvases the
        // outermost one wins.
        for (var p = transform; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<UICanvas>() is not null) found = p;
        return found;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The catcher and the lifted panel sit outside this object's hierarchy, so they would stay
        // on screen if the dropdown were disabled while open.
        Hide();
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        onValueChanged = onValueChanged.Copy(context);
        // The clone gets its own list, so adding options to one leaves the other alone, but the
        // DropdownOption objects inside are shared. Rows and catcher are not carried over, so the
        // clone starts closed.
        _options = new List<DropdownOption>(_options);
        _items = new List<DropdownItem>();
        _blocker = null;
    }
}

internal static class TransformLiveness
{
    public static bool IsLiveTransform(this Transform? t) => t is not null && !t.gameObject.IsDestroyed;
}
