/*
 * Opens a preference store in a fresh temporary folder and times single writes, batches of twenty
 * writes, and reads, in that order. The reads depend on the single writes, which fill the Money
 * keys.
 */
using System.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Bench.Storage;

/// <summary>
/// Cost of durable preference writes on this disk: one write on its own (one commit, one sync)
/// and a save of twenty values grouped in one batch.
/// </summary>
public static class PrefStoreBench
{
    public static void Run(int singles = 2000, int batches = 300)
    {
        var folder = Path.Combine(Path.GetTempPath(), "overcity-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            PrefStore.Open(folder);
            // Untimed writes to other keys, so the first-use cost stays out of the single-write
            // figure.
            for (var i = 0; i < 200; i++) PrefStore.SetInt($"warm{i % 20}", i);

            var clock = Stopwatch.StartNew();
            for (var i = 0; i < singles; i++) PrefStore.SetInt($"Money{i % 50}", i);
            var single = clock.Elapsed.TotalMilliseconds / singles;

            clock.Restart();
            for (var b = 0; b < batches; b++)
            {
                using (PrefStore.Batch())
                    for (var i = 0; i < 20; i++) PrefStore.SetFloat($"hero.param{i}", b + i * 0.5f);
            }
            var batch = clock.Elapsed.TotalMilliseconds / batches;

            // Key strings are built before counting starts, so the byte figure covers the reads
            // and not the formatting.
            var keys = Enumerable.Range(0, 50).Select(i => $"Money{i}").ToArray();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            var sum = 0;
            // Each key returns its last written value, so the defaults read 1950 to 1999 forty
            // times and the checksum is 3,949,000.
            for (var i = 0; i < singles; i++) sum += PrefStore.GetInt(keys[i % 50]);
            var read = clock.Elapsed.TotalMilliseconds / singles;
            var readBytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)singles;

            Console.WriteLine($"prefs: single write {single:F3} ms, batch of 20 writes {batch:F3} ms ({batch / 20:F3} ms a value), read {read * 1000:F2} us and {readBytes:F1} bytes allocated (checksum {sum})");
        }
        finally
        {
            // The store is closed before its folder is deleted, as open files can block deletion.
            // An IOException there is ignored and may leave the folder behind.
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
