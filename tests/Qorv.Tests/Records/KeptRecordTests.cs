/*
 * Checks that records typed as KeptRecord carry their stored text through unchanged, character for
 * character. One theory starts from text already in Prefs and saves it back; the other brings the
 * text in through DataPlayer.SetJson. Both run over the same keys and read the result from Prefs
 * and from the record or aggregate.
 */
using System.Text.Json;
using Qorv.Engine.Storage;
using Qorv.Data;

namespace Qorv.Tests.Records;

/// <summary>Records whose features are not built yet must not lose what another device or a later build stored.</summary>
public class KeptRecordTests : RecordsTestBase
{
    public static TheoryData<DataPlayerType> KeptKeys => new()
    {
        DataPlayerType.PlayerSkillRelic, DataPlayerType.PlayerGacha, DataPlayerType.PlayerDailyChest,
        DataPlayerType.PlayerTutorial,
    };

    private const string Stored = """{"levelWeapon":3,"tutorialData":{"1":{"status":2}},"ids":[4,5],"name":"é"}""";

    [Theory]
    [MemberData(nameof(KeptKeys))]
    public void StoredTextSurvivesLoadSaveAndTheAggregate(DataPlayerType key)
    {
        Prefs.SetString(key.ToString(), Stored);
        Rebuild();

        var record = DataPlayer.GetModule(key);
        Assert.IsAssignableFrom<KeptRecord>(record);
        record.Save();

        Assert.Equal(Stored, Prefs.GetString(key.ToString()));
        var all = JsonSerializer.Deserialize<Dictionary<string, string>>(DataPlayer.GetJson())!;
        Assert.Equal(Stored, all[key.ToString()]);
        Assert.DoesNotContain(key, DataPlayer.PendingKeys());
    }

    [Theory]
    [MemberData(nameof(KeptKeys))]
    public void AppliedAggregateReplacesTheTextAndANewPlayerStoresNothing(DataPlayerType key)
    {
        Assert.False(Prefs.HasKey(key.ToString()));
        var source = JsonSerializer.Deserialize<Dictionary<string, string>>(DataPlayer.GetJson())!;
        source[key.ToString()] = Stored;

        // Only this key's text differs from the player's own aggregate, so a failure here points
        // at the kept record.
        var result = DataPlayer.SetJson(JsonSerializer.Serialize(source));
        Rebuild();
        DataPlayer.GetModule(key).Save();

        Assert.True(result.Success, result.Error);
        Assert.Equal(Stored, Prefs.GetString(key.ToString()));
        Assert.Equal(Stored, DataPlayer.GetModule(key).GetDataJson());
    }
}
