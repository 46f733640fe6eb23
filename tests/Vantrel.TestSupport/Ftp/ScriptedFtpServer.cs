/*
 * Speaks just enough FTP over plain sockets to give a client the wrong answers a test chooses. The
 * constructor starts AcceptAsync in the background, which hands each control connection to its own
 * ServeAsync task; that task reads commands line by line and answers through Say. EPSV or PASV
 * opens a data listener for one transfer, which RETR or NLST then uses up through Send. The
 * settings are read while a command is handled, so a test sets them before the client sends it.
 * Dispose cancels the token on which the loops and waits depend.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantrel.TestSupport.Ftp;

/// <summary>
/// A small FTP server on 127.0.0.1 that misbehaves as a test says: a SIZE it refuses or gets wrong, a file cut short
/// on the data connection, a reply after the data that says the transfer failed or no reply at all, a listing that
/// waits until the test lets it go. Any user and password log in; passive mode only. Enough of the protocol for the
/// game's client, no more.
/// </summary>
public sealed class ScriptedFtpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections stay in this list after they end; Dispose closes them once more, which does no
    /// harm.
    /// </summary>
    private readonly List<TcpClient> _connections = [];
    private readonly Task _acceptLoop;
    /// <summary>
    /// Keys have no slashes at either end, since PutFile and File both trim them: "/a/b.txt" and
    /// "a/b.txt" are the same file. Case counts. The test writes while connection tasks read, so
    /// access is locked.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// The option keeps a waiting NLST from continuing inside the thread that releases it.
    /// Completion is final: after ReleaseListing, later listings are not held, even with
    /// HoldListing set.
    /// </summary>
    private readonly TaskCompletionSource _listingReleased = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ScriptedFtpServer()
    {
        _listener.Start();
        // The listener was made with port 0; the real number exists only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string HostUrl => $"ftp://racer@127.0.0.1:{Port}/";

    public string ListUrl => $"ftp://127.0.0.1:{Port}/";

    public NetworkCredential Credentials { get; } = new("racer", "scripted-pw");

    /// <summary>The reply to SIZE; null answers with the file's true length.</summary>
    public string? SizeReply { get; set; }

    /// <summary>Bytes of a file sent before its data connection closes; null sends all of it.</summary>
    public int? SendOnly { get; set; }

    /// <summary>The reply once a file's data connection is closed; null says nothing more on that connection.</summary>
    public string? AfterData { get; set; } = "226 Transfer complete.";

    /// <summary>The lines NLST sends, whatever the directory.</summary>
    public IReadOnlyList<string> Listing { get; set; } = [];

    /// <summary>When set, NLST sends nothing until <see cref="ReleaseListing"/>.</summary>
    public bool HoldListing { get; set; }

    /// <summary>Listings asked for so far.</summary>
    public int Listings => Volatile.Read(ref _listings);

    /// <summary>
    /// A plain field because Interlocked.Increment needs a reference to it; connections may raise
    /// it in parallel.
    /// </summary>
    private int _listings;

    public void PutFile(string path, byte[] bytes)
    {
        lock (_files)
        {
            _files[path.Trim('/')] = bytes;
        }
    }

    public void ReleaseListing() => _listingReleased.TrySetResult();

    public void Dispose()
    {
        // The accept loop is cancelled and awaited, for up to five seconds, before the list is
        // walked, so that a late connection is not missed.
        _stop.Cancel();
        _listingReleased.TrySetResult();
        _listener.Stop();
        _acceptLoop.Wait(TimeSpan.FromSeconds(5));
        lock (_connections)
        {
            _connections.ForEach(c => c.Dispose());
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_connections)
                {
                    _connections.Add(client);
                }

                // Not awaited, so that the loop can take the next client at once; ServeAsync
                // disposes its client itself.
                _ = Task.Run(() => ServeAsync(client));
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancellation or a stopped listener ends the loop as a normal return, so the wait
                // in Dispose does not throw.
                return;
            }
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // The listener of the latest EPSV or PASV, or null when no transfer is prepared. It goes
        // back to null after Send, so each transfer needs its own EPSV or PASV.
        TcpListener? passive = null;
        try
        {
            var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.UTF8, leaveOpen: true);
            await Say(stream, "220 scripted server ready");
            // A null line means the client closed the connection, which ends the loop.
            while (await reader.ReadLineAsync(_stop.Token) is { } line)
            {
                int space = line.IndexOf(' ', StringComparison.Ordinal);
                // Only the first space splits: "retr a b.txt" gives RETR and "a b.txt". Without a
                // space the argument is empty.
                var verb = (space < 0 ? line : line[..space]).ToUpperInvariant();
                var argument = space < 0 ? "" : line[(space + 1)..];
                switch (verb)
                {
                    case "USER":
                        await Say(stream, "331 Password, please.");
                        break;
                    case "PASS":
                        await Say(stream, "230 Logged in.");
                        break;
                    case "FEAT":
                        // One multi-line reply: "211-" opens it and "211 " closes it.
                        await Say(stream, "211-Features:\r\n EPSV\r\n PASV\r\n SIZE\r\n211 End");
                        break;
                    case "SYST":
                        await Say(stream, "215 UNIX Type: L8");
                        break;
                    case "PWD":
                        await Say(stream, "257 \"/\" is the current directory.");
                        break;
                    case "TYPE" or "OPTS" or "MODE" or "STRU":
                        await Say(stream, "200 OK.");
                        break;
                    case "CWD":
                        await Say(stream, "250 OK.");
                        break;
                    case "SIZE":
                        // A set SizeReply wins even for a file that does not exist. Otherwise five
                        // bytes give "213 5".
                        await Say(stream, SizeReply ?? (File(argument) is { } sized ? $"213 {sized.Length}" : "550 No such file."));
                        break;
                    case "EPSV" or "PASV":
                        // Closes a listener from an earlier EPSV or PASV that no transfer used.
                        passive?.Stop();
                        passive = new TcpListener(IPAddress.Loopback, 0);
                        passive.Start();
                        int port = ((IPEndPoint)passive.LocalEndpoint).Port;
                        // PASV sends the port as two bytes: 50000 becomes 195,80, since 195 * 256
                        // + 80 = 50000.
                        await Say(stream, verb == "EPSV"
                            ? $"229 Entering Extended Passive Mode (|||{port}|)"
                            : string.Create(CultureInfo.InvariantCulture, $"227 Entering Passive Mode (127,0,0,1,{port / 256},{port % 256})"));
                        break;
                    case "RETR":
                    {
                        var bytes = File(argument);
                        // A missing file leaves the listener open, so the next transfer can still
                        // use it.
                        if (bytes is null || passive is null)
                        {
                            await Say(stream, "550 No such file.");
                            break;
                        }

                        await Say(stream, "150 Opening data connection.");
                        // The smaller value wins, so a SendOnly of 10 sends a 4-byte file whole.
                        // Zero opens and closes the data connection without a byte.
                        await Send(passive, bytes.AsMemory(0, Math.Min(SendOnly ?? bytes.Length, bytes.Length)));
                        passive = null;
                        if (AfterData is not { } after)
                        {
                            // Silence: the control connection stays open and says nothing until the client gives up.
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            break;
                        }

                        await Say(stream, after);
                        break;
                    }

                    case "NLST":
                    {
                        if (passive is null)
                        {
                            await Say(stream, "425 Use EPSV first.");
                            break;
                        }

                        // Counted before any hold, so a test can watch Listings to learn that the
                        // request has arrived and then release it.
                        Interlocked.Increment(ref _listings);
                        await Say(stream, "150 Here comes the listing.");
                        // The hold follows the 150 reply, so the client sees the transfer begun
                        // but gets no data.
                        if (HoldListing)
                        {
                            await _listingReleased.Task.WaitAsync(_stop.Token);
                        }

                        await Send(passive, Encoding.UTF8.GetBytes(string.Concat(Listing.Select(l => l + "\r\n"))));
                        passive = null;
                        await Say(stream, "226 Listing sent.");
                        break;
                    }

                    case "QUIT":
                        await Say(stream, "221 Bye.");
                        return;
                    default:
                        await Say(stream, "502 Not implemented.");
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, or the test is over.
        }
        finally
        {
            // Covers a listener still open when the client leaves between EPSV and the transfer.
            passive?.Stop();
            client.Dispose();
        }
    }

    private byte[]? File(string path)
    {
        lock (_files)
        {
            return _files.TryGetValue(path.Trim('/'), out var bytes) ? bytes : null;
        }
    }

    /// <summary>
    /// Waits for the client to connect, writes the bytes and closes. Closing is what marks the end
    /// of the data, so a shortened file looks finished on this connection.
    /// </summary>
    private async Task Send(TcpListener passive, ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var data = await passive.AcceptTcpClientAsync(_stop.Token);
            await data.GetStream().WriteAsync(bytes, _stop.Token);
        }
        finally
        {
            passive.Stop();
        }
    }

    /// <summary>
    /// Adds the CRLF that ends a reply, so callers pass the text without it.
    /// </summary>
    private async Task Say(NetworkStream stream, string reply) =>
        await stream.WriteAsync(Encoding.UTF8.GetBytes(reply + "\r\n"), _stop.Token);
}
