/*
 * Checks that a value handed from one writing thread to a reading one arrives whole and in order.
 * The first test covers the single-threaded contract; the second races a writer thread against the
 * test thread, which counts torn and backward reads and asserts on the counts after the writer
 * ends.
 */
using Cadence.Engine.Threading;

namespace Cadence.Engine.Tests.Threading;

public sealed class PublishedValueTests
{
    [Fact]
    public void Before_any_write_the_value_is_the_default_and_after_one_it_is_that_value()
    {
        var published = new PublishedValue<Fields>();
        Assert.Equal(default, published.Read());

        published.Write(Fields.Of(42));

        Assert.Equal(Fields.Of(42), published.Read());
    }

    [Fact]
    public void A_reader_racing_the_writer_only_ever_sees_whole_values_in_the_order_written()
    {
        const long writes = 2_000_000;
        var published = new PublishedValue<Fields>();
        var torn = 0;
        var backwards = 0;
        var reads = 0;
        var writer = new Thread(() =>
        {
            for (long i = 1; i <= writes; i++)
            {
                published.Write(Fields.Of(i));
            }
        });

        writer.Start();
        long last = 0;
        // Runs until the last written value is seen, so the test also relies on the final write
        // becoming visible.
        while (last < writes)
        {
            var value = published.Read();
            reads++;
            // Until the writer's first write the value is the default one.
            if (value != default && value != Fields.Of(value.A))
            {
                torn++;
            }

            if (value.A < last)
            {
                backwards++;
            }

            last = Math.Max(last, value.A);
        }

        writer.Join();
        Assert.Equal((0, 0), (torn, backwards));
        Assert.True(reads > 1);
    }

    // Wider than any single atomic write, so a torn read would show as fields that disagree.
    private readonly record struct Fields(long A, long B, double C, long D)
    {
        /// <summary>
        /// Of(0) is not the default, since D becomes 0x5555_5555, so the reader tests for the
        /// default value separately.
        /// </summary>
        public static Fields Of(long n) => new(n, -n, n * 0.5, n ^ 0x5555_5555);
    }
}
