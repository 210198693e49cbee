namespace KavoAvatar;

/// <summary>A cache that evicts, among the least used entries, the one whose use count changed longest ago.</summary>
/// <remarks>
/// Every operation is constant time: hash look-ups and the unlinking and relinking of existing list nodes.
/// A capacity of 0 or less stores nothing. Not synchronised: main thread only.
/// </remarks>
public sealed class LFUCache<K, V> : ICache<K, V> where K : notnull
{
    private readonly int _capacity;
    private readonly Dictionary<K, CacheItem> _cache;

    // Per use count, the keys with that count, most recently touched at the head.
    private readonly Dictionary<int, LinkedList<K>> _countMap = new();

    // Emptied lists of counts above 1, kept for the next count that needs one: counts only grow, so keeping
    // every list ever made would grow with the number of uses rather than with the number of entries.
    private readonly Stack<LinkedList<K>> _spareLists = new();

    private int _minCount;

    /// <summary>An empty cache of <paramref name="capacity"/> entries.</summary>
    public LFUCache(int capacity)
    {
        _capacity = capacity;
        _cache = new Dictionary<K, CacheItem>(Math.Max(capacity, 0));
        _countMap[1] = new LinkedList<K>();
    }

    /// <summary>The number of entries.</summary>
    public int Count => _cache.Count;

    public V? Get(K key)
    {
        if (_capacity <= 0 || !_cache.TryGetValue(key, out var item)) return default;
        PromoteItem(item);
        return item.value;
    }

    public void Put(K key, V value)
    {
        if (_capacity <= 0) return;
        if (_cache.TryGetValue(key, out var present))
        {
            present.value = value;
            PromoteItem(present);
            return;
        }
        var ones = _countMap[1];
        if (_cache.Count >= _capacity)
        {
            // The evicted entry's node and item carry the new entry, so a full cache allocates nothing.
            var least = _countMap[_minCount];
            var tail = least.Last!;
            var reused = _cache[tail.Value];
            _cache.Remove(tail.Value);
            least.RemoveLast();
            Recycle(_minCount, least);
            tail.Value = key;
            ones.AddFirst(tail);
            reused.value = value;
            reused.count = 1;
            _cache.Add(key, reused);
        }
        else
        {
            _cache.Add(key, new CacheItem(ones.AddFirst(key), value));
        }
        _minCount = 1;
    }

    /// <summary>Moves an entry from the list of its use count to the head of the list of the next count.</summary>
    internal void PromoteItem(CacheItem item)
    {
        int count = item.count;
        var from = _countMap[count];
        from.Remove(item.node);
        if (_minCount == count && from.Count == 0) _minCount++;
        if (!_countMap.TryGetValue(count + 1, out var to))
        {
            to = _spareLists.Count > 0 ? _spareLists.Pop() : new LinkedList<K>();
            _countMap.Add(count + 1, to);
        }
        to.AddFirst(item.node);
        item.count = count + 1;
        Recycle(count, from);
    }

    private void Recycle(int count, LinkedList<K> list)
    {
        if (count == 1 || list.Count > 0) return;
        _countMap.Remove(count);
        _spareLists.Push(list);
    }

    /// <summary>One entry: its node in the list of its count, its value and its number of uses.</summary>
    internal sealed class CacheItem(LinkedListNode<K> node, V value)
    {
        public readonly LinkedListNode<K> node = node;
        public V value = value;
        public int count = 1;
    }
}
