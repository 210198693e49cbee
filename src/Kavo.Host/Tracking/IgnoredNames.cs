using System.Text;

namespace Kavo.Host.Tracking;

/// <summary>The names a tracker sent that drive nothing here (blend shapes, bones, addresses), each once, first seen first.</summary>
/// <remarks>Bounded: after <see cref="Capacity"/> names the list only says that there are more. A name seen before costs a comparison, not an
/// allocation. One thread adds; snapshots are taken from any.</remarks>
internal sealed class IgnoredNames
{
    public const int Capacity = 32;

    private readonly List<(string Kind, byte[] Name)> _names = new(Capacity);
    private readonly Lock _lock = new();
    private bool _overflowed;

    public void Add(string kind, ReadOnlySpan<byte> name)
    {
        lock (_lock)
        {
            foreach (var (k, n) in _names)
                if (k == kind && name.SequenceEqual(n)) return;
            if (_names.Count < Capacity) _names.Add((kind, name.ToArray()));
            else _overflowed = true;
        }
    }

    /// <summary>"kind 'name'" per name, and a last "and more" entry once the list has overflowed.</summary>
    public IReadOnlyList<string> Snapshot()
    {
        lock (_lock)
        {
            var list = _names.Select(e => $"{e.Kind} '{Encoding.UTF8.GetString(e.Name)}'").ToList();
            if (_overflowed) list.Add("and more");
            return list;
        }
    }
}
