using BenchmarkDotNet.Attributes;
using KavoAvatar;

namespace Kavo.Benchmarks.Resources;

/// <summary><c>Get</c> hits and evicting <c>Put</c>s of full LRU and LFU caches; the cost must not grow with the capacity.</summary>
/// <remarks>String keys of asset-path length, as the resource cache uses. <c>Put</c> cycles through twice the capacity
/// of distinct keys, so every put misses and evicts one entry.</remarks>
[MemoryDiagnoser]
public class CacheBenchmarks
{
    private const int Operations = 1_000;

    private ICache<string, object> _cache = null!;
    private string[] _keys = null!;
    private object _value = null!;
    private int _next;

    public enum Policy
    {
        LRU,
        LFU,
    }

    [Params(Policy.LRU, Policy.LFU)]
    public Policy Kind;

    [Params(100, 10_000)]
    public int Capacity;

    [GlobalSetup]
    public void Setup()
    {
        _cache = Kind == Policy.LRU ? new LRUCache<string, object>(Capacity) : new LFUCache<string, object>(Capacity);
        _keys = Enumerable.Range(0, Capacity * 2).Select(i => $"/data/app/avatars/packages/item_{i:D5}.bundle/Item.glb").ToArray();
        _value = new object();
        for (int i = 0; i < Capacity; i++) _cache.Put(_keys[i], _value);
        _next = 0;
    }

    /// <summary>Hits on the present keys, in turn.</summary>
    [Benchmark(OperationsPerInvoke = Operations)]
    public object? Get()
    {
        object? last = null;
        for (int i = 0; i < Operations; i++)
        {
            last = _cache.Get(_keys[_next]);
            if (++_next == Capacity) _next = 0;
        }
        return last;
    }

    /// <summary>Puts of absent keys into the full cache, each evicting one entry.</summary>
    [Benchmark(OperationsPerInvoke = Operations)]
    public void Put()
    {
        for (int i = 0; i < Operations; i++)
        {
            _cache.Put(_keys[(_next + Capacity) % _keys.Length], _value);
            if (++_next == _keys.Length) _next = 0;
        }
    }
}
