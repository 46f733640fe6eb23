/*
 * Listens on a free loopback port and takes connections without reading or writing, so a client
 * connects and then waits for a greeting that does not come. A background loop keeps the accepted
 * sockets in a locked list, which holds them open until Dispose and gives Accepted its count.
 */
using System.Net;
using System.Net.Sockets;

namespace Vantrel.TestSupport.Ftp;

/// <summary>A server on loopback that accepts every connection and never says a word.</summary>
public sealed class StalledServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> _accepted = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;

    public StalledServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public int Accepted
    {
        get
        {
            lock (_accepted)
            {
                return _accepted.Count;
            }
        }
    }

    public string HostUrl => $"ftp://racer@127.0.0.1:{Port}/";

    public string ListUrl => $"ftp://127.0.0.1:{Port}/";

    public void Dispose()
    {
        // The loop is cancelled and awaited, for up to five seconds, before the sockets are
        // closed, so that a late accept does not add another.
        _stop.Cancel();
        _listener.Stop();
        _acceptLoop.Wait(TimeSpan.FromSeconds(5));
        lock (_accepted)
        {
            _accepted.ForEach(s => s.Dispose());
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var socket = await _listener.AcceptSocketAsync(_stop.Token);
                lock (_accepted)
                {
                    _accepted.Add(socket);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Stopping is a normal return, so the wait in Dispose does not throw.
                return;
            }
        }
    }
}
