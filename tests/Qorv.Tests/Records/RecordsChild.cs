using System.Diagnostics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

/// <summary>
/// The durability and round-trip tests run this test assembly again as a child process ("dotnet exec"). The
/// module initializer runs before the assembly's (empty) entry point and only acts when the environment names a
/// job; in the test host it does nothing.
/// </summary>
internal static class RecordsChild
{
    public const string JobVariable = "QORV_TEST_RECORDS_JOB";
    public const string DbVariable = "QORV_TEST_RECORDS_DB";

#pragma warning disable CA2255 // a child entry point is exactly what this is for
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        var job = Environment.GetEnvironmentVariable(JobVariable);
        if (string.IsNullOrEmpty(job)) return;
        var store = new SqlitePreferenceStore(Environment.GetEnvironmentVariable(DbVariable)!);
        Prefs.Install(store);
        RecordPlatform.DeviceUniqueIdentifier = "test-device";
        switch (job)
        {
            case "wallet":
                // Grants one gold at a time and reports each grant that returned, until killed.
                var money = DataPlayer.GetModule<PlayerMoney>();
                for (var i = 0; i < 10_000_000; i++)
                {
                    money.AddOne(MoneyType.Gold, 1, "test", "test", false);
                    Console.Out.WriteLine(i);
                    Console.Out.Flush();
                }
                break;
            case "aggregate":
                Console.Out.Write(DataPlayer.GetJson());
                Console.Out.Flush();
                break;
        }
        Environment.Exit(0);
    }

    public static Process Start(string job, string dbPath)
    {
        var assembly = typeof(RecordsChild).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment[JobVariable] = job;
        start.Environment[DbVariable] = dbPath;
        return Process.Start(start)!;
    }
}
