/*
 * Holds the daily race's random draws to a reference implementation of the subtractive generator,
 * and the draws of the other modes to an engine source with the same seed. The constructor fixes
 * the server time, so SetDailySeed yields seed 2066 unless a test changes the date. A test seeds
 * first, then takes one reference draw for each game draw; a single extra or missing draw on
 * either side shifts the comparisons after it. UseEngine has to run before draws outside the daily
 * race.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>The shared random source: the day's seeded generator in the daily race, the engine's elsewhere.</summary>
public sealed class DailyRaceRandomTests : DailyRaceTestBase
{
    private const int ENGINE_SEED = 77;

    public DailyRaceRandomTests()
    {
        DailyRace.s_serverTime = new DateTime(2023, 12, 31, 17, 0, 0); // seed 2066
    }

    /// <summary>
    /// Negative and extreme seeds exercise the absolute value in the seeding: -2066 gives the
    /// sequence of 2066, and int.MinValue gives that of int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(2066)]
    [InlineData(1988)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-2066)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void RuntimeSeededGeneratorIsKnuthsSubtractiveGenerator(int seed)
    {
        // Daily roads must not change with a runtime update, so the library generator is held to the algorithm.
        var library = new System.Random(seed);
        var reference = new SubtractiveGenerator(seed);
        for (var i = 0; i < 200; i++)
        {
            // Compared without a tolerance, since one differing bit could move a floored draw to
            // another integer.
            Assert.Equal(reference.NextDouble(), library.NextDouble());
        }
    }

    [Fact]
    public void DailyDrawsMapTheDaysSequenceOntoTheirBounds()
    {
        GameState.SetGameMode(Mode.DailyRace);
        DailyRace.SetDailySeed();
        var reference = new SubtractiveGenerator(2066);
        (int Min, int Max)[] bounds = [(0, 10), (-5, 5), (3, 3), (0, 1), (-1000, -10), (0, 1_000_000), (int.MinValue, int.MaxValue)];

        for (var round = 0; round < 20; round++)
        {
            // The empty range (3, 3) also uses up one draw, or the pairs after it would fall out
            // of step.
            foreach (var (min, max) in bounds)
            {
                // The floor is taken before min is added, so a negative min does not round toward
                // zero: with (-5, 5) a sample of 0.07 gives -5 + 0 = -5, not -4. The long cast
                // keeps the span of the full int range, 4294967295, from overflowing.
                var expected = (int)(min + Math.Floor(reference.NextDouble() * ((long)max - min)));
                var drawn = DailyRace.RandomRange(min, max);
                Assert.Equal(expected, drawn);
                // The upper bound is exclusive, except that the empty range (3, 3) must allow 3
                // although max - 1 is 2.
                Assert.InRange(drawn, min, Math.Max(min, max - 1));
            }
        }
    }

    [Fact]
    public void EachDailySeedingStartsTheSameSequence()
    {
        GameState.SetGameMode(Mode.DailyRace);

        List<float> Run()
        {
            // Seeding inside Run puts each run at the start of the day's sequence, whatever was
            // drawn before.
            DailyRace.SetDailySeed();
            var draws = new List<float>();
            for (var i = 0; i < 100; i++)
            {
                draws.Add(DailyRace.RandomRange(0, 4));
                draws.Add(DailyRace.RandomRange(-20, 37));
                draws.Add(DailyRace.RandomRangeFloat(-0.5f, 0.5f, 1000));
            }

            return draws;
        }

        var first = Run();
        Assert.Equal(first, Run());

        DailyRace.s_serverTime = DailyRace.s_serverTime.AddDays(1); // 2024-01-01: seed 2026
        Assert.NotEqual(first, Run());
    }

    [Fact]
    public void OtherModesDrawFromTheEngineAndLeaveTheDaysSequenceAlone()
    {
        UseEngine();
        // Seeded before the other modes draw, so that the last loop can show they took nothing
        // from this sequence.
        DailyRace.SetDailySeed();
        // The twin starts from the runtime's seed and is not restarted between modes, so those
        // modes must share one engine stream.
        var engineTwin = new RandomSource(ENGINE_SEED);
        foreach (var mode in Enum.GetValues<Mode>().Where(m => m != Mode.DailyRace))
        {
            GameState.SetGameMode(mode);
            for (var i = 0; i < 50; i++)
            {
                Assert.Equal(engineTwin.Range(0, 1000), DailyRace.RandomRange(0, 1000));
                Assert.Equal(engineTwin.Range(-0.5f, 0.5f), DailyRace.RandomRangeFloat(-0.5f, 0.5f, 1000));
            }
        }

        // The daily race played afterwards still starts from the day's first draw.
        GameState.SetGameMode(Mode.DailyRace);
        var reference = new SubtractiveGenerator(2066);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal((int)Math.Floor(reference.NextDouble() * 1000), DailyRace.RandomRange(0, 1000));
        }
    }

    [Fact]
    public void DailyFloatDrawsAreThousandthsFromMinusHalfTo0_499()
    {
        GameState.SetGameMode(Mode.DailyRace);
        DailyRace.SetDailySeed();
        var seen = new HashSet<int>();
        for (var i = 0; i < 20_000; i++)
        {
            var value = DailyRace.RandomRangeFloat(-0.5f, 0.5f, 1000);
            var thousandths = (int)Math.Round(value * 1000.0);
            // Exact equality proves that the draw is a whole number of thousandths and not merely
            // close to one.
            Assert.Equal(thousandths / 1000f, value);
            Assert.InRange(thousandths, -500, 499);
            seen.Add(thousandths);
        }

        // The seed is fixed, so these draws are the same on each run and reaching both ends is not
        // a matter of luck.
        Assert.Contains(-500, seen);
        Assert.Contains(499, seen);
    }

    [Theory]
    [InlineData(Mode.Classic)]
    [InlineData(Mode.DailyRace)]
    public void EmptyRangeGivesItsMinimum(Mode mode)
    {
        UseEngine();
        GameState.SetGameMode(mode);
        DailyRace.SetDailySeed();
        Assert.Equal(7, DailyRace.RandomRange(7, 7));
        Assert.Equal(-3, DailyRace.RandomRange(-3, -3));
    }

    [Theory]
    [InlineData(2024, 3, 15, 2042)]
    [InlineData(2024, 3, 16, 2043)]
    [InlineData(2024, 4, 15, 2043)] // far-apart days can share a seed, and so a road
    [InlineData(2023, 12, 31, 2066)]
    public void SeedIsYearPlusMonthPlusDay(int year, int month, int day, int seed)
    {
        // One second before midnight shows that the time of day does not count: 2024 + 3 + 15 =
        // 2042.
        DailyRace.s_serverTime = new DateTime(year, month, day, 23, 59, 59);
        Assert.Equal(seed, DailyRace.GetServerSeed());
    }

    // A runtime becomes Runtime.Current of the thread that makes it, so make it in the test itself.
    private static void UseEngine() => _ = new Runtime(ENGINE_SEED);

    /// <summary>
    /// Knuth's subtractive generator as published (Numerical Recipes' ran3 layout): a table of 55 values
    /// (index 0 unused) filled from the seed with constant 161803398 and stirred four times, then drawn with
    /// lags 55 and 24 (indices starting 0 and 21). Reals are draws divided by int.MaxValue.
    /// </summary>
    private sealed class SubtractiveGenerator
    {
        private const int MBIG = int.MaxValue;
        private const int MSEED = 161803398;

        private readonly int[] m_seedArray = new int[56];
        private int m_inext;
        private int m_inextp;

        public SubtractiveGenerator(int seed)
        {
            // Math.Abs throws for int.MinValue, whose magnitude does not fit an int, so that seed
            // is mapped to int.MaxValue.
            var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            var mj = MSEED - subtraction;
            m_seedArray[55] = mj;
            var mk = 1;
            var ii = 0;
            for (var i = 1; i < 55; i++)
            {
                // Steps of 21 modulo 55 run 21, 42, 8, 29 and so on. As 21 and 55 share no factor,
                // the 54 steps fill slots 1 to 54 once each.
                ii += 21;
                if (ii >= 55)
                {
                    ii -= 55;
                }

                m_seedArray[ii] = mk;
                // Each new value is the difference of the two before it, lifted by MBIG if
                // negative. Seed 2066 starts from 161801332: slot 21 gets 1, slot 42 gets
                // 161801331, and the next difference, -161801330, becomes 1985682317.
                mk = mj - mk;
                if (mk < 0)
                {
                    mk += MBIG;
                }

                mj = m_seedArray[ii];
            }

            for (var k = 1; k < 5; k++)
            {
                for (var i = 1; i < 56; i++)
                {
                    // The partner lies 31 slots ahead and wraps past 55: slot 1 uses 32, slot 24
                    // uses 55 and slot 25 uses 1, so slot 0 is not touched.
                    var n = i + 30;
                    if (n >= 55)
                    {
                        n -= 55;
                    }

                    m_seedArray[i] -= m_seedArray[1 + n];
                    if (m_seedArray[i] < 0)
                    {
                        m_seedArray[i] += MBIG;
                    }
                }
            }

            // Sample advances both indices before it reads, so the first draw is slot 1 minus slot
            // 22.
            m_inext = 0;
            m_inextp = 21;
        }

        /// <summary>
        /// Multiplying by the reciprocal matters: a plain division may round the last bit
        /// differently and fail the exact comparison with the library.
        /// </summary>
        public double NextDouble() => Sample() * (1.0 / MBIG);

        private int Sample()
        {
            if (++m_inext >= 56)
            {
                m_inext = 1;
            }

            if (++m_inextp >= 56)
            {
                m_inextp = 1;
            }

            var value = m_seedArray[m_inext] - m_seedArray[m_inextp];
            // Keeps the result below MBIG, and so the real number below 1. A difference of -1
            // becomes 2147483646 in the next step.
            if (value == MBIG)
            {
                value--;
            }

            if (value < 0)
            {
                value += MBIG;
            }

            // The result replaces the slot just read, so later draws are built from earlier ones.
            m_seedArray[m_inext] = value;
            return value;
        }
    }
}
