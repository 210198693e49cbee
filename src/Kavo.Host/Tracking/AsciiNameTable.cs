using System.Text;

namespace Kavo.Host.Tracking;

/// <summary>A fixed table from ASCII names to values, looked up by the UTF-8 bytes of a datagram without regard to
/// case and without allocating.</summary>
/// <remarks>Open addressing over a power-of-two table with a hash of the lower-cased bytes; built once, then read
/// from any thread.</remarks>
internal sealed class AsciiNameTable<T>
{
    private readonly byte[]?[] _names;
    private readonly T[] _values;
    private readonly int _mask;

    /// <exception cref="ArgumentException">A name is not ASCII or occurs twice (in any case).</exception>
    public AsciiNameTable(IEnumerable<KeyValuePair<string, T>> entries)
    {
        var list = entries.ToList();
        int size = 1;
        while (size < list.Count * 4) size <<= 1;
        _names = new byte[size][];
        _values = new T[size];
        _mask = size - 1;
        foreach (var (name, value) in list)
        {
            if (!Ascii.IsValid(name)) throw new ArgumentException($"'{name}' is not an ASCII name", nameof(entries));
            var bytes = Encoding.ASCII.GetBytes(name);
            int slot = Hash(bytes) & _mask;
            while (_names[slot] is { } taken)
            {
                if (Ascii.EqualsIgnoreCase(taken, bytes)) throw new ArgumentException($"'{name}' occurs twice", nameof(entries));
                slot = (slot + 1) & _mask;
            }
            _names[slot] = bytes;
            _values[slot] = value;
        }
    }

    public bool TryGetValue(ReadOnlySpan<byte> name, out T value)
    {
        for (int slot = Hash(name) & _mask; _names[slot] is { } candidate; slot = (slot + 1) & _mask)
        {
            if (candidate.Length != name.Length || !Ascii.EqualsIgnoreCase(candidate, name)) continue;
            value = _values[slot];
            return true;
        }
        value = default!;
        return false;
    }

    // FNV-1a over the bytes with ASCII letters folded to lower case.
    private static int Hash(ReadOnlySpan<byte> name)
    {
        uint hash = 2166136261;
        foreach (byte b in name) hash = (hash ^ (uint)(b is >= (byte)'A' and <= (byte)'Z' ? b | 0x20 : b)) * 16777619;
        return (int)(hash ^ (hash >> 15));
    }
}
