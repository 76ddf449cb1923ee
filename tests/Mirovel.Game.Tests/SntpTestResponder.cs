using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Mirovel.Game.Tests;

/// <summary>
/// A stand-in NTP server on loopback. For each request it builds a reply with the given function (null:
/// stay silent) and sends it back, optionally only once <see cref="Gate"/> is released.
/// </summary>
internal sealed class SntpTestResponder : IDisposable
{
    private readonly UdpClient m_socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Func<byte[], IPEndPoint, byte[]?> m_makeReply;
    private readonly Thread m_thread;
    private readonly CancellationTokenSource m_stop = new();

    public SntpTestResponder(Func<byte[], byte[]?> makeReply)
        : this((request, _) => makeReply(request))
    {
    }

    public SntpTestResponder(Func<byte[], IPEndPoint, byte[]?> makeReply)
    {
        m_makeReply = makeReply;
        m_thread = new Thread(Serve) { IsBackground = true, Name = "sntp test responder" };
        m_thread.Start();
    }

    public int Port => ((IPEndPoint)m_socket.Client.LocalEndPoint!).Port;

    public ConcurrentQueue<byte[]> Requests { get; } = new();

    /// <summary>When set, each reply waits until the gate is released once.</summary>
    public SemaphoreSlim? Gate { get; init; }

    /// <summary>A well-formed server reply to <paramref name="request"/>: version 3, mode 4, stratum 2, nonce echoed.</summary>
    public static byte[] ServerReply(byte[] request, uint seconds, uint fraction)
    {
        var reply = new byte[48];
        reply[0] = (0 << 6) | (3 << 3) | 4;
        reply[1] = 2;
        reply[12] = 127;
        reply[15] = 1;
        Array.Copy(request, 40, reply, 24, 8);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(32), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);
        return reply;
    }

    /// <summary>Sends <paramref name="datagram"/> from the server's own address and port.</summary>
    public void SendFromServer(byte[] datagram, IPEndPoint to) => m_socket.Send(datagram, datagram.Length, to);

    public void Dispose()
    {
        m_stop.Cancel();
        m_socket.Dispose();
        m_thread.Join();
        m_stop.Dispose();
    }

    private void Serve()
    {
        while (true)
        {
            byte[] request;
            var remote = new IPEndPoint(IPAddress.Any, 0);
            try
            {
                request = m_socket.Receive(ref remote);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            // On Linux a receive blocked when the socket closes comes back empty instead of throwing.
            if (m_stop.IsCancellationRequested)
            {
                return;
            }

            Requests.Enqueue(request);
            if (request.Length < 48)
            {
                continue;
            }

            var reply = m_makeReply(request, remote);
            if (reply == null)
            {
                continue;
            }

            try
            {
                Gate?.Wait(m_stop.Token);
                m_socket.Send(reply, reply.Length, remote);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
        }
    }
}
