/*
 * Checks TransportInbox under contention: four tasks push numbered frames while the test thread
 * drains them. Each frame's size and bytes can be worked out from its writer and sequence number,
 * so Check can verify a frame without having kept a copy. Faults are collected as text and
 * asserted at the end, together with the count per writer.
 */
using Exhibition.Networking.Core;

namespace Exhibition.Networking.Tests;

public sealed class TransportInboxTests
{
    [Fact]
    public void Frames_written_by_several_threads_while_the_main_thread_drains_arrive_whole_and_in_order()
    {
        const int Threads = 4;
        const int FramesEach = 3000;
        var inbox = new TransportInbox(long.MaxValue);
        // The sequence number expected next from each writer. Order is checked per writer, as
        // there is no fixed order between them.
        var next = new int[Threads];
        var faults = new List<string>();
        var writers = Enumerable.Range(0, Threads).Select(id => Task.Run(() =>
        {
            for (var sequence = 0; sequence < FramesEach; sequence++)
            {
                // Sizes from a few bytes to past the arenas' first size, so they grow while others are queued.
                var frame = new byte[4 + ((sequence * 37) % 9000)];
                // The sequence number fills the first four bytes and also sets the length: frame
                // 243 has 4 + 8991 = 8995 bytes, frame 244 wraps round to 4 + 28 = 32.
                BitConverter.TryWriteBytes(frame, sequence);
                for (var i = 4; i < frame.Length; i++)
                {
                    // The value depends on writer, sequence and position, so bytes mixed in from
                    // another frame show up.
                    frame[i] = (byte)(id + sequence + i);
                }

                inbox.OnData(id, frame);
            }
        })).ToArray();

        void Check(InboundEvent item, int unused)
        {
            var data = item.Data.Span;
            var sequence = BitConverter.ToInt32(data);
            var intact = data.Length == 4 + ((sequence * 37) % 9000);
            for (var i = 4; intact && i < data.Length; i++)
            {
                intact = data[i] == (byte)(item.ConnectionId + sequence + i);
            }

            // The counter advances even on a fault, so one lost frame also marks the later ones
            // from that writer as out of order.
            if (sequence != next[item.ConnectionId]++ || !intact)
            {
                faults.Add(item.ConnectionId + "/" + sequence + (intact ? " out of order" : " damaged"));
            }
        }

        while (!writers.All(w => w.IsCompleted))
        {
            inbox.Drain(0, Check);
        }

        // Frames may have been queued between the last drain in the loop and the writers' end. A
        // writer that failed counts as completed too, and its missing frames show in the final
        // count.
        inbox.Drain(0, Check);
        inbox.Drain(0, Check);
        Assert.Empty(faults);
        Assert.All(next, count => Assert.Equal(FramesEach, count));
    }
}
