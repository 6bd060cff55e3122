/*
 * Checks that a screen built once as a template can be copied with EngineObject.Instantiate and
 * that each copy then works by itself. Each test registers a builder under a path, loads the
 * template, instantiates it below Root, runs frames so the copies are laid out, and taps screen
 * positions worked out by hand from the builder's rectangles. The builders and the tap positions
 * therefore depend on each other: a changed size, spacing or offset moves the targets.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

/// <summary>Screens are copies of templates: a copy must draw, lay out and take input on its own.</summary>
public class TemplateTests : UITest
{
    /// <summary>
    /// Stacks three rows of 200 by 80 with a spacing of 10, so they start 0, 90 and 180 below the
    /// popup's top. The toggle group sits on the root, outside the column, so a copy must point its
    /// toggles at a component elsewhere in its own hierarchy.
    /// </summary>
    private static GameObject BuildPopup()
    {
        var root = RectTransform.Create("Popup").SetTopLeftRect(100, 100, 400, 300);
        root.gameObject.AddComponent<CanvasGroup>();
        var column = RectTransform.Create("column", root.transform).SetTopLeftRect(0, 0, 400, 300);
        column.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 10;
        var ok = RectTransform.Create("ok", column.transform).SetTopLeftRect(0, 0, 200, 80);
        ok.gameObject.AddComponent<Image>();
        ok.gameObject.AddComponent<Button>();
        var group = root.gameObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < 2; i++)
        {
            var t = RectTransform.Create("tab" + i, column.transform).SetTopLeftRect(0, 0, 200, 80);
            t.gameObject.AddComponent<Image>();
            var toggle = t.gameObject.AddComponent<Toggle>();
            toggle.isOn = i == 0;
            toggle.group = group;
        }
        return root.gameObject;
    }

    [Fact]
    public void CopiesOfATemplateDrawLayOutAndClickOnTheirOwn()
    {
        Templates.Register("UI/Popup", BuildPopup);
        var template = Templates.Load("UI/Popup")!;
        var first = EngineObject.Instantiate(template, Root);
        var second = EngineObject.Instantiate(template, Root);
        // Only the second copy moves, so the two do not overlap: the first keeps the template's
        // top at 100.
        second.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(100, 800);
        var clicks = new List<string>();
        first.transform.Find("column/ok")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("first"));
        second.transform.Find("column/ok")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("second"));
        Frame();
        Frame();

        // 840 is 800 plus half the 80-high button, and 140 is 100 plus the same 40. Tapping the
        // second copy first makes swapped listeners show up in the order.
        Tap(new Vector2(150, 840));
        Tap(new Vector2(150, 140));
        Assert.Equal(new[] { "second", "first" }, clicks);

        // The second tab of the copy sits below the button and the first tab, and its group is the copy's.
        var tab1 = second.transform.Find("column/tab1")!.gameObject.GetComponent<Toggle>()!;
        var tab0 = second.transform.Find("column/tab0")!.gameObject.GetComponent<Toggle>()!;
        Tap(new Vector2(150, 800 + 180 + 40));
        Assert.True(tab1.isOn);
        Assert.False(tab0.isOn);
        // The tap in the second copy must not switch tabs in the first.
        Assert.True(first.transform.Find("column/tab0")!.gameObject.GetComponent<Toggle>()!.isOn);
    }

    /// <summary>A screen script a template's controls are wired to while the template is built.</summary>
    private sealed class Counter : Component
    {
        public int clicks;
        public int turnedOn;
        public void Click() => clicks++;
        public void Toggled(bool on) => turnedOn += on ? 1 : 0;
    }

    /// <summary>
    /// Here the listeners are bound to the template's Counter before any copy exists, so copying
    /// has to retarget them.
    /// </summary>
    private static GameObject BuildWiredPopup()
    {
        var root = RectTransform.Create("Wired").SetTopLeftRect(100, 100, 400, 300);
        var counter = root.gameObject.AddComponent<Counter>();
        var ok = RectTransform.Create("ok", root.transform).SetTopLeftRect(0, 0, 200, 80);
        ok.gameObject.AddComponent<Image>();
        ok.gameObject.AddComponent<Button>().onClick.AddListener(counter.Click);
        var tab = RectTransform.Create("tab", root.transform).SetTopLeftRect(0, 100, 200, 80);
        tab.gameObject.AddComponent<Image>();
        tab.gameObject.AddComponent<Toggle>().onValueChanged.AddListener(counter.Toggled);
        return root.gameObject;
    }

    [Fact]
    public void ListenersWiredInATemplateCallTheCopysOwnComponents()
    {
        Templates.Register("UI/Wired", BuildWiredPopup);
        var template = Templates.Load("UI/Wired")!;
        var copy = EngineObject.Instantiate(template, Root);
        Frame();
        Frame();

        // The copy keeps the template's place: the button's middle is at 100 + 40, the tab's at
        // 100 + 100 + 40.
        Tap(new Vector2(150, 140));
        Tap(new Vector2(150, 240));
        var mine = copy.GetComponent<Counter>()!;
        var original = template.GetComponent<Counter>()!;
        Assert.Equal((1, 1), (mine.clicks, mine.turnedOn));
        Assert.Equal((0, 0), (original.clicks, original.turnedOn));
    }
}
