using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace Lodestar.Analytics.Implementation;

/// <summary>What came of one post: acknowledged or not, and the address of a redirect that was not followed.</summary>
public readonly record struct AnalyticsPostResult(bool acknowledged, Uri? refusedRedirect = null)
{
    public static readonly AnalyticsPostResult Failed = new(false);

    public static readonly AnalyticsPostResult Acknowledged = new(true);
}

/// <summary>Posts one form. It touches no game state.</summary>
public interface IAnalyticsPoster
{
    Task<AnalyticsPostResult> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout);
}

/// <summary>
/// Form posts over HTTP(S); a connection error, an error status or the time-out count as failure. A
/// redirect is followed (the form posted again) up to <see cref="MaxRedirects"/> times while it stays
/// on the same host and never goes from https to http; any other redirect is a failed post, and the
/// records go nowhere else. No cookies are kept or sent.
/// </summary>
public sealed class HttpAnalyticsPoster : IAnalyticsPoster
{
    public const int MaxRedirects = 3;

    public static readonly HttpAnalyticsPoster shared = new();

    // made with the first post, not with the poster: the game starts with the poster, and setting up
    // the HTTP stack costs that start a few milliseconds for a post that may never come
    private static class Connection
    {
        public static readonly HttpClient client = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>True when a post to <paramref name="from"/> may follow a redirect to <paramref name="to"/>.</summary>
    public static bool MayFollow(Uri from, Uri to) =>
        to.IsAbsoluteUri
        && (to.Scheme == Uri.UriSchemeHttps || (to.Scheme == Uri.UriSchemeHttp && from.Scheme == Uri.UriSchemeHttp))
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && to.UserInfo.Length == 0;

    public async Task<AnalyticsPostResult> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        using CancellationTokenSource expiry = new(timeout);
        try
        {
            Uri current = address;
            for (int redirects = 0; ; redirects++)
            {
                using HttpRequestMessage request = new(HttpMethod.Post, current) { Content = new FormUrlEncodedContent(fields) };
                using HttpResponseMessage response = await Connection.client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, expiry.Token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode))
                {
                    return response.IsSuccessStatusCode ? AnalyticsPostResult.Acknowledged : AnalyticsPostResult.Failed;
                }
                Uri? location = response.Headers.Location;
                if (location is null)
                {
                    return AnalyticsPostResult.Failed;
                }
                Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (redirects == MaxRedirects || !MayFollow(current, next))
                {
                    return new AnalyticsPostResult(false, next);
                }
                current = next;
            }
        }
        catch (HttpRequestException)
        {
            return AnalyticsPostResult.Failed;
        }
        catch (OperationCanceledException)
        {
            return AnalyticsPostResult.Failed;
        }
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
