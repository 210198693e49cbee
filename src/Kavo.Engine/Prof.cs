/*
 * Accumulates elapsed milliseconds and call counts per key while KAVO_PROF is 1: callers pass a
 * timestamp from T to Add, and Dump writes the totals divided by frames, sorted by key, to
 * standard error.
 */
namespace Kavo.Engine;
public static class Prof {
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, double[]> s = new();
    static readonly bool on = System.Environment.GetEnvironmentVariable("KAVO_PROF") == "1";
    public static long T() => System.Diagnostics.Stopwatch.GetTimestamp();
    public static void Add(string k, long t0) { if (!on) return; var a = s.GetOrAdd(k, _ => new double[2]); a[0] += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds; a[1]++; }
    public static void Dump(int frames) { if (!on) return; foreach (var (k, v) in s.OrderBy(x => x.Key)) System.Console.Error.WriteLine($"PROF {k}: {v[0] / frames:0.00} ms/frame ({v[1] / frames:0.0} calls)"); }
}
