/*
 * Runs the daily race's time exchange over real UDP sockets against a responder on the loopback
 * address, which builds each reply from the request it received. A test sets the port, and where
 * needed a shorter time-out, before it starts an exchange. SyncServerTimeBlocking finishes within
 * the call; SyncServerTime returns at once, and its result is taken in when the test polls
 * HasServerSeed or HasFailed through WaitUntil. An accepted reply sets the day's time and seed and
 * may reset the daily high score, while a failure leaves the stored values alone. The log captured
 * by the base class shows why an exchange failed.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The network-time exchange against a loopback responder of our own: accepted and rejected replies.</summary>
public sealed class DailyRaceSyncTests : DailyRaceTestBase
{
    /// <summary>
    /// Game time runs seven hours behind UTC, so this moment is 17:00 on 2023-12-31 and its seed is
    /// 2023 + 12 + 31 = 2066.
    /// </summary>
    private const uint JAN_1_2024 = 3_913_056_000; // 2024-01-01 00:00:00 UTC in NTP seconds

    /// <summary>
    /// A time that no reply here produces, so a failed exchange that touched s_serverTime would
    /// show.
    /// </summary>
    private static readonly DateTime s_earlierTime = new(2020, 5, 5, 12, 0, 0);

    /// <summary>
    /// The base constructor has already reset the statics, so these settings survive; the port is
    /// known only once a test has opened its responder.
    /// </summary>
    public DailyRaceSyncTests()
    {
        DailyRace.s_ntpHost = "127.0.0.1";
        DailyRace.s_receiveTimeoutMs = 2000;
    }

    /// <summary>
    /// Seconds with the top bit set count from 1900, the others from 2036-02-07 06:28:16 UTC. So
    /// 1000 means 06:44:56 UTC, or 23:44:56 on the 6th in game time. The row with seconds 0 needs
    /// its fraction of 1, because an all-zero transmit time is rejected; that fraction then
    /// truncates to 0 ms.
    /// </summary>
    [Theory]
    [InlineData(JAN_1_2024, 0u, "2023-12-31 17:00:00.000", 2066)]
    [InlineData(JAN_1_2024, 0x8000_0000u, "2023-12-31 17:00:00.500", 2066)] // F = 2^31 is half a second
    [InlineData(JAN_1_2024, 0xFFFF_FFFFu, "2023-12-31 17:00:00.999", 2066)] // the fraction truncates
    [InlineData(3_919_474_740u, 0u, "2024-03-14 23:59:00.000", 2041)] // 2024-03-15 06:59 UTC: still the 14th
    [InlineData(3_919_474_800u, 0u, "2024-03-15 00:00:00.000", 2042)] // 07:00 UTC: the 15th begins
    [InlineData(0x8000_0000u, 0u, "1968-01-19 20:14:08.000", 1988)] // first second with the top bit set
    [InlineData(0xFFFF_FFFFu, 0u, "2036-02-06 23:28:15.000", 2044)] // last second of the 1900 era
    [InlineData(0u, 1u, "2036-02-06 23:28:16.000", 2044)] // the 2036 era begins
    [InlineData(1000u, 0u, "2036-02-06 23:44:56.000", 2044)] // 2036-02-07 06:44:56 UTC
    public void AcceptedReplySetsTheDayTimeAndSeed(uint seconds, uint fraction, string expectedTime, int expectedSeed)
    {
        using var server = new SntpTestResponder(request => SntpTestResponder.ServerReply(request, seconds, fraction));
        DailyRace.s_ntpPort = server.Port;

        DailyRace.SyncServerTimeBlocking();

        Assert.True(DailyRace.HasServerSeed(), LogText());
        Assert.False(DailyRace.HasFailed());
        // DateTime equality compares ticks, so the stored time must hold whole milliseconds: the
        // largest fraction has to give exactly .999.
        Assert.Equal(DateTime.ParseExact(expectedTime, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture), DailyRace.s_serverTime);
        Assert.Equal(expectedSeed, DailyRace.GetServerSeed());
        Assert.True(Logged(LogLevel.Warning, "DailyRace - Server Time retrieved : "), LogText());
        Assert.True(Logged(LogLevel.Warning, " / Seed: " + expectedSeed + " / time taken: "), LogText());
    }

    [Theory]
    [InlineData("silent", "no reply")]
    [InlineData("47 bytes", "too short")]
    [InlineData("mode 3", "mode is 3")]
    [InlineData("kiss RATE", "RATE")]
    [InlineData("stratum 16", "stratum 16")]
    [InlineData("leap indicator 3", "leap indicator 3")]
    [InlineData("zero transmit", "zero transmit")]
    [InlineData("zero originate", "originate")]
    [InlineData("originate one bit off", "originate")]
    [InlineData("from another port", "no reply")] // only the named server's datagrams count
    public void RejectedReplyFailsAndChangesNothing(string reply, string expectedReason)
    {
        // Has a port of its own on the same address, so only the port tells its datagram from the
        // server's.
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Each case spoils one aspect of a good reply, so the expected reason can come only from
        // the check for that aspect. Returning null sends nothing.
        using var server = new SntpTestResponder((request, client) =>
        {
            var good = SntpTestResponder.ServerReply(request, JAN_1_2024, 0);
            switch (reply)
            {
                case "silent":
                    return null;
                case "47 bytes":
                    // One byte short of the 48-byte header.
                    return good[..47];
                case "mode 3":
                    // The first byte packs leap indicator, version and mode as 2, 3 and 3 bits.
                    // This is version 3 with mode 3, a client's request, where a server answers
                    // with mode 4.
                    good[0] = (3 << 3) | 3;
                    return good;
                case "kiss RATE":
                    // A kiss-of-death reply has stratum 0 and its code in bytes 12 to 15. Its leap
                    // indicator is 3 as well, yet the log must name the code RATE, which says more
                    // than the leap indicator.
                    good[0] = (3 << 6) | (3 << 3) | 4;
                    good[1] = 0;
                    "RATE"u8.CopyTo(good.AsSpan(12));
                    return good;
                case "stratum 16":
                    good[1] = 16;
                    return good;
                case "leap indicator 3":
                    good[0] = (3 << 6) | (3 << 3) | 4;
                    return good;
                case "zero transmit":
                    // Bytes 40 to 47 hold the transmit time, the value the client would adopt.
                    Array.Clear(good, 40, 8);
                    return good;
                case "zero originate":
                    // Bytes 24 to 31 must echo the nonce of the request, which is how a reply is
                    // tied to its question.
                    Array.Clear(good, 24, 8);
                    return good;
                case "originate one bit off":
                    // Flips the lowest bit of the echoed nonce, so a comparison of only part of it
                    // would not do.
                    good[31] ^= 1;
                    return good;
                case "from another port":
                    // The content is perfect and only the sender is wrong; the named server itself
                    // stays silent.
                    stranger.Send(good, good.Length, client);
                    return null;
                default:
                    throw new ArgumentException(reply);
            }
        });
        DailyRace.s_ntpPort = server.Port;
        // A bad datagram is dropped and the wait goes on, so every case here ends in the time-out.
        DailyRace.s_receiveTimeoutMs = 300;

        // A known time and score are planted so that the checks below can see any change made by
        // the failed exchange.
        DailyRace.s_serverTime = s_earlierTime;
        PlayerProfile.SetHighScore(Mode.DailyRace, 9.5f, true);

        DailyRace.SyncServerTimeBlocking();

        Assert.True(DailyRace.HasFailed());
        Assert.False(DailyRace.HasServerSeed());
        Assert.Equal(s_earlierTime, DailyRace.s_serverTime);
        Assert.Equal(9.5f, PlayerProfile.GetHighScore(Mode.DailyRace));
        Assert.False(Services.Store.HasKey("LastKnownSeed"));
        // With the logging wrapper on, a failure is logged once as an error and once as a warning,
        // with the same text.
        var error = Assert.Single(m_logLines.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("DailyRace - Could not get NTP time: ", error.Message);
        Assert.Contains(expectedReason, error.Message);
        var warning = Assert.Single(m_logLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(error.Message, warning.Message);
    }

    [Theory]
    [InlineData("a reply of mode 3")]
    [InlineData("a reply to another request")]
    [InlineData("a datagram longer than the buffer")]
    [InlineData("a reply from another address")]
    public void A_bad_datagram_before_the_servers_reply_is_dropped_and_the_reply_still_counts(string stray)
    {
        // Another loopback address, so this sender differs from the server by address and not just
        // by port.
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
        // Declared before it is assigned because the handler refers to it; a request can arrive
        // only after the assignment, once the port is known to the client.
        SntpTestResponder? server = null;
        server = new SntpTestResponder((request, client) =>
        {
            var good = SntpTestResponder.ServerReply(request, JAN_1_2024, 0);
            // A separate copy, since the good reply is still to be sent unchanged.
            var bad = (byte[])good.Clone();
            switch (stray)
            {
                case "a reply of mode 3":
                    bad[0] = (3 << 3) | 3;
                    break;
                case "a reply to another request":
                    // Flips the top bit of the echoed nonce, as if the datagram answered another
                    // request.
                    bad[24] ^= 0x80;
                    break;
                case "a datagram longer than the buffer":
                    bad = [.. bad, .. new byte[2000]];
                    break;
            }

            if (stray == "a reply from another address")
            {
                stranger.Send(bad, bad.Length, client);
            }
            else
            {
                // Sent from the server's own socket, so the sender check passes and the content
                // has to be what gets it dropped.
                server!.SendFromServer(bad, client);
            }

            // Gives the bad datagram time to arrive first; two sockets promise no order between
            // them.
            Thread.Sleep(50);
            return good;
        });
        using var _ = server;
        DailyRace.s_ntpPort = server.Port;

        DailyRace.SyncServerTimeBlocking();

        Assert.True(DailyRace.HasServerSeed(), LogText());
        Assert.Equal(2066, DailyRace.GetServerSeed());
    }

    /// <summary>
    /// The reply is 48 bytes longer than MaxReplySize. The exchange must notice the excess length
    /// itself, as no field in the header gives it away.
    /// </summary>
    [Fact]
    public void A_datagram_longer_than_the_buffer_is_refused_not_read_cut_short()
    {
        // Its first 48 bytes are a perfect reply: cut to the buffer, it would pass every check.
        using var server = new SntpTestResponder(request =>
            [.. SntpTestResponder.ServerReply(request, JAN_1_2024, 0), .. new byte[SntpClient.MaxReplySize]]);
        DailyRace.s_ntpPort = server.Port;
        DailyRace.s_receiveTimeoutMs = 300;

        DailyRace.SyncServerTimeBlocking();

        Assert.True(DailyRace.HasFailed());
        Assert.True(Logged(LogLevel.Warning, $"longer than {SntpClient.MaxReplySize} bytes"), LogText());
    }

    [Fact]
    public void A_silent_server_fails_after_the_real_five_second_time_out()
    {
        using var server = new SntpTestResponder(_ => null);
        DailyRace.s_ntpPort = server.Port;
        // Replaces the short time-out of the constructor with the game's own constant, which the
        // log line below reports as 5000 ms.
        DailyRace.s_receiveTimeoutMs = DailyRace.NTP_TIMEOUT_MS;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        DailyRace.SyncServerTimeBlocking();

        Assert.True(DailyRace.HasFailed());
        // The bound is 100 ms under the time-out to allow for coarse timers. There is no upper
        // bound, so a slow machine does not fail the test.
        Assert.True(clock.ElapsedMilliseconds >= 4900, $"gave up after {clock.ElapsedMilliseconds} ms");
        Assert.True(Logged(LogLevel.Warning, "timeout: no reply from 127.0.0.1:" + server.Port + " passed the checks within 5000 ms"), LogText());
    }

    [Fact]
    public void A_refused_exchange_is_a_warning_with_its_reason_in_the_log_file()
    {
        using var folder = new TempFolder();
        var log = new Log();
        // The sinks are disposed at the end of this block, before the log file is read back.
        using (PlatformLog.AddSinks(log, folder.Path))
        {
            Services.Use(new GameServices { Log = log });
            // With the wrapper off only the warning remains, which is why a single line is
            // expected in the file.
            BWDebug.m_enabled = false;
            // Binding to port 0 gets a free port, and closing the socket leaves nobody listening
            // there, so the request is refused rather than left unanswered.
            using (var closed = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            {
                DailyRace.s_ntpPort = ((IPEndPoint)closed.Client.LocalEndPoint!).Port;
            }

            DailyRace.SyncServerTimeBlocking();
        }

        Assert.True(DailyRace.HasFailed());
        var line = Assert.Single(File.ReadAllLines(folder.File("mirovel.log")), l => l.Contains("DailyRace", StringComparison.Ordinal));
        Assert.Contains(" WARN  DailyRace - Could not get NTP time: ", line, StringComparison.Ordinal);
        Assert.Contains("refused", line, StringComparison.Ordinal);
    }

    [Fact]
    public void RequestIsVersion3ClientWithAFreshNonceEachTime()
    {
        using var server = new SntpTestResponder(request => SntpTestResponder.ServerReply(request, JAN_1_2024, 0));
        DailyRace.s_ntpPort = server.Port;

        DailyRace.SyncServerTimeBlocking();
        DailyRace.SyncServerTimeBlocking();

        var requests = server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        foreach (var request in requests)
        {
            Assert.Equal(48, request.Length);
            // 0x1B is 00 011 011 in bits: leap indicator 0, version 3, mode 3 (client).
            Assert.Equal(0x1B, request[0]);
            Assert.All(request[1..40], b => Assert.Equal(0, b));
            // The nonce travels in the transmit field, the only part of the request after the
            // first byte that is not zero. The server echoes it as the originate time.
            Assert.NotEqual(0UL, BinaryPrimitives.ReadUInt64BigEndian(request.AsSpan(40)));
        }

        Assert.NotEqual(requests[0][40..], requests[1][40..]);
    }

    /// <summary>
    /// The seed is stored as a float, which holds whole numbers of this size exactly, so 2066
    /// compares equal to itself after a round trip.
    /// </summary>
    [Theory]
    [InlineData(null, true)] // first daily race ever
    [InlineData(2065f, true)] // another day
    [InlineData(2066f, false)] // the same day again
    public void NewSeedResetsTheDailyHighScoreOnce(float? storedSeed, bool expectReset)
    {
        if (storedSeed is { } seed)
        {
            Services.Store.SetFloat("LastKnownSeed", seed);
        }

        PlayerProfile.SetHighScore(Mode.DailyRace, 12.5f, true);
        // A score of another mode, to show that the reset is limited to the daily race.
        PlayerProfile.SetHighScore(Mode.Classic, 30f, true);
        using var server = new SntpTestResponder(request => SntpTestResponder.ServerReply(request, JAN_1_2024, 0));
        DailyRace.s_ntpPort = server.Port;

        DailyRace.SyncServerTimeBlocking();

        Assert.True(DailyRace.HasServerSeed(), LogText());
        Assert.Equal(expectReset ? 0f : 12.5f, PlayerProfile.GetHighScore(Mode.DailyRace));
        Assert.Equal(30f, PlayerProfile.GetHighScore(Mode.Classic));
        Assert.True(Services.Store.HasKey("LastKnownSeed"));
        Assert.Equal(2066f, Services.Store.GetFloat("LastKnownSeed"));
    }

    [Fact]
    public void ExchangeRunsAsideAndIsAppliedOnTheMainThread()
    {
        var store = new ThreadRecordingStore();
        // Swapped in before the exchange starts, so that its writes are recorded.
        Services.Use(Services.Current with { Store = store });
        // Starts at zero, so the responder waits until Release is called. It is declared before
        // the server and therefore disposed after it.
        using var gate = new SemaphoreSlim(0);
        using var server = new SntpTestResponder(request => SntpTestResponder.ServerReply(request, JAN_1_2024, 0)) { Gate = gate };
        DailyRace.s_ntpPort = server.Port;
        DailyRace.s_hasFailed = true; // left by an earlier attempt

        DailyRace.SyncServerTime();

        // The server holds its reply, so the call must have returned without it.
        Assert.True(DailyRace.IsSyncing());
        Assert.False(DailyRace.HasServerSeed());
        Assert.False(DailyRace.HasFailed());

        gate.Release();
        // The reply is taken in by the polling itself: this thread does nothing else meanwhile,
        // and the store must be written from it.
        WaitUntil(DailyRace.HasServerSeed);

        Assert.False(DailyRace.HasFailed());
        Assert.False(DailyRace.IsSyncing());
        Assert.Equal(2066, DailyRace.GetServerSeed());
        Assert.Equal(2066f, store.GetFloat("LastKnownSeed"));
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(store.WriterThreads);
        Assert.All(store.WriterThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void FailureIsReportedThroughPollingAndARetryStartsOver()
    {
        using var server = new SntpTestResponder(_ => null);
        DailyRace.s_ntpPort = server.Port;
        DailyRace.s_receiveTimeoutMs = 200;

        DailyRace.SyncServerTime();
        WaitUntil(DailyRace.HasFailed);
        Assert.False(DailyRace.HasServerSeed());
        Assert.True(Logged(LogLevel.Error, "DailyRace - Could not get NTP time: "), LogText());

        DailyRace.SyncServerTime();
        // Reads the field and not HasFailed, since that call could already take in the result of
        // the new attempt.
        Assert.False(DailyRace.s_hasFailed);
        WaitUntil(DailyRace.HasFailed);
        // One request for each attempt: a time-out does not make the exchange send again by
        // itself.
        Assert.Equal(2, server.Requests.Count);
    }

    /// <summary>Frame-by-frame waiting as the loading screen does it, with a generous bound so a broken build cannot hang.</summary>
    internal static void WaitUntil(Func<bool> condition)
    {
        // Far longer than the time-outs set in these tests, so it ends only a wait that would not
        // finish.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the exchange never finished");
            Thread.Sleep(5);
        }
    }

    /// <summary>Remembers which threads wrote to the store.</summary>
    private sealed class ThreadRecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore m_inner = new();

        /// <summary>
        /// Gets one entry for each write, repeats included; reads are not recorded.
        /// </summary>
        public List<int> WriterThreads { get; } = new();

        public bool HasKey(string key) => m_inner.HasKey(key);

        public int GetInt(string key) => m_inner.GetInt(key);

        public float GetFloat(string key) => m_inner.GetFloat(key);

        public string GetString(string key) => m_inner.GetString(key);

        public void SetInt(string key, int value)
        {
            Record();
            m_inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Record();
            m_inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Record();
            m_inner.SetString(key, value);
        }

        /// <summary>
        /// A deletion changes the store too, so it counts as a write.
        /// </summary>
        public void DeleteKey(string key)
        {
            Record();
            m_inner.DeleteKey(key);
        }

        private void Record()
        {
            // The list must stand up to writes from several threads, because a write from the
            // wrong thread is just what it has to catch.
            lock (WriterThreads)
            {
                WriterThreads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
