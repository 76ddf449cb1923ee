using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Mirovel.Game.Platform;

/// <summary>A network-time query that failed; the message says why, for the log.</summary>
public sealed class SntpException : Exception
{
    public SntpException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// One SNTP (version 3, client mode) exchange over UDP. The reply is only believed when it is a server's
/// answer to this very request: its originate timestamp must echo the random value we sent as our transmit
/// timestamp, so a datagram forged or left over from another exchange cannot set the day's road.
/// Blocking; safe to call from a worker thread (it touches no game state).
/// </summary>
public static class SntpClient
{
    public const int PacketSize = 48;

    /// <summary>The first NTP era starts here: seconds with the top bit set count from it.</summary>
    public static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>2^32 seconds after <see cref="Era0"/>: seconds with the top bit clear count from here.</summary>
    public static readonly DateTime Era1 = new(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc);

    /// <summary>Longest reply taken: room for extension fields and an authenticator after the 48 bytes read.</summary>
    public const int MaxReplySize = 1024;

    /// <summary>
    /// Asks <paramref name="host"/> on <paramref name="port"/> for the time and returns the server's transmit
    /// time in UTC (no round-trip correction). A datagram that fails a check (too short, too long, not a
    /// server's answer to this request, kiss code, …) is dropped and the wait goes on, so one stray or forged
    /// datagram cannot spoil a good exchange. Throws <see cref="SntpException"/> saying why when no valid
    /// reply came within <paramref name="receiveTimeoutMs"/> (naming the last datagram dropped), when the
    /// request was refused, or when the name did not resolve.
    /// </summary>
    public static DateTime QueryUtc(string host, int port, int receiveTimeoutMs)
    {
        var request = BuildRequest();
        var address = ResolveFirstIPv4(host);

        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Connected, so the kernel drops datagrams from any other address or port.
        socket.Connect(new IPEndPoint(address, port));
        var deadline = Environment.TickCount64 + receiveTimeoutMs;
        try
        {
            socket.Send(request);
        }
        catch (SocketException e)
        {
            throw new SntpException($"could not send to {host} ({address}:{port}): {e.SocketErrorCode}");
        }

        // One byte more than the longest reply taken: a datagram that fills it was longer, and cut.
        var reply = new byte[MaxReplySize + 1];
        string? dropped = null;
        while (true)
        {
            var remaining = deadline - Environment.TickCount64;
            if (remaining <= 0)
            {
                throw TimedOut(host, port, receiveTimeoutMs, dropped);
            }

            socket.ReceiveTimeout = (int)Math.Max(1, remaining);
            int length;
            try
            {
                length = socket.Receive(reply);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
            {
                throw TimedOut(host, port, receiveTimeoutMs, dropped);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
            {
                throw new SntpException($"{host} ({address}:{port}) refused the request: nothing answers NTP there");
            }

            if (length > MaxReplySize)
            {
                dropped = $"a datagram longer than {MaxReplySize} bytes";
                continue;
            }

            try
            {
                return ReadReply(request, reply.AsSpan(0, length));
            }
            catch (SntpException e)
            {
                dropped = e.Message;
            }
        }
    }

    private static SntpException TimedOut(string host, int port, int timeoutMs, string? dropped) =>
        new($"timeout: no reply from {host}:{port} passed the checks within {timeoutMs} ms"
            + (dropped == null ? "" : $" (dropped a reply that failed a check: {dropped})"));

    /// <summary>The 48-byte request: byte 0 = 0x1B (version 3, client), a random nonce as transmit timestamp.</summary>
    internal static byte[] BuildRequest()
    {
        var request = new byte[PacketSize];
        request[0] = 0x1B;
        var nonce = request.AsSpan(40, 8);
        do
        {
            RandomNumberGenerator.Fill(nonce);
        }
        while (BinaryPrimitives.ReadUInt64BigEndian(nonce) == 0); // a zero nonce would match a blank reply

        return request;
    }

    /// <summary>Checks a reply against its request and decodes its transmit timestamp.</summary>
    internal static DateTime ReadReply(ReadOnlySpan<byte> request, ReadOnlySpan<byte> reply)
    {
        if (reply.Length < PacketSize)
        {
            throw new SntpException($"reply too short: {reply.Length} bytes");
        }

        var mode = reply[0] & 0x07;
        if (mode != 4)
        {
            throw new SntpException($"reply mode is {mode}, not 4 (server)");
        }

        if (!reply.Slice(24, 8).SequenceEqual(request.Slice(40, 8)))
        {
            throw new SntpException("reply does not answer our request (originate timestamp mismatch)");
        }

        var stratum = reply[1];
        if (stratum == 0)
        {
            throw new SntpException("server sent kiss code " + KissCode(reply.Slice(12, 4)));
        }

        if (stratum > 15)
        {
            throw new SntpException($"server stratum {stratum} out of range");
        }

        var leap = reply[0] >> 6;
        if (leap == 3)
        {
            throw new SntpException("server clock not synchronised (leap indicator 3)");
        }

        var seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(40, 4));
        var fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(44, 4));
        if (seconds == 0 && fraction == 0)
        {
            throw new SntpException("server sent a zero transmit timestamp");
        }

        return TimestampToUtc(seconds, fraction);
    }

    /// <summary>
    /// An NTP timestamp as UTC, to the millisecond: M = S×1000 + ((F×1000) >> 32). Seconds with the top bit
    /// clear belong to the era that began in 2036, so the time does not fall back to 1900 after the rollover.
    /// </summary>
    public static DateTime TimestampToUtc(uint seconds, uint fraction)
    {
        var milliseconds = (ulong)seconds * 1000UL + (((ulong)fraction * 1000UL) >> 32);
        var era = (seconds & 0x80000000u) != 0 ? Era0 : Era1;
        return era.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }

    private static IPAddress ResolveFirstIPv4(string host)
    {
        IPAddress[] addresses;
        try
        {
            addresses = Dns.GetHostAddresses(host, AddressFamily.InterNetwork);
        }
        catch (SocketException e)
        {
            throw new SntpException($"the name {host} did not resolve ({e.SocketErrorCode})");
        }

        if (addresses.Length == 0)
        {
            throw new SntpException($"no IPv4 address for {host}");
        }

        return addresses[0];
    }

    private static string KissCode(ReadOnlySpan<byte> referenceId)
    {
        var text = new StringBuilder(4);
        foreach (var b in referenceId)
        {
            text.Append(b is >= 0x20 and < 0x7F ? (char)b : '?');
        }

        return text.ToString();
    }
}
