namespace Kavo.Engine.Frame;

/// <summary>The members of one system (animators, colliders, ...) with constant-time add and remove.</summary>
/// <remarks>
/// Removal leaves a hole that <see cref="Compact"/> closes after the system's pass, so members may be
/// registered and unregistered while the pass runs; a member added during a pass is visited by it.
/// Nothing is allocated once the array has grown to the largest member count.
/// </remarks>
internal sealed class MemberList<T> where T : class, ISystemMember
{
    private T?[] _items = new T?[8];
    private int _count;
    private int _holes;

    /// <summary>Slots in use, holes included; iterate up to this and skip nulls.</summary>
    public int Count => _count;

    /// <summary>Registered members, holes excluded.</summary>
    public int LiveCount => _count - _holes;

    public T? this[int index] => _items[index];

    public void Add(T member)
    {
        if (member.SystemSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = member;
        member.SystemSlot = _count++;
    }

    public void Remove(T member)
    {
        int slot = member.SystemSlot;
        if (slot < 0 || slot >= _count || _items[slot] != member) return;
        _items[slot] = null;
        _holes++;
        member.SystemSlot = -1;
    }

    /// <summary>Closes the holes; call outside a pass.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var member = _items[read];
            if (member is null) continue;
            _items[write] = member;
            member.SystemSlot = write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    /// <summary>Unregisters every member.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } member) member.SystemSlot = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
