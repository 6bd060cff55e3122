using Qorv.Engine.Scene;

namespace Qorv.Engine.UI;

/// <summary>An on/off control: a click flips <see cref="isOn"/> (in a group that does not allow
/// switching off, a click on the toggle that is on does nothing). <see cref="graphic"/> (the check
/// mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> onValueChanged { get; private set; } = new();
    public Graphic? graphic { get; set; }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value is null) return;
            value.Register(this);
            if (_isOn) value.NotifyToggleOn(this, true);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }
        if (!value && _group is { allowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        _isOn = value;
        ShowGraphic();
        if (value) _group?.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is { } g && !g.IsDestroyed) g.enabled = _isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        isOn = !_isOn;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _group?.Unregister(this);
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        onValueChanged = onValueChanged.Copy(context);
        // A group copied with us already lists us (see ToggleGroup.OnCloned), so a tab picked before the
        // copy ever ran stays the one that is on. A group outside the copied tree is joined at start.
        var g = _group;
        _group = null;
        if (g is null) return;
        if (!g.IsDestroyed && TopOf(g.transform) == TopOf(transform)) _group = g;
        else _pendingGroup = g;
    }

    private static Transform TopOf(Transform t)
    {
        while (t.parent is not null) t = t.parent;
        return t;
    }

    private ToggleGroup? _pendingGroup;

    protected override void Start()
    {
        if (_pendingGroup is null) return;
        var g = _pendingGroup;
        _pendingGroup = null;
        if (!g.IsDestroyed) group = g;
    }
}

/// <summary>At most one toggle of the group is on; with <see cref="allowSwitchOff"/> off, clicking the
/// one that is on keeps it on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private List<Toggle> _toggles = new(4);

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles)
            if (o != t && o.isOn) return false;
        return true;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in _toggles) if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        for (var i = 0; i < _toggles.Count; i++)
        {
            if (notify) _toggles[i].isOn = false;
            else _toggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = keep;
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        // The copies of our toggles are ours; toggles outside the copied tree stay with the original.
        var members = new List<Toggle>(Math.Max(4, _toggles.Count));
        foreach (var t in _toggles)
        {
            var copy = context.Remap(t);
            if (!ReferenceEquals(copy, t)) members.Add(copy);
        }
        _toggles = members;
    }
}
