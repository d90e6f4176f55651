using System.Net;
using System.Net.Sockets;

namespace Vitaro.Server.Tests.Support;

/// <summary>
/// Clients that connect from a chosen loopback address (127.0.0.2 and so on reach the server on
/// 127.0.0.1 on Linux), for limits the server keeps per client address.
/// </summary>
internal static class SourceAddress
{
    public static readonly IPAddress First = IPAddress.Parse("127.0.0.1");
    public static readonly IPAddress Second = IPAddress.Parse("127.0.0.2");

    public static HttpClient Client(IPAddress local)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
            MaxConnectionsPerServer = 512,
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }

    public static ClientWire Wire(TestServer server, IPAddress local) => new(Client(local), server.Host.BaseAddress);
}
