using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Benchmarks;

/// <summary>
/// One frame of the idle home screen, with every persistent manager running (clock, stamina tick, hub and
/// home panels): it should allocate nothing. The server date comes from a local page, as in the tests.
/// </summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    private HeadlessHost host = null!;
    private TcpListener? timePage;
    private CancellationTokenSource? stop;

    [GlobalSetup]
    public void StartAtHome()
    {
        host = new HeadlessHost();
        Prefs.Install(new MemoryPreferenceStore());
        EventBus.Reset();
        ServeDate();
        GameServices.Current.TimePage = "http://127.0.0.1:" + ((IPEndPoint)timePage!.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + "/";
        GameServices.Current.TimePageFallback = ShellSettings.TimePage;
        // A second start: the first-open grant is done, so the tap opens the home scene.
        Prefs.SetString(nameof(DataPlayerType.PlayerLogin), "{\"isFirstOpen\":false}");
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
        AppShell.Start();
        Until(() => GameObject.FindFirstObjectByType<LoadingSceneWindow>() is { buttonTapToPlay.gameObject.activeInHierarchy: true });
        GameObject.FindFirstObjectByType<LoadingSceneWindow>()!.TapToPlay();
        Until(() => SceneManager.GetActiveScene().name == nameof(SceneName.Home) && TimeManager.Instance!.check);
        // Let fades, the loading panel and the first timers settle.
        for (var i = 0; i < 600; i++) host.Step();
    }

    [GlobalCleanup]
    public void Stop()
    {
        stop?.Cancel();
        timePage?.Stop();
        host.Dispose();
    }

    [Benchmark]
    public void IdleHomeFrame() => host.Step();

    private void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("The home screen did not come up.");
            host.Step();
            Thread.Sleep(1);
        }
    }

    // Answers every request with the current date, until cleanup.
    private void ServeDate()
    {
        timePage = new TcpListener(IPAddress.Loopback, 0);
        timePage.Start();
        stop = new CancellationTokenSource();
        var listener = timePage;
        var token = stop.Token;
        _ = Task.Run(async () =>
        {
            while (!token.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(token);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                _ = await stream.ReadAsync(buffer, token);
                var date = DateTime.UtcNow.ToString("ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture);
                var reply = "HTTP/1.1 200 OK\r\nDate: " + date + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), token);
            }
        }, token);
    }
}
