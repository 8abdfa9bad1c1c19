using System.Diagnostics;
using Marksman.Engine.Benchmarks;

namespace Marksman.Engine;

/// <summary>
/// Measures what a durable write of one integer to the store costs beside the floor the disk
/// sets: a bare 4 KB write with fsync in the same folder. The two are measured in turns so that
/// both see the same disk weather.
/// </summary>
public static class StoreBench
{
    public const int DefaultRuns = 300;

    /// <summary>Runs the comparison in a fresh sub-folder of <paramref name="folder"/>, removed afterwards.</summary>
    public static StoreBenchResult Run(string folder, int runs = DefaultRuns)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        var dir = Path.Combine(folder, "store-bench-" + Environment.ProcessId + "-" + Stopwatch.GetTimestamp());
        Directory.CreateDirectory(dir);
        try
        {
            var store = new double[runs];
            var fsync = new double[runs];
            using var kv = KeyValueStore.Open(dir);
            using var raw = new FileStream(Path.Combine(dir, "fsync-4k.bin"), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            var block = new byte[4096];
            Random.Shared.NextBytes(block);

            // Warm both paths: the first commit creates the log file, the first write the block.
            for (int i = 0; i < 5; i++)
            {
                kv.SetInt("bench", -i);
                kv.Flush();
                WriteBlock(raw, block, i);
            }

            for (int i = 0; i < runs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                kv.SetInt("bench", i);
                kv.Flush();
                long t1 = Stopwatch.GetTimestamp();
                WriteBlock(raw, block, i);
                long t2 = Stopwatch.GetTimestamp();
                store[i] = Micros(t1 - t0);
                fsync[i] = Micros(t2 - t1);
            }

            return new StoreBenchResult(runs, Samples.Percentile(store, 0.5), Samples.Percentile(store, 0.99), Samples.Percentile(fsync, 0.5), Samples.Percentile(fsync, 0.99));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void WriteBlock(FileStream raw, byte[] block, int i)
    {
        block[0] = (byte)i;
        raw.Position = 0;
        raw.Write(block, 0, block.Length);
        raw.Flush(flushToDisk: true);
    }

    static double Micros(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

}
