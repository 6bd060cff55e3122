using Qorv.Engine.Storage;

// The durability test runs this test assembly again as a child process. The runtime calls this startup
// hook before the assembly's (empty) entry point; it only acts when the environment asks for the writer.
internal static class StartupHook
{
    public static void Initialize()
    {
        var path = Environment.GetEnvironmentVariable(Qorv.Tests.Services.PrefsWriterChild.DbVariable);
        if (!string.IsNullOrEmpty(path)) Qorv.Tests.Services.PrefsWriterChild.Run(path);
    }
}

namespace Qorv.Tests.Services
{
    /// <summary>Writes preferences as fast as it can and prints the index of each set that returned, until killed.</summary>
    internal static class PrefsWriterChild
    {
        public const string DbVariable = "QORV_TEST_PREFS_WRITER_DB";

        public static void Run(string path)
        {
            var store = new SqlitePreferenceStore(path);
            for (int i = 0; i < 1_000_000; i++)
            {
                store.SetInt(IntKey(i), i);
                store.SetFloat(FloatKey(i), i + 0.25f);
                store.SetString(StringKey(i), StringValue(i));
                Console.Out.WriteLine(i);
                Console.Out.Flush();
            }
            Environment.Exit(0);
        }

        public static string IntKey(int i) => $"int.{i}";
        public static string FloatKey(int i) => $"float.{i}";
        public static string StringKey(int i) => $"string.{i}";
        public static string StringValue(int i) => $"value {i} ünïcode";
    }
}
