/*
 * Follows analytics calls from TrackingManager through the sink installed in GameServices down to
 * the lines of a real file. Each test puts its own JsonLinesAnalytics into GameServices.Current
 * before tracking, since the manager finds the sink there. One test reads the written JSON back,
 * and the other makes writing impossible and expects a warning.
 */
using System.Text.Json;
using Qorv.App;
using Qorv.Services;

namespace Qorv.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // GameServices is shared by the process, so the sink is dropped before the folder it
        // writes to is deleted.
        GameServices.Reset();
        folder.Dispose();
    }

    [Fact]
    public void Resource_events_and_user_properties_are_appended_as_json_lines_in_the_data_folder()
    {
        // The fixed clock makes the time text exact to compare, down to the seven decimals and the
        // Z for UTC.
        GameServices.Current.Analytics = new JsonLinesAnalytics(folder.Path, static () => new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        TrackingManager.Instance.TrackingEarnResource("currency", "gold", "0", "quest \"daily\"", "7", 50, 150, 900);
        TrackingManager.SetRemainingGold(150);

        var lines = File.ReadAllLines(folder.File(JsonLinesAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        // Lines keep call order: the event comes first, the user property second. Parsing them
        // also proves that the quotes in the source were escaped.
        using var earn = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-03-10T12:00:00.0000000Z", earn.RootElement.GetProperty("time").GetString());
        Assert.Equal("earn_resource", earn.RootElement.GetProperty("event").GetString());
        var parameters = earn.RootElement.GetProperty("parameters");
        Assert.Equal("quest \"daily\"", parameters.GetProperty("source").GetString());
        Assert.Equal(900, parameters.GetProperty("total_earned_value").GetInt64());
        using var property = JsonDocument.Parse(lines[1]);
        Assert.Equal("remaining_gold", property.RootElement.GetProperty("user_property").GetString());
        Assert.Equal("150", property.RootElement.GetProperty("value").GetString());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_loses_the_line_not_the_game()
    {
        using var capture = new LogCapture();
        // A plain file takes the place of the folder, so no file can be created beneath it.
        var blocked = folder.File("not-a-folder");
        File.WriteAllText(blocked, "");
        GameServices.Current.Analytics = new JsonLinesAnalytics(blocked);
        // An exception escaping from this call would fail the test; the failure may show up only
        // as a logged warning.
        TrackingManager.SetRemainingGem(3);
        Assert.Contains(capture.Lines, l => l.Level == Qorv.Engine.Diagnostics.LogLevel.Warning && l.Message.StartsWith("Analytics line not written"));
    }
}
