using System.Globalization;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>One tab of a toggle group: its index, toggle and page.</summary>
public class ToggleMapping
{
    public int index;
    public Toggle? toggle;
    public GameObject? panel;
}

/// <summary>A tab and its page (plain pair).</summary>
public class MappingPanel
{
    public BaseUITab? tab;
    public GameObject? panel;
}

/// <summary>Tabs made of toggles: switching one on shows its page and hides the previous one.</summary>
public class ToggleContainer : Component
{
    public List<ToggleMapping> _toggleMappings = new();
    public ToggleMapping? currentToggleOn;
    public int toggleIndexOn;
    public Action<int>? onClickToggle;

    protected override void Start()
    {
        foreach (var mapping in _toggleMappings)
        {
            var captured = mapping;
            mapping.toggle?.onValueChanged.AddListener(on => OnToggle(captured, on));
        }
        if (_toggleMappings.Count == 0 || _toggleMappings[0].toggle is not { } first) return;
        // A toggle already on (in the template, or switched on before this start, as a window opened on another
        // tab does) would not notify: show its page directly.
        var on = _toggleMappings.Find(m => m.toggle is { isOn: true });
        if (on is not null) OnToggle(on, true);
        else first.isOn = true;
    }

    private void OnToggle(ToggleMapping mapping, bool on)
    {
        if (mapping == currentToggleOn || !on) return;
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        currentToggleOn?.panel?.SetActive(false);
        currentToggleOn = mapping;
        mapping.panel?.SetActive(true);
        toggleIndexOn = mapping.index;
        onClickToggle?.Invoke(mapping.index);
    }

    public void ClickToggle(int index)
    {
        if (GetToggleMapping(index)?.toggle is { } toggle) toggle.isOn = true;
    }

    public ToggleMapping? GetToggleMapping(int index)
    {
        foreach (var m in _toggleMappings) if (m.index == index) return m;
        return null;
    }

    public void DeActiveAllPanel()
    {
        foreach (var m in _toggleMappings) m.panel?.SetActive(false);
    }

    protected override void OnCloned(CloneContext context)
    {
        // The mappings point into the copied hierarchy, not the template's.
        var copies = new List<ToggleMapping>(_toggleMappings.Count);
        foreach (var m in _toggleMappings)
            copies.Add(new ToggleMapping { index = m.index, toggle = context.Remap(m.toggle), panel = context.Remap(m.panel) });
        _toggleMappings = copies;
        currentToggleOn = null;
    }
}

/// <summary>A tab button with a selection marker.</summary>
public class BaseUITab : Component
{
    public GameObject? selected;
    public Button? buttonClick;
    public Image? backGround;
    public Action<BaseUITab>? OnClick;

    protected override void Start() => buttonClick?.onClick.AddListener(() =>
    {
        selected?.SetActive(true);
        OnClick?.Invoke(this);
    });

    public void SetSelected(bool value) => selected?.SetActive(value);
}

/// <summary>A star count.</summary>
public class PanelStar : Component
{
    public UIText? textStar;

    public void InitOrUpdateView(int number)
    {
        if (textStar is not null) textStar.text = number.ToString(CultureInfo.InvariantCulture);
    }
}
