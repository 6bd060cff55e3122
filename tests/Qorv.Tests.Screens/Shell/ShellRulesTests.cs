/*
 * Checks shell rules that are reached through static classes, mostly by calling them and comparing
 * the result. Tests that need time to pass drive it themselves: Host runs frames of a given
 * length, and Time.timeScale pauses the game between them. The hubs keep their handlers in static
 * state, so a test that registers one takes it out again before it ends. The loadout test works on
 * the shared DataSceneManager instance and finishes with its ResetData.
 */
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Shell;

/// <summary>The static rules of the shell: time texts and day counts, the typed hubs, the battle delay group,
/// version comparison and the loadout picks.</summary>
public sealed class ShellRulesTests : ShellTestBase
{
    /// <summary>
    /// Uses the same conversion as the code under test, so the expectations hold whatever moment
    /// the stamps are counted from.
    /// </summary>
    private static long At(int year, int month, int day, int h = 0, int m = 0, int s = 0) =>
        TimeUtils.TotalSecondTimeStamp(new DateTime(year, month, day, h, m, s));

    /// <summary>
    /// The day part appears only once a whole day is reached: 86399 is the last value without it,
    /// and 90061 = 86400 + 3600 + 60 + 1 gives "1d 01:01:01".
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 01:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(86399, "23:59:59")]
    [InlineData(2 * 86400 + 3 * 3600 + 4 * 60 + 5, "2d 03:04:05")]
    public void Time_span_texts(long seconds, string text) => Assert.Equal(text, TimeUtils.ToTimeSpanString(seconds));

    [Fact]
    public void Full_time_span_text() =>
        Assert.Equal("2d:03h:04m:05s", TimeUtils.ToTimeSpanStringFull(2 * 86400 + 3 * 3600 + 4 * 60 + 5));

    [Fact]
    public void Day_counts_change_at_the_last_second_of_the_day()
    {
        // The day turns at 23:59:59, not at 00:00:00. One second earlier the count is still not
        // positive, at 23:59:59 it is 1, and 86400 seconds later it is 2. A time earlier than the
        // stamp on the same day is not positive either.
        var last = At(2026, 3, 10, 8);
        Assert.True(TimeUtils.GetDayCount(last, At(2026, 3, 10, 6)) <= 0);
        Assert.True(TimeUtils.GetDayCount(last, At(2026, 3, 10, 23, 59, 58)) <= 0);
        Assert.Equal(1, TimeUtils.GetDayCount(last, At(2026, 3, 10, 23, 59, 59)));
        Assert.Equal(2, TimeUtils.GetDayCount(last, At(2026, 3, 10, 23, 59, 59) + 86400));
        Assert.True(TimeUtils.IsNextDay(last, At(2026, 3, 10, 23, 59, 59)));
        Assert.Equal(new DateTime(2026, 3, 10, 23, 59, 59), TimeUtils.NextMidNight(last));
        Assert.Equal(10, TimeUtils.GetDayWithTotalSecond(last));
        Assert.Equal(last, TimeUtils.TotalSecondTimeStamp(TimeUtils.ToDate(last)));
    }

    [Fact]
    public void Hub_handlers_run_per_registration_and_unsubscribe_removes_one()
    {
        var runs = 0;
        Action handler = () => runs++;
        // The same delegate registered twice is kept twice, so one Action raises runs by 2.
        // Removing one registration leaves the other, and the next Action brings runs to 3.
        CollectionManager.Register(CollectionType.WinStage, handler);
        CollectionManager.Register(CollectionType.WinStage, handler);
        CollectionManager.Action(CollectionType.WinStage);
        Assert.Equal(2, runs);

        CollectionManager.Unsubscribe(CollectionType.WinStage, handler);
        CollectionManager.Action(CollectionType.WinStage);
        Assert.Equal(3, runs);

        // The second call here finds nothing left to remove and must pass quietly, as must an
        // Action on a type this test registered nothing for.
        CollectionManager.Unsubscribe(CollectionType.WinStage, handler);
        CollectionManager.Unsubscribe(CollectionType.WinStage, handler);
        CollectionManager.Action(CollectionType.WinStage);
        CollectionManager.Action(CollectionType.KillBoss);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void Unlock_hub_hands_its_numbers_to_the_handlers()
    {
        // Fires before this test has a handler in place, which must not throw.
        UnlockFeatureManager.Action(UnlockType.Map, [3f]);
        float[]? seen = null;
        Action<float[]> handler = data => seen = data;
        UnlockFeatureManager.Register(UnlockType.Map, handler);
        UnlockFeatureManager.Action(UnlockType.Map, [4f]);
        UnlockFeatureManager.Unsubscribe(UnlockType.Map, handler);
        Assert.Equal([4f], seen!);
    }

    [Fact]
    public void The_battle_delay_group_cancels_in_every_battle()
    {
        Host.Step();
        var first = TaskDelayService.Delay(1000);
        var frames = TaskDelayService.DelayFrame(10);
        TaskDelayService.CancelTasks();
        Host.Step();
        Assert.True(first.IsCanceled);
        Assert.True(frames.IsCanceled);
        Assert.True(TaskDelayService.IsCancel());

        // A cancel must not be used up by the first battle: a delay asked for after it has to be
        // reachable by the next cancel. The third delay then shows that new delays do not start
        // out cancelled.
        var second = TaskDelayService.Delay(1000);
        TaskDelayService.CancelTasks();
        Host.Step();
        Assert.True(second.IsCanceled);

        var third = TaskDelayService.Delay(500);
        // Delays count scaled time. Sixty frames of 0.1 s at scale 0 add nothing to the 500 ms,
        // while ten such frames at scale 1 add a full second and finish it.
        Time.timeScale = 0f;
        Host.RunFrames(60, 0.1f);
        Assert.False(third.IsCompleted);
        Time.timeScale = 1f;
        Host.RunFrames(10, 0.1f);
        Assert.True(third.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Parts compare as numbers, so 10 beats 9, and a part that is absent ranks below 0, so "1.2.0"
    /// is newer than "1.2". Text that does not parse, including the single number "1" and a
    /// negative part, never opens the window.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", "1.0.10", true)]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("2.0", "1.9.9.9", false)]
    [InlineData("1.0.0", "abc", false)]
    [InlineData("1.0.0", "", false)]
    [InlineData("1.0.0", null, false)]
    [InlineData("1.0.0", "1", false)]
    [InlineData("1.0.0", "1.-2", false)]
    public void The_update_window_opens_only_for_a_newer_valid_version(string app, string? remote, bool opens)
    {
        var shown = new List<string>();
        GameServices.Current.ShowForceUpdate = shown.Add;
        GameServices.Current.AppVersion = app;
        ForceUpdateService.CheckVersion(remote);
        Assert.Equal(opens, shown.Count == 1);
    }

    [Fact]
    public void Loadout_picks_take_the_lowest_rarity_and_a_slot_pick_replaces_its_entry()
    {
        var carrier = DataSceneManager.Instance!;
        var lowest = InfoManager.GetLowestRarity(ResourceType.Weapon, 3);
        // Picks without a slot take the next index, 1 to 3 in the order they are added. The Legend
        // passed in is not kept: the first entry ends up with the lowest rarity for weapon 3.
        carrier.AddDataWeapon(new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Legend));
        carrier.AddDataWeapon(new ItemResource(ResourceType.Weapon, 1, 1, Rarity.Legend));
        carrier.AddDataWeapon(2, (int)Rarity.Rare);
        Assert.Equal([1, 2, 3], carrier.weaponPrepares.Select(p => p.index));
        Assert.Equal(lowest, carrier.GetWeapons()[0].rarity);

        // The second argument is the slot. Slot 1 changes from weapon 3 to 4 and slot 3 gets
        // weapon 5, while slot 2 keeps weapon 1.
        carrier.AddDataWeapon(new ItemResource(ResourceType.Weapon, 4, 1), 1);
        carrier.AddDataWeapon(new ItemResource(ResourceType.Weapon, 5, 1), 3);
        // A slot's pick replaces the entry of its index, also the last one: no slot ever holds two entries.
        Assert.Equal([4, 1, 5], carrier.GetWeapons().Select(w => w.id));
        Assert.Equal([1, 2, 3], carrier.weaponPrepares.Select(p => p.index));

        // ResetData empties the picks and sets heroId to -1, but weaponId and presetId must
        // survive it.
        carrier.weaponId = 7;
        carrier.presetId = 2;
        carrier.heroId = 1;
        carrier.ResetData();
        Assert.Empty(carrier.weaponPrepares);
        Assert.Equal(-1, carrier.heroId);
        Assert.Equal(7, carrier.weaponId);
        Assert.Equal(2, carrier.presetId);
    }
}
