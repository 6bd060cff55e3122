/*
 * Drives toggles, sliders and dropdowns as a player would, with taps and drags at canvas
 * positions, and checks values, events and visuals. The Make methods assemble each control from
 * boxes at known places, so that a test can work out which part a position hits. Frame comes
 * before the first input, and again where a test needs the scene brought up to date. The scene
 * root and the input helpers come from UITest.
 */
using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

public class ControlTests : UITest
{
    private Toggle MakeToggle(string name, float x, ToggleGroup? group, bool on = false)
    {
        var t = Box(name, Root, x, 100, 80, 80).gameObject.AddComponent<Toggle>();
        t.graphic = Box(name + "check", t.transform, 0, 0, 20, 20);
        // The state is set before the group, so a toggle that is on joins as the active one.
        t.isOn = on;
        t.group = group;
        return t;
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndReportsChanges()
    {
        var group = new GameObject("tabs").AddComponent<ToggleGroup>();
        var a = MakeToggle("a", 0, group, on: true);
        var b = MakeToggle("b", 100, group);
        var c = MakeToggle("c", 200, group);
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        Frame();

        // The point lies in toggle b, which covers 100 to 180 on both axes.
        Tap(new Vector2(140, 140));
        Assert.Equal(new[] { false, true, false }, new[] { a.isOn, b.isOn, c.isOn });
        // Sorted, so the test doesn't depend on which toggle reports first. The initial states
        // were set before the listeners and don't appear.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes.OrderBy(s => s).ToArray());
        Assert.False(a.graphic!.enabled);
        Assert.True(b.graphic!.enabled);
        Assert.Same(b, group.ActiveToggle());

        // Without switch-off a tap on the one that is on keeps it on.
        Tap(new Vector2(140, 140));
        Assert.True(b.isOn);

        group.allowSwitchOff = true;
        Tap(new Vector2(140, 140));
        Assert.False(group.AnyTogglesOn());

        // Allowing all toggles to be off doesn't allow two to be on: turning a on from code still
        // turns c off.
        c.isOn = true;
        a.isOn = true;
        Assert.False(c.isOn);
    }

    [Fact]
    public void JoiningAGroupTurnsTheOthersOff()
    {
        var group = new GameObject("tabs").AddComponent<ToggleGroup>();
        var a = MakeToggle("a", 0, group, on: true);
        var b = MakeToggle("b", 100, null, on: true);
        // Joining counts like being switched on: the newcomer keeps its state and the toggle that
        // was on gives way.
        b.group = group;
        Assert.False(a.isOn);
        Assert.True(b.isOn);
    }

    // A copied screen's tabs are picked from its record before the copy ever ran a frame.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACopiedGroupKeepsTheToggleSetBeforeTheCopyRan(bool activeCopy)
    {
        var template = new GameObject("screen");
        template.transform.SetParent(Root, false);
        var group = template.AddComponent<ToggleGroup>();
        var t0 = new GameObject("t0").AddComponent<Toggle>();
        t0.transform.SetParent(template.transform, false);
        var t1 = new GameObject("t1").AddComponent<Toggle>();
        t1.transform.SetParent(template.transform, false);
        t0.isOn = true;
        t0.group = group;
        t1.group = group;
        // The template is inactive when copied, so the copy starts inactive too; one of the two
        // cases activates it before its toggle is set.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template, Root);
        if (activeCopy) copy.SetActive(true);
        var c1 = copy.transform.Find("t1")!.gameObject.GetComponent<Toggle>()!;
        var c0 = copy.transform.Find("t0")!.gameObject.GetComponent<Toggle>()!;
        var cg = copy.GetComponent<ToggleGroup>()!;
        // The copy still has t0 on from the template, so this already needs a working group before
        // any frame has run.
        c1.isOn = true;
        Assert.False(c0.isOn);
        Frame();
        // Becoming active and running the first frame must not bring back the copied state with t0
        // on.
        copy.SetActive(true);
        Frame();
        Assert.True(c1.isOn);
        Assert.False(c0.isOn);
        Assert.Same(c1, cg.ActiveToggle());
        // References inside the copied tree must lead to the copied group. Otherwise picking a tab
        // in the copy would switch the template's tabs, which the next checks rule out.
        Assert.Same(cg, c0.group);
        Assert.True(t0.isOn);
        Assert.Same(group, t0.group);
    }

    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var s = Box("slider", Root, 100, 100, 400, 40).gameObject.AddComponent<Slider>();
        // Stretched over the whole slider through its anchors, so the anchors of fill and handle
        // inside it are fractions of the slider's width.
        var area = Rect("fillArea", s.transform, 0, 0, 0, 0);
        area.anchorMax = Vector2.One;
        s.fillRect = Box("fill", area.transform, 0, 0, 0, 0).rectTransform;
        s.handleRect = Box("handle", area.transform, 0, 0, 20, 40).rectTransform;
        s.direction = direction;
        s.minValue = 10;
        s.maxValue = 20;
        return s;
    }

