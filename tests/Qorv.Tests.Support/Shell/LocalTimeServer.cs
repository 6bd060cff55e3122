/*
 * Answers HTTP requests on loopback with an empty body, handling one connection at a time. The
 * constructor starts listening and then runs the accept loop on a background task, so a client can
 * connect as soon as it returns. A test may change Status and DateHeader between requests; they
 * are volatile because the loop reads them on another thread. Dispose ends the loop and waits
 * briefly for it.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorv.Tests.Shell;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers every request with the configured status and "date" header.
/// It serves at most <see cref="MaxRequests"/> requests and stops when disposed.
/// </summary>
internal sealed class LocalTimeServer : IDisposable
{
    public const int MaxRequests = 64;

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int requests;

    public LocalTimeServer(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        // With port 0 the system picks a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Address => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The status line's code.</summary>
    public volatile int Status = 200;

    /// <summary>The "date" header's text; null sends none.</summary>
    public volatile string? DateHeader = FormatDate(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Counts accepted connections, including one that closes without sending anything.
    /// </summary>
    public int Requests => Volatile.Read(ref requests);

    public static string FormatDate(DateTime utc) =>
        utc.ToString("ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture);

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested && Requests < MaxRequests)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the pending accept throw, which ends the
            // loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref requests);
            using (client)
            {
                // A client that breaks off fails only its own connection; the loop goes on to the
                // next.
                try
                {
                    var stream = client.GetStream();
                    stream.ReadTimeout = 2000;
                    var buffer = new byte[4096];
                    var read = 0;
                    // Up to the end of the request head.
                    while (read < buffer.Length)
                    {
                        // One read may bring only part of the head, so bytes are gathered until
                        // the blank line, the client's close or a full buffer.
                        var n = await stream.ReadAsync(buffer.AsMemory(read), stop.Token);
                        if (n == 0) break;
                        read += n;
                        if (Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
                    }
                    var head = new StringBuilder();
                    head.Append("HTTP/1.1 ").Append(Status).Append(Status < 400 ? " OK" : " Error").Append("\r\n");
                    // Copies the field once, so a change to null from the test's thread cannot
                    // fall between check and use.
                    if (DateHeader is { } date) head.Append("Date: ").Append(date).Append("\r\n");
                    // Closing after each answer makes the client open a new connection for its
                    // next request, which keeps the count per request.
                    head.Append("Content-Length: 0\r\nConnection: close\r\n\r\n");
                    var bytes = Encoding.ASCII.GetBytes(head.ToString());
                    await stream.WriteAsync(bytes, stop.Token);
                }
                catch (Exception) { }
            }
        }
    }

    /// <summary>A loopback port with nothing listening on it (a request there fails to connect).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // Stopping frees the port, and nothing reserves it afterwards.
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // The loop still uses the token, so the source is disposed only after the wait.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(2000); } catch (AggregateException) { }
        stop.Dispose();
    }
}
