/*
 * Pins down the eviction rules of the LRU and LFU caches, first with short hand-worked sequences
 * and then by running thousands of random operations against a simple model. In both caches a Get
 * that hits and a Put on a present key count as a use. ModelCache keeps a use count and a
 * last-touched time for each entry and finds its victim by sorting, so one model serves both
 * policies.
 */
namespace KavoAvatar.Tests.Resources;

public sealed class CacheTests
{
    [Fact]
    public void LRU_evicts_the_least_recently_used_entry()
    {
        var cache = new LRUCache<string, string>(2);
        cache.Put("a", "A");
        cache.Put("b", "B");
        // This read makes a more recent than b, so b is the one to go when c arrives.
        Assert.Equal("A", cache.Get("a"));

        cache.Put("c", "C");

        Assert.Null(cache.Get("b"));
        Assert.Equal("A", cache.Get("a"));
        Assert.Equal("C", cache.Get("c"));
    }

    [Fact]
    public void LFU_evicts_the_least_used_entry_and_a_new_entry_is_the_first_candidate()
    {
        var cache = new LFUCache<string, string>(2);
        cache.Put("a", "A");
        cache.Put("b", "B");
        // Brings a to two uses while b stays at one.
        cache.Get("a");

        cache.Put("c", "C");
        Assert.Null(cache.Get("b"));

        // a has two uses and c only one, so c goes although it is the newest; the failed Get of b
        // changed no count.
        cache.Put("d", "D");
        Assert.Null(cache.Get("c"));
        Assert.Equal("A", cache.Get("a"));
        Assert.Equal("D", cache.Get("d"));
    }

    [Fact]
    public void LFU_breaks_a_tie_of_counts_by_evicting_the_entry_touched_longest_ago()
    {
        var cache = new LFUCache<string, string>(2);
        cache.Put("a", "A");
        cache.Put("b", "B");

        // a and b both have one use; a was touched first and is evicted.
        cache.Put("c", "C");

        Assert.Null(cache.Get("a"));
        Assert.Equal(2, cache.Count);
    }

    [Theory]
    [InlineData("LRU")]
    [InlineData("LFU")]
    public void Putting_a_present_key_replaces_the_value_and_counts_as_a_use_without_eviction(string policy)
    {
        ICache<string, string> cache = policy == "LRU" ? new LRUCache<string, string>(2) : new LFUCache<string, string>(2);
        cache.Put("a", "A");
        cache.Put("b", "B");

        // The cache is full at this point. Replacing a value must not make room first, or b would
        // be lost.
        cache.Put("a", "A2");
        Assert.Equal("B", cache.Get("b"));
        Assert.Equal("A2", cache.Get("a"));
        cache.Put("a", "A3");

        // a is the more recent (LRU) and the more used (LFU: 4 against 2), so b goes.
        cache.Put("c", "C");
        Assert.Null(cache.Get("b"));
        Assert.Equal("A3", cache.Get("a"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_LFU_cache_without_capacity_stores_nothing(int capacity)
    {
        // Zero and negative capacities are accepted here and Put does nothing, unlike the LRU
        // cache, whose constructor throws.
        var cache = new LFUCache<string, string>(capacity);

        cache.Put("a", "A");

        Assert.Null(cache.Get("a"));
        Assert.Equal(0, cache.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void An_LRU_cache_needs_a_capacity_of_at_least_one(int capacity) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LRUCache<string, string>(capacity));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(8, 4)]
    public void LRU_matches_a_plain_model_over_random_operations(int capacity, int seed) =>
        RunAgainstModel(new LRUCache<int, int?>(capacity), new ModelCache(capacity, frequency: false), seed);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(8, 4)]
    public void LFU_matches_a_plain_model_over_random_operations(int capacity, int seed) =>
        RunAgainstModel(new LFUCache<int, int?>(capacity), new ModelCache(capacity, frequency: true), seed);

    // Random gets and puts over a key space about twice the capacity, with runs on a few hot keys so that
    // counts climb, fall behind and tie; every answer must equal the model's.
    private static void RunAgainstModel(ICache<int, int?> cache, ModelCache model, int seed)
    {
        // A fixed seed repeats the same sequence, so the step number in a failure message can be
        // reached again.
        var random = new Random(seed);
        // Capacity 3 gives 7 keys and capacity 1 gives 3, so there are always more keys than
        // places and evictions keep happening.
        int keys = model.Capacity * 2 + 1;
        for (int step = 0; step < 20_000; step++)
        {
            // One step in four picks key 0 or 1, the others pick from all keys. With capacity 8,
            // and so 17 keys, each hot key comes up in about 17% of the steps and each other key
            // in about 4%.
            int key = random.Next(4) == 0 ? random.Next(2) : random.Next(keys);
            if (random.Next(2) == 0)
            {
                // Both sides are nullable, so a miss equals only a miss. The hit counts as a use
                // in both caches, which keeps them in step.
                Assert.True(model.Get(key) == cache.Get(key), $"step {step}: Get({key})");
            }
            else
            {
                cache.Put(key, step);
                model.Put(key, step);
            }
        }
        // Peek leaves the model alone while Get still counts as a use in the cache; that does no
        // harm here, as no Put follows that could evict.
        for (int key = 0; key < keys; key++) Assert.True(model.Peek(key) == cache.Get(key), $"final Get({key})");
    }

    /// <summary>The eviction rules written out by searching: slow and obviously right.</summary>
    private sealed class ModelCache(int capacity, bool frequency)
    {
        /// <summary>
        /// Count includes the Put that created the entry. Touched is the clock value of the last
        /// use and differs between entries, so the choice of a victim is never ambiguous.
        /// </summary>
        private readonly Dictionary<int, (int Value, int Count, long Touched)> _entries = new();
        private long _clock;

        public int Capacity { get; } = capacity;

        public int? Get(int key)
        {
            // A miss changes neither a count nor the clock.
            if (!_entries.TryGetValue(key, out var entry)) return null;
            _entries[key] = (entry.Value, entry.Count + 1, ++_clock);
            return entry.Value;
        }

        public int? Peek(int key) => _entries.TryGetValue(key, out var entry) ? entry.Value : null;

        public void Put(int key, int value)
        {
            if (_entries.TryGetValue(key, out var entry))
            {
                _entries[key] = (value, entry.Count + 1, ++_clock);
                return;
            }
            // Assumes a capacity of at least one: at zero the search below would run on an empty
            // dictionary and First would throw.
            if (_entries.Count >= Capacity)
            {
                // For LRU the first sort key is the same for all entries, so the oldest touch
                // decides. For LFU the lowest count wins and the oldest touch only breaks ties.
                var victim = _entries.OrderBy(e => frequency ? e.Value.Count : 0).ThenBy(e => e.Value.Touched).First().Key;
                _entries.Remove(victim);
            }
            _entries[key] = (value, 1, ++_clock);
        }
    }
}
