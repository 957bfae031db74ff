/*
 * Accepts real TCP connections so that the poster can be tested over the wire. The constructor
 * starts the listener and a background AcceptLoop, which hands each client to its own Serve task.
 * Serve reads one request, queues its path and parsed form in received, then answers and closes,
 * or keeps the client open when the status is 0. Tests read received while Serve tasks may still
 * be adding to it, and Dispose ends the loop and closes the held clients.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Game.Tests.Foundation;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 with an ephemeral port: it records each request's path and form
/// body and answers with a fixed status, or never answers at all.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Clients left without an answer. They stay open until Dispose and are guarded by a lock on
    /// the list, because Serve tasks add to it in parallel.
    /// </summary>
    private readonly List<TcpClient> held = new();

    /// <summary>
    /// Null when the server was given a fixed status, which Serve then uses for each path.
    /// </summary>
    private readonly Func<LocalHttpServer, string, (int status, string? location)>? answer;

    public LocalHttpServer(int status)
    {
        this.status = status;
        listener.Start();
        // Port 0 asks the system for a free port, so the real number is known after Start and not
        // before.
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Answers each request by its path: a status, and for a redirect the address it points to.</summary>
    public LocalHttpServer(Func<LocalHttpServer, string, (int status, string? location)> answer)
        : this(200) => this.answer = answer;

    /// <summary>The status to answer with; 0 never answers.</summary>
    public int status { get; }

    public int port { get; }

    public string address => "http://127.0.0.1:" + port;

    /// <summary>
    /// A concurrent queue, because several Serve tasks may write while the test reads.
    /// </summary>
    public ConcurrentQueue<(string path, Dictionary<string, string> form)> received { get; } = new();

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        // Binds to a port the system picks and releases it at once, so that a connection to it is
        // refused.
        TcpListener probe = new(IPAddress.Loopback, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    public void Dispose()
    {
        // Cancelling ends a waiting accept and stopping the listener closes the socket; AcceptLoop
        // treats either as a normal end.
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (TcpClient client in held)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow or silent client does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            (string path, string body) = await ReadRequest(stream).ConfigureAwait(false);
            // Queued before the answer is sent, so a client that has its answer can rely on the
            // request being listed.
            received.Enqueue((path, ParseForm(body)));
            if (status == 0)
            {
                lock (held)
                {
                    held.Add(client);
                }
                // Returns without disposing the client: the open connection is what makes the
                // poster wait for its time-out.
                return;
            }
            (int code, string? location) = answer?.Invoke(this, path) ?? (status, null);
            string reason = code switch
            {
                200 => "OK",
                >= 300 and < 400 => "Redirect",
                _ => "Internal Server Error",
            };
            string moved = location is null ? string.Empty : "Location: " + location + "\r\n";
            // A zero length tells the client that the answer is complete, and Connection: close
            // that it must connect again, since one connection serves one request.
            byte[] bytes = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} {reason}\r\n{moved}Content-Length: 0\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
            client.Dispose();
        }
        catch (Exception error) when (error is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    private static async Task<(string path, string body)> ReadRequest(NetworkStream stream)
    {
        List<byte> bytes = new();
        byte[] buffer = new byte[4096];
        int headerEnd = -1;
        // TCP may deliver the headers in pieces, so reading goes on until the blank line is found
        // in all the bytes so far.
        while (headerEnd < 0)
        {
            int read = await stream.ReadAsync(buffer).ConfigureAwait(false);
            if (read == 0)
            {
                throw new IOException("closed before the headers ended");
            }
            bytes.AddRange(buffer.AsSpan(0, read).ToArray());
            headerEnd = IndexOf(bytes, "\r\n\r\n"u8.ToArray());
        }
        string head = Encoding.ASCII.GetString(bytes.GetRange(0, headerEnd).ToArray());
        // Stays 0 when no Content-Length header is sent, and the body is then read as empty.
        int length = 0;
        foreach (string line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        // Skips the four bytes of the blank line. The reads above may already have brought in part
        // of the body, so the loop fetches just the rest.
        int bodyStart = headerEnd + 4;
        while (bytes.Count - bodyStart < length)
        {
            int read = await stream.ReadAsync(buffer).ConfigureAwait(false);
            if (read == 0)
            {
                // A client that closes early leaves a short body; the smaller of the two lengths
                // below then takes what arrived.
                break;
            }
            bytes.AddRange(buffer.AsSpan(0, read).ToArray());
        }
        // The request line reads like "POST /events HTTP/1.1", so the second word is the path.
        string path = head.Split(' ')[1];
        return (path, Encoding.UTF8.GetString(bytes.GetRange(bodyStart, Math.Min(length, bytes.Count - bodyStart)).ToArray()));
    }

    private static int IndexOf(List<byte> haystack, byte[] needle)
    {
        // The bound keeps the comparison inside the list; with fewer bytes than the needle the
        // loop does not run and the result is -1.
        for (int i = 0; i + needle.Length <= haystack.Count; i++)
        {
            bool match = true;
            for (int j = 0; j < needle.Length && match; j++)
            {
                match = haystack[i + j] == needle[j];
            }
            if (match)
            {
                return i;
            }
        }
        return -1;
    }

    private static Dictionary<string, string> ParseForm(string body)
    {
        Dictionary<string, string> form = new(StringComparer.Ordinal);
        foreach (string pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            // Plus signs become spaces before unescaping, so an encoded %2B still comes out as a
            // real plus. "a+b%2Bc" gives "a b+c".
            string key = Uri.UnescapeDataString(pair[..equals].Replace('+', ' '));
            // A key that appears twice keeps its last value.
            form[key] = Uri.UnescapeDataString(pair[(equals + 1)..].Replace('+', ' '));
        }
        return form;
    }
}
