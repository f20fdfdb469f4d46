using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Flume.Headless;

/// <summary>
/// <c>flume simulate --seeds A-B</c>: every seed's run (its races, from the same options) in a world of its own,
/// on up to <see cref="SimulateOptions.Jobs"/> threads at once. The race lines carry their seed and come out in
/// seed order (each seed's lines as soon as it and every seed before it are done), so the same command prints the
/// same lines whatever the number of threads; then one summary over all of them.
/// </summary>
internal static class SeedBatch
{
    private sealed class Slot
    {
        public readonly StringWriter Lines = new();
        public SimulationTotals? Totals;
        public ExceptionDispatchInfo? Error;
        public bool Done;
    }

    public static int Run(SimulateOptions options, TextWriter output, TextWriter? warnings)
    {
        int first = options.Seed, last = options.LastSeed!.Value;
        if (last < first) throw new ArgumentOutOfRangeException(nameof(options), "the last seed comes before the first");
        if (options.DataDir != null) throw new ArgumentException("seeds played at once cannot share one progress store", nameof(options));
        if (options.Jobs < 1) throw new ArgumentOutOfRangeException(nameof(options), "simulate runs at least one job");

        int count = last - first + 1;
        int jobs = Math.Min(options.Jobs, count);
        var slots = new Slot[count];
        for (int i = 0; i < count; i++) slots[i] = new Slot();
        TextWriter? sharedWarnings = warnings != null ? TextWriter.Synchronized(warnings) : null;
        int next = -1;
        var total = Stopwatch.StartNew();

        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                Slot slot = slots[i];
                try
                {
                    var seedOptions = options.ForSeed(first + i);
                    slot.Totals = Simulation.Play(seedOptions, slot.Lines, sharedWarnings, seedInLines: true);
                }
                catch (Exception e)
                {
                    slot.Error = ExceptionDispatchInfo.Capture(e);
                }
                lock (slots)
                {
                    slot.Done = true;
                    Monitor.PulseAll(slots);
                }
            }
        }

        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            // Each run gets a thread of its own (not the pool's): the thread's current world is the run's.
            threads[j] = new Thread(Work) { IsBackground = true, Name = $"simulate {j + 1}" };
            threads[j].Start();
        }

        var sum = new SimulationTotals();
        try
        {
            for (int i = 0; i < count; i++)
            {
                Slot slot = slots[i];
                lock (slots)
                    while (!slot.Done) Monitor.Wait(slots);
                slot.Error?.Throw();
                output.Write(slot.Lines.ToString());
                output.Flush();
                sum.Add(slot.Totals!, first + i);
                slots[i] = null!;
            }
        }
        finally
        {
            // A failed seed stops the batch: the threads finish the seeds they hold and take no more.
            Interlocked.Exchange(ref next, count);
            foreach (var t in threads) t.Join();
        }
        sum.WallSeconds = total.Elapsed.TotalSeconds;
        output.WriteLine(Simulation.SummaryLine(sum, count, jobs));
        output.Flush();
        return sum.ExitCode;
    }
}
