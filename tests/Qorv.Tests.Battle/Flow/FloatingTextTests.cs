/*
 * Drives the battle's number layer, pickup feed, floating values and effect spawners on a headless
 * host, then reads back the labels, positions, colours and icons they leave. The constructor
 * builds a host, a bare battle and one number layer, and xUnit makes a new instance for each test
 * case. Time moves only through Step, which Run repeats, so a value read straight after a show
 * call is the one from before any frame has passed. Most number tests show hits on the layer,
 * collect the active entries with Live and read their text with Shown.
 */
using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Flow;

/// <summary>The battle's damage numbers and the pickup feed (one number per unit for hits close together, fast fading,
/// the critical look, the feed's lines and icons), the floating values and the effects left by objects going or touching.</summary>
public sealed class FloatingTextTests : IDisposable
{
    /// <summary>
    /// Seconds per host frame. Run counts its time in the same unit, so the host and the loops must
    /// share this value.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly HeadlessHost host = new(Frame);
    private readonly FloatingTextLayer layer;
    private readonly BattleContext battle;
    /// <summary>
    /// Plain objects are enough here: hits are told apart by which object they name, not by
    /// anything the object holds.
    /// </summary>
    private readonly object unitA = new(), unitB = new();

    public FloatingTextTests()
    {
        // A bare battle: its frame is stepped here, after each engine frame.
        battle = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 5 });
        layer = FloatingTextLayer.Create();
        // One frame passes before the test body, so the layer has been through a step when the
        // first hit arrives.
        Step();
    }

    /// <summary>
    /// Every wait in these tests must come through here; stepping the host alone would leave the
    /// battle's own frame behind.
    /// </summary>
    private void Step()
    {
        host.Step();
        battle.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Walks every slot up to the capacity and keeps the active ones, in slot order rather than by
    /// age, so tests sort or search the result.
    /// </summary>
    private AnimateTextDamage[] Live() => Enumerable.Range(0, FloatingTextLayer.Capacity).Select(layer.Entry).Where(e => e.gameObject.activeSelf).ToArray();

    // A number is drawn from its label's characters, a text from its text.
    private static string Shown(AnimateTextDamage e)
    {
        var label = e.isCritical ? e.textCritical! : e.textNormal!;
        return label.characters.Length > 0 ? new string(label.characters) : label.text;
    }

    private void Run(float seconds)
    {
        // The small tolerance absorbs float drift in the running sum. Run(0.1f) makes five steps
        // of 0.02; without it, a sum landing just under 0.1 would add a sixth.
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) Step();
    }

    [Fact]
    public void Hits_on_one_unit_within_the_window_add_up_in_one_number_and_later_hits_start_a_new_one()
    {
        layer.ShowDamage(unitA, Vector3.Zero, 10f, TextColor.Default, false);
        Run(0.1f);
        layer.ShowDamage(unitA, Vector3.Zero, 5f, TextColor.Default, false);
        layer.ShowDamage(unitB, Vector3.One, 7f, TextColor.Default, false);
        var live = Live();
        Assert.Equal(2, live.Length);
        Assert.Equal(["15", "7"], live.Select(Shown).Order());

        // A whole window passes after the latest hit, so unitA's number no longer takes hits, yet
        // it must still be on screen beside the new one.
        Run(FloatingTextLayer.MergeWindow);
        layer.ShowDamage(unitA, Vector3.Zero, 4f, TextColor.Default, false);
        // The sort is by text, not by amount, which puts "15" before "4".
        Assert.Equal(["15", "4", "7"], Live().Select(Shown).Order());
    }

    [Fact]
    public void A_steady_stream_of_hits_on_one_unit_never_piles_up_and_everything_fades_out_soon_after()
    {
        // Twenty hits a second for two seconds.
        int most = 0;
        for (int i = 0; i < 100; i++)
        {
            // A hit lands on every second frame, 0.04 s apart, so the 100 frames carry 50 hits.
            if (i % 2 == 0) layer.ShowDamage(unitA, Vector3.Zero, 3f, TextColor.Default, false);
            Step();
            most = Math.Max(most, layer.LiveCount);
        }
        // One unit opens at most one number per merge window and each lasts one life, so the count
        // is bounded by life over window, rounded up, plus one for the overlap at the edges. The
        // lower bound of 1 proves that something was shown at all.
        Assert.InRange(most, 1, (int)MathF.Ceiling(FloatingTextLayer.Life / FloatingTextLayer.MergeWindow) + 1);

        // The smallest age is the youngest number, the last to fade. The two waits below add up to
        // 1.05 of a life, which takes even this one past its end.
        var last = Live().OrderBy(e => e.age).First();
        Run(FloatingTextLayer.Life * 0.75f);
        Assert.True(last.textNormal!.color.A < 255, "a number still opaque three quarters through its life");
        Run(FloatingTextLayer.Life * 0.3f);
        Assert.Equal(0, layer.LiveCount);
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(5, 0.3f)]
    [InlineData(8, 0.1f)]
    [InlineData(8, 0f)]
    public void Numbers_of_neighbours_hit_at_once_stand_apart_and_a_lone_one_stays_on_its_unit(int neighbours, float spacing)
    {
        // Each neighbour is a separate object; a shared one would merge the hits into a single
        // number and leave nothing to keep apart.
        var units = Enumerable.Range(0, neighbours).Select(_ => new object()).ToArray();
        for (int i = 0; i < neighbours; i++)
            layer.ShowDamage(units[i], new Vector3(i * spacing, 0f, 0f), 3f, TextColor.Default, false);
        var live = Live();
        Assert.Equal(neighbours, live.Length);
        for (int i = 0; i < live.Length; i++)
            for (int j = i + 1; j < live.Length; j++)
            {
                var a = live[i].Shown;
                var b = live[j].Shown;
                // Two numbers overlap only when they are too close on both axes, so a gap of one
                // spot on either axis is enough.
                Assert.False(MathF.Abs(a.X - b.X) < FloatingTextLayer.SpotWidth && MathF.Abs(a.Y - b.Y) < FloatingTextLayer.SpotHeight,
                    $"numbers {i} and {j} lie over each other at {a} and {b}");
            }

        // The earlier numbers must be gone first, so that the lone one has no neighbour to avoid
        // and must stand exactly at the given point.
        Run(FloatingTextLayer.Life + Frame);
        var far = new Vector3(20f, 20f, 0f);
        layer.ShowDamage(unitA, far, 3f, TextColor.Default, false);
        Assert.Equal(far, Assert.Single(Live()).Shown);
    }

    /// <summary>Rounds of hits over three seconds: at no frame do two live numbers lie over each other, however the
    /// older ones rise and fade beside the newer.</summary>
    [Theory]
    [InlineData(1, 0.35f, 0f)] // one unit hit just after each merge window: its new number rises under the fading one
    [InlineData(6, 0.1f, 0.2f)] // a close crowd hit again and again
    [InlineData(20, 0.32f, 0f)] // more units on one spot than there are spots
    public void Numbers_never_lie_over_each_other_as_they_rise_and_fade(int count, float every, float spacing)
    {
        var units = Enumerable.Range(0, count).Select(_ => new object()).ToArray();
        // Starting at a full interval makes the first round fall on the first frame.
        float sinceRound = every;
        for (float t = 0f; t < 3f; t += Frame)
        {
            // Rounds fall on whole frames: 0.1 s is five frames, while 0.35 s becomes eighteen, or
            // 0.36 s. The tolerance keeps float drift from delaying a round by one more frame.
            if (sinceRound >= every - 1e-4f)
            {
                sinceRound = 0f;
                for (int i = 0; i < count; i++) layer.ShowDamage(units[i], new Vector3(i * spacing, 0f, 0f), 3f, TextColor.Default, false);
            }
            // Checked before the step, so numbers shown this frame are compared at their starting
            // spots with the older ones already risen.
            var live = Live();
            for (int i = 0; i < live.Length; i++)
                for (int j = i + 1; j < live.Length; j++)
                {
                    var a = live[i].Shown;
                    var b = live[j].Shown;
                    // Spots a number's size apart touch; the float steps of their rises may bring them a hair closer.
                    Assert.False(MathF.Abs(a.X - b.X) < FloatingTextLayer.SpotWidth - 1e-3f && MathF.Abs(a.Y - b.Y) < FloatingTextLayer.SpotHeight - 1e-3f,
                        $"at {t:0.00} s two numbers lie over each other at {a} and {b}");
                }
            Step();
            sinceRound += Frame;
        }
    }

    /// <summary>
    /// The rows 10.5 and 11.5 are exact ties that go to the even neighbour, 10 and 12. The rows
    /// 9999.4 and 9999.6 pin the change from plain digits to the K form.
    /// </summary>
    [Theory]
    [InlineData(10.5f, "10")]
    [InlineData(11.5f, "12")]
    [InlineData(9999.4f, "9999")]
    [InlineData(9999.6f, "10K")]
    [InlineData(12345f, "12.3K")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(3.4e9f, "3.4B")]
    public void A_damage_number_reads_as_the_compact_text_of_its_amount_rounded_half_to_even(float damage, string shown)
    {
        layer.ShowDamage(unitA, Vector3.Zero, damage, TextColor.Default, false);
        Assert.Equal(shown, Shown(Assert.Single(Live())));
        // The layer's label and the separate text helper must agree, so a change to one format has
        // to be made in both.
        Assert.Equal(shown, CharacterVisualEffect.DamageText(damage));
    }

    [Fact]
    public void A_critical_hit_shows_only_the_critical_look_in_its_own_colour_and_turns_a_merged_number_critical()
    {
        layer.ShowDamage(unitA, Vector3.Zero, 10f, TextColor.Default, false);
        layer.ShowDamage(unitA, Vector3.Zero, 30f, TextColor.Critical, true);
        var e = Assert.Single(Live());
        Assert.True(e.critical!.activeSelf);
        Assert.False(e.normal!.activeSelf);
        Assert.Equal("40", Shown(e));
        // Alpha is zeroed on both sides because it changes as the number fades; only the colour
        // itself is compared.
        Assert.Equal(AnimateTextDamage.CriticalColor with { A = 0 }, e.textCritical!.color with { A = 0 });

        // Colour and look are separate choices: this text takes the critical colour but keeps the
        // normal label, and it names no unit, so it stands as its own entry instead of joining the
        // 40.
        layer.Show(Vector3.Zero, "+7", TextColor.Critical, false);
        var heal = Live().Single(x => x != e);
        Assert.True(heal.normal!.activeSelf);
        Assert.Equal(FloatingTextLayer.ColorOf(TextColor.Critical) with { A = 0 }, heal.textNormal!.color with { A = 0 });
    }

    [Fact]
    public void Numbers_pop_in_from_small_and_settle_at_full_size()
    {
        layer.ShowDamage(unitA, Vector3.Zero, 1f, TextColor.Default, false);
        var e = Assert.Single(Live());
        // Read before any step, so this is the scale at the moment of showing; fifteen frames
        // later it must have reached 1.
        Assert.True(e.transform.localScale.X < 0.5f);
        Run(0.3f);
        Assert.Equal(1f, e.transform.localScale.X, 3);
    }

    [Fact]
    public void The_texts_and_the_feed_draw_under_every_screen()
    {
        var feed = PanelCollect.Create();
        Step();
        var hub = new GameObject("UIController").AddComponent<UIController>();
        // The hub's canvas is read only after this call.
        hub.Initialize();
        Assert.True(layer.GetComponent<Qorv.Engine.UI.UICanvas>()!.sortingOrder < hub.Canvas!.sortingOrder);
        Assert.True(feed.GetComponent<Qorv.Engine.UI.UICanvas>()!.sortingOrder < hub.Canvas.sortingOrder);
    }

    [Theory]
    [InlineData(ResourceType.Item, (int)ItemType.Heart, 12, Rarity.Common, "Collect (+12)", "IconMaterials/heart_0")]
    [InlineData(ResourceType.Item, (int)ItemType.Crate, 1, Rarity.Rare, "Collect (+1)", "IconMaterials/crate_2")]
    [InlineData(ResourceType.Money, (int)MoneyType.Crystal, 3, Rarity.Common, "Collect (+3)", "IconCurrency/3")]
    public void A_feed_line_shows_the_collect_word_the_amount_and_the_icon_of_what_came(ResourceType type, int id, long number, Rarity rarity,
        string text, string sprite)
    {
        var feed = PanelCollect.Create();
        Step();
        feed.ReceivedItem(type, id, number, rarity);
        Assert.Equal(text, feed.LineText(0));
        Assert.True(Icons.Atlas.TryGet(sprite, out var expected), sprite + " is not in the atlas");
        Assert.Equal(expected, feed.LineIcon(0));
    }

    [Fact]
    public void The_resource_and_description_forms_of_a_feed_line()
    {
        var feed = PanelCollect.Create();
        Step();
        feed.ReceivedItem(new ItemResource(ResourceType.Item, (int)ItemType.Crate, 2, Rarity.Legend));
        feed.ReceivedItem("Luck", 2.5f);
        Assert.Equal("Collect (+2)", feed.LineText(0));
        // The resource form expects the plain crate icon even for a Legend crate, whereas the
        // four-argument form picks crate_2 for a Rare one.
        Assert.Equal(Icons.Get("IconMaterials/crate"), feed.LineIcon(0));
        Assert.Equal("Collect Luck (+2.5)", feed.LineText(1));
        Assert.Null(feed.LineIcon(1));
        // A weapon is refused with an exception rather than shown as a line without an icon.
        Assert.Throws<ArgumentOutOfRangeException>(() => feed.ReceivedItem(new ItemResource(ResourceType.Weapon, 1, 1, Rarity.Common)));
    }

    /// <summary>
    /// Both 1.125 and 0.375 are exact in binary, so they are true ties at the third decimal: 1.12
    /// keeps its even digit and 0.38 moves up to one. Trailing zeros are dropped, as in 12.5 and 2.
    /// </summary>
    [Theory]
    [InlineData(12.5f, RequireViewType.Add, "+12.5")]
    [InlineData(2f, RequireViewType.Mul, "x2")]
    [InlineData(1.125f, RequireViewType.Sub, "- 1.12")]
    [InlineData(0.375f, RequireViewType.Div, ":0.38")]
    [InlineData(7f, RequireViewType.None, "7")]
    public void A_floating_value_shows_its_operator_and_two_decimals_rounded_half_to_even(float value, RequireViewType type, string shown) =>
        Assert.Equal(shown, TextFly.Text(value, type));

    [Fact]
    public void A_floating_value_drifts_up_then_fades_out_and_comes_back_opaque()
    {
        var canvas = new GameObject("Canvas").AddComponent<Qorv.Engine.UI.UICanvas>();
        var fly = UIBuild.Rect("Fly", canvas.transform, 0f, 0f, 200f, 60f).gameObject.AddComponent<TextFly>();
        // The label has to be in place before SetData, which writes the value into it.
        fly.textValue = UIBuild.Text("Value", fly.transform, 0f, 0f, 200f, 60f);
        var start = fly.transform.position;
        fly.SetData(3f, RequireViewType.Add);
        Assert.Equal("+3", fly.textValue.text);
        // The extra frame carries the clock past the end of the drift, and likewise past the end
        // of the fade below.
        Run(TextFly.DriftSeconds + Frame);
        var d = fly.transform.position - start;
        Assert.InRange(d.X, -0.1f, 0.1f);
        Assert.InRange(d.Y, 0.15f, 0.4f);
        Run(TextFly.FadeSeconds + Frame);
        Assert.Equal(0, fly.textValue.color.A);
        // Deactivating restores the label's colour, so a reused object does not come back at alpha
        // 0.
        fly.gameObject.SetActive(false);
        Assert.Equal(Color32.White, fly.textValue.color);
    }

    /// <summary>
    /// Carries no behaviour; it only lets a test find the spawned effect by type.
    /// </summary>
    private sealed class Marker : Component;

    private static GameObject Template()
    {
        var template = new GameObject("fx");
        template.AddComponent<Marker>();
        // The template stays inactive, and the tests count on the search by type returning the
        // live copy. The template is never moved, so finding it instead would fail the position
        // checks.
        template.SetActive(false);
        return template;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 30f)]
    public void An_object_going_away_leaves_its_effect_where_it_was(bool isRotate, float angle)
    {
        var source = new GameObject("bullet").AddComponent<ShowFxDisable>();
        source.template = Template();
        source.isRotate = isRotate;
        source.transform.position = new Vector3(2f, 3f, 0f);
        source.transform.angleZ = 30f;
        // Deactivation is what spawns the effect, so position and angle must be set before it.
        // With a source angle of 30, the copy keeps 30 when isRotate is set and stays at 0
        // otherwise.
        source.gameObject.SetActive(false);
        var copy = GameObject.FindFirstObjectByType<Marker>()!.transform;
        Assert.Equal(new Vector3(2f, 3f, 0f), copy.position);
        Assert.Equal(angle, copy.angleZ, 3);
    }

    [Fact]
    public void A_touch_leaves_the_hit_effect_on_what_was_touched_and_nothing_without_one()
    {
        var impact = new GameObject("blade").AddComponent<ShowImpact>();
        var other = new GameObject("enemy").AddComponent<Qorv.Engine.World.CircleCollider2D>();
        other.transform.position = new Vector3(-1f, 4f, 0f);
        // The handler is called directly, without physics. With no effect assigned it must pass
        // quietly and spawn nothing.
        impact.OnTriggerEnter2D(other);
        Assert.Null(GameObject.FindFirstObjectByType<Marker>());
        impact.hitedVfx = Template();
        impact.OnTriggerEnter2D(other);
        // The expected point is the touched object's position, not that of the blade, which was
        // never moved.
        Assert.Equal(new Vector3(-1f, 4f, 0f), GameObject.FindFirstObjectByType<Marker>()!.transform.position);
    }
}
