using System.Net;
using System.Net.Sockets;

namespace Vantrel.TestSupport.Ftp;

/// <summary>A loopback port nobody listens on: a stopped server.</summary>
public static class ClosedPort
{
    public static int Find()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
