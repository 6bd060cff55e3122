/*
 * Proves that saved records outlive their process, using a real SQLite file in a temporary folder
 * and a child process started by RecordsChild. One test kills a child while it grants gold and
 * compares the stored wallet with the grants it reported. The other fills the records here, closes
 * the store, and has a child build the aggregate from the same file. That second test swaps the
 * process-wide Prefs store, so it must put the previous one back.
 */
using System.Diagnostics;
using System.Text.Json;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Tests.Records;

public sealed class RecordsDurabilityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qorv-records-").FullName;
    private string DbPath => Path.Combine(folder, "prefs.db");

    public void Dispose()
    {
        // Cleanup is best effort: a database file that is still held open must not turn a passing
        // test into a failure.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task WalletChangesThatReturnedSurviveSigkill()
    {
        // The child reports grants from 0, so -1 means none has been reported yet.
        int last = -1;
        using (var child = RecordsChild.Start("wallet", DbPath))
        {
            // Reading stderr alongside stdout keeps a full pipe from blocking the child, and
            // supplies the message if it ends early.
            var stderr = child.StandardError.ReadToEndAsync();
            var watchdog = Stopwatch.StartNew();
            try
            {
                // Waits until 201 grants are reported, so the kill lands in the middle of steady
                // writing.
                while (last < 200 && watchdog.Elapsed < TimeSpan.FromSeconds(60))
                {
                    var line = await child.StandardOutput.ReadLineAsync();
                    if (line is null) Assert.Fail("wallet writer ended early: " + await stderr);
                    last = int.Parse(line!);
                }
            }
            finally
            {
                child.Kill(); // SIGKILL: nothing gets flushed or closed
            }
            // Lines written before the kill may still sit in the pipe. They are read to the end so
            // that last is the final grant reported; otherwise the range check below would be too
            // low.
            await child.WaitForExitAsync();
            while (await child.StandardOutput.ReadLineAsync() is { } line) last = int.Parse(line);
            // On Unix a process ended by signal 9 reports 128 + 9 = 137; this shows it was killed
            // and did not exit by itself.
            if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, child.ExitCode);
        }
        Assert.True(last >= 200, "the writer made too little progress to judge");

        using var store = new SqlitePreferenceStore(DbPath);
        var wallet = JsonSerializer.Deserialize<PlayerMoneyData>(store.GetString("PlayerMoney"), RecordJson.Options)!;
        // Reports count from 0, so last = 200 means 201 grants returned and the balance must be
        // 201 or 202.
        var gold = wallet.dataList.Single(e => e.id == (int)MoneyType.Gold).number;
        // Every reported grant is there; at most the one in flight when the kill came is there too.
        Assert.InRange(gold, last + 1, last + 2);
        // Balance and earned total are stored in one text, so a kill cannot leave one ahead of the
        // other.
        Assert.Equal(gold, wallet.GetTotalEarn(MoneyType.Gold));
    }

    [Fact]
    public async Task EveryRecordReloadsInAFreshProcessToTheSameAggregate()
    {
        string expected;
        var previous = Prefs.Install(new SqlitePreferenceStore(DbPath));
        try
        {
            RecordPlatform.DeviceUniqueIdentifier = "test-device";
            // Records listen on the event bus, so it is emptied before ReInit; listeners of the
            // earlier records would otherwise still react.
            Qorv.Engine.Events.EventBus.Reset();
            DataPlayer.ReInit();
            FillEveryRecord();
            Prefs.SetString("PlayerAchievement", """{"progress":[3,"ä",{"x":null}]}""");
            // Some changes live only in memory until a save, such as the directly assigned
            // lastLoadTime, and the child sees just what is in the file.
            foreach (var record in DataPlayer.GetRegisteredModules().Values) record.Save();
            expected = DataPlayer.GetJson();
            ((IDisposable)Prefs.Store).Dispose();
        }
        finally
        {
            // Runs on failure too, since later tests share this static store and these modules.
            Prefs.Install(previous);
            Qorv.Engine.Events.EventBus.Reset();
            DataPlayer.ReInit();
        }

        using var child = RecordsChild.Start("aggregate", DbPath);
        var output = await child.StandardOutput.ReadToEndAsync();
        var errors = await child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync();

        Assert.True(child.ExitCode == 0, errors);
        Assert.Equal(expected, output);
    }

    private static void FillEveryRecord()
    {
        var money = DataPlayer.GetModule<PlayerMoney>();
        // An amount near the 64-bit limit would lose digits if it passed through a double.
        money.AddOne(MoneyType.Gold, long.MaxValue - 5, "a", "b", false);
        money.SubOne(MoneyType.Gem, 3, "a", "b");
        var inventory = DataPlayer.GetModule<PlayerInventory>();
        inventory.AddItem(ResourceType.Weapon, 4, 2, Rarity.Rare, "a", "b", false);
        inventory.AddItem(ResourceType.Skill, 1, 1, "a", "b", false);
        var run = DataPlayer.GetModule<PlayerInventoryBattle>();
        run.AddItem(ResourceType.Weapon, 3, 1, Rarity.Tier40, false);
        DataPlayer.GetModule<PlayerMoneyBattle>().AddOne(MoneyType.Crystal, 17);
        DataPlayer.GetModule<PlayerLevelBattle>().IncreaseLevelUp();
        DataPlayer.GetModule<PlayerSaveMapBattle>().SetData(1, 2, 3, 4, 5, [new ItemResource(ResourceType.Artifact, 9, 1)],
            run.GetItems(), new Resource(ResourceType.Money, 3, 17), 3, Rarity.Rare, 9, Rarity.Common, 1, Rarity.Legend, 2, 5);
        var time = DataPlayer.GetModule<PlayerTime>();
        time.SetFirstTimeOnline(1_800_000_000);
        time.SetLastTimeOnline(1_800_300_000);
        time.SetRetenDay();
        var login = DataPlayer.GetModule<PlayerLogin>();
        // 0.1 has no exact binary form, so this checks that the float is written and read back to
        // the same text.
        login.SetRevenue(0.1f);
        login.SetTimeSaveStamina(1_800_000_123);
        // The quotation marks in the key force escaping inside the stored JSON.
        DataPlayer.GetModule<PlayerCountItemAds>().CountAds("UnlockCharacter_\"3\"");
        DataPlayer.GetModule<PlayerSaveLoad>().playerSaveLoadData.lastLoadTime = 42;
    }
}
