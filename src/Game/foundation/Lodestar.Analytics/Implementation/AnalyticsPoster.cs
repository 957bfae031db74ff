using System;
using System.Collections.Generic;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace Lodestar.Analytics.Implementation;

/// <summary>Posts one form; the task's result is true on success. It touches no game state.</summary>
public interface IAnalyticsPoster
{
    Task<bool> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout);
}

/// <summary>Form posts over HTTP(S); a connection error, an error status or the time-out count as failure.</summary>
public sealed class HttpAnalyticsPoster : IAnalyticsPoster
{
    public static readonly HttpAnalyticsPoster shared = new();

    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task<bool> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        using CancellationTokenSource expiry = new(timeout);
        try
        {
            using HttpRequestMessage request = new(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) };
            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, expiry.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