    [Fact]
    public void SliderValueFollowsPressAndDrag()
    {
        var s = MakeSlider();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        Frame();

        Press(new Vector2(200, 120));
        // The slider spans x 100 to 500, so 200 is a quarter of the way: 10 + 0.25 * 10 = 12.5.
        Assert.Equal(12.5f, s.value, 3);
        Move(new Vector2(400, 130));
        Move(new Vector2(450, 130));
        Release();
        // The last move ends at 450, which is 350 / 400 = 0.875 of the width and gives 18.75. Fill
        // and handle anchors take the same fraction.
        Assert.Equal(18.75f, s.value, 3);
        Assert.Equal(new Vector2(0.875f, 1f), s.fillRect!.anchorMax);
        Assert.Equal(new Vector2(0.875f, 0f), s.handleRect!.anchorMin);

        // Ends far beyond the right edge, where the value must stop at the maximum of 20.
        Drag(new Vector2(450, 120), new Vector2(900, 120));
        Assert.Equal(20f, s.value);
        Assert.Equal(20f, seen[^1]);

        s.wholeNumbers = true;
        // 0.44 of the range is 14.4, which whole numbers round to 14.
        s.normalizedValue = 0.44f;
        Assert.Equal(14f, s.value);
    }

    [Fact]
    public void ReversedSliderFillsFromTheOtherEnd()
    {
        var s = MakeSlider(SliderDirection.RightToLeft);
        Frame();
        Press(new Vector2(200, 120));
        Release();
        // The press is a quarter from the left but three quarters from the right, where this
        // slider starts: 10 + 0.75 * 10 = 17.5. The fill therefore runs from 0.25 to the right
        // edge.
        Assert.Equal(17.5f, s.value, 3);
        Assert.Equal(0.25f, s.fillRect!.anchorMin.X, 3);
    }

    private Dropdown MakeDropdown()
    {
        var d = Box("dropdown", Root, 100, 100, 300, 60).gameObject.AddComponent<Dropdown>();
        d.captionText = Rect("caption", d.transform, 0, 0, 200, 60).gameObject.AddComponent<UIText>();
        d.captionImage = Box("captionIcon", d.transform, 240, 0, 60, 60);
        var list = Box("list", d.transform, 0, 60, 300, 400).rectTransform;
        var item = Box("item", list.transform, 0, 0, 300, 50).gameObject.AddComponent<DropdownItem>();
        item.text = Rect("text", item.transform, 0, 0, 200, 50).gameObject.AddComponent<UIText>();
        item.image = Box("icon", item.transform, 250, 0, 50, 50);
        d.template = list;
        d.itemTemplate = item;
        // The list is only a template and stays hidden until the dropdown opens.
        list.gameObject.SetActive(false);
        var icon = new SpriteFrame(new TextureHandle(3), new RectF(0, 0, 8, 8), new Vector2(0.5f), default);
        // Only the second option has an icon, so picking it must switch the caption image on.
        d.AddOptions(new[] { new DropdownOption("Easy"), new DropdownOption("Normal", icon), new DropdownOption("Hard") });
        return d;
    }

    [Fact]
    public void DropdownOpensAListAndPicksTheTappedOption()
    {
        var d = MakeDropdown();
        var picked = -1;
        d.onValueChanged.AddListener(v => picked = v);
        Frame();
        Assert.Equal("Easy", d.captionText!.text);
        Assert.False(d.captionImage!.enabled);

        Tap(new Vector2(150, 130));
        Assert.True(d.isExpanded);
        // Lets the opened list take its place before a row is tapped.
        Frame();
        // Rows stack below the template row (y 160): the second option spans 210..260.
        Tap(new Vector2(150, 235));
        Assert.Equal(1, picked);
        Assert.False(d.isExpanded);
        Assert.Equal("Normal", d.captionText.text);
        Assert.True(d.captionImage.enabled);
        Frame();
        Assert.False(d.template!.gameObject.activeSelf);
        // After closing, the template must be hidden and back under the dropdown, ready for the
        // next opening.
        Assert.Same(d.transform, d.template.transform.parent);
    }

    [Fact]
    public void TapOutsideAnOpenDropdownClosesItWithoutClickingBelow()
    {
        var clicks = 0;
        MakeButton("behind", Root, 600, 1000, 200, 200, () => clicks++);
        var d = MakeDropdown();
        Frame();
        Tap(new Vector2(150, 130));
        Frame();
        // The point lies on the button behind, which covers 600 to 800 by 1000 to 1200. The open
        // dropdown must take the tap, so that it closes the list and the button gets no click.
        Tap(new Vector2(700, 1100));
        Assert.False(d.isExpanded);
        Assert.Equal(0, clicks);
        Assert.Equal(0, d.value);
    }
}
