using System.Net.Http;

namespace Qorv.App;

public enum TimeRequestOutcome
{
    /// <summary>The page answered; <see cref="TimeRequestResult.DateHeader"/> holds its "date" header (or null).</summary>
    Answered,
    /// <summary>The page answered with an HTTP error status.</summary>
    HttpError,
    /// <summary>No answer: no connection, a name that did not resolve, a time-out.</summary>
    NetworkError,
}

public readonly record struct TimeRequestResult(TimeRequestOutcome Outcome, string? DateHeader);

/// <summary>One GET of a web page for its "date" response header. Runs off the main thread; never throws
/// except for the caller's own cancellation.</summary>
public static class ServerTimeRequest
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(8),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = TimeSpan.FromSeconds(12),
    };

    public static async Task<TimeRequestResult> Get(string address, CancellationToken cancellation)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new TimeRequestResult(TimeRequestOutcome.NetworkError, null);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation)
                .ConfigureAwait(false);
            var status = (int)response.StatusCode;
            // Redirects are not followed: their own "date" header is as good as the page's.
            if (status >= 400) return new TimeRequestResult(TimeRequestOutcome.HttpError, null);
            var date = response.Headers.NonValidated.TryGetValues("date", out var values) ? values.ToString() : null;
            return new TimeRequestResult(TimeRequestOutcome.Answered, string.IsNullOrEmpty(date) ? null : date);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            return new TimeRequestResult(TimeRequestOutcome.NetworkError, null);
        }
    }
}
