namespace KavoAvatar;

/// <summary>A cache that evicts the least recently used entry; every operation is constant time.</summary>
/// <remarks>Not synchronised: main thread only.</remarks>
public sealed class LRUCache<K, V> : ICache<K, V> where K : notnull
{
    private readonly int _capacity;
    private readonly Dictionary<K, CacheItem> _cache;

    // Most recently used at the head, least recently used at the tail.
    private readonly LinkedList<K> _list = new();

    /// <summary>An empty cache of <paramref name="capacity"/> entries.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="capacity"/> is less than 1.</exception>
    public LRUCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
        _cache = new Dictionary<K, CacheItem>(capacity);
    }

    /// <summary>The number of entries.</summary>
    public int Count => _cache.Count;

    public V? Get(K key)
    {
        if (!_cache.TryGetValue(key, out var item)) return default;
        MoveToHead(item.node);
        return item.value;
    }

    public void Put(K key, V value)
    {
        if (_cache.TryGetValue(key, out var present))
        {
            MoveToHead(present.node);
            present.value = value;
            return;
        }
        if (_cache.Count >= _capacity)
        {
            // The evicted entry's node and item carry the new entry, so a full cache allocates nothing.
            var tail = _list.Last!;
            var reused = _cache[tail.Value];
            _cache.Remove(tail.Value);
            _list.RemoveLast();
            tail.Value = key;
            _list.AddFirst(tail);
            reused.value = value;
            _cache.Add(key, reused);
            return;
        }
        _cache.Add(key, new CacheItem(_list.AddFirst(key), value));
    }

    private void MoveToHead(LinkedListNode<K> node)
    {
        if (node == _list.First) return;
        _list.Remove(node);
        _list.AddFirst(node);
    }

    /// <summary>One entry: its node in the recency list and its value.</summary>
    private sealed class CacheItem(LinkedListNode<K> node, V value)
    {
        public readonly LinkedListNode<K> node = node;
        public V value = value;
    }
}
