using System.Buffers;
using System.Runtime.CompilerServices;

namespace KavoAvatar;

/// <summary>Builds a log line written as an interpolated string straight into a pooled buffer, with no string in between.</summary>
/// <remarks>
/// When logging is silenced nothing is formatted at all. Values are formatted as string concatenation formats them
/// (the current culture; null as nothing). Used on host threads, where every call counts.
/// </remarks>
[InterpolatedStringHandler]
public ref struct KLogLine
{
    private const int MinimumCapacity = 256;

    private char[]? _buffer;
    private int _length;

    public KLogLine(int literalLength, int formattedCount, out bool shouldAppend)
    {
        shouldAppend = KLog.sKLogImp is not null;
        _buffer = shouldAppend ? ArrayPool<char>.Shared.Rent(Math.Max(MinimumCapacity, literalLength + formattedCount * 16)) : null;
        _length = 0;
    }

    /// <summary>False when logging was silenced as the line began: there is nothing to write.</summary>
    internal readonly bool IsEnabled => _buffer is not null;

    /// <summary>The line so far.</summary>
    internal readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    public void AppendFormatted<T>(T value)
    {
        if (value is ISpanFormattable)
        {
            int written;
            // Constrained on T, so value types are not boxed.
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, default, null)) Reserve(_buffer!.Length);
            _length += written;
            return;
        }
        AppendFormatted(value?.ToString());
    }

    /// <summary>Gives the buffer back; the line is empty afterwards.</summary>
    internal void Release()
    {
        var buffer = _buffer;
        _buffer = null;
        _length = 0;
        if (buffer is not null) ArrayPool<char>.Shared.Return(buffer);
    }

    private void Reserve(int more)
    {
        var buffer = _buffer!;
        if (_length + more <= buffer.Length) return;
        var larger = ArrayPool<char>.Shared.Rent(Math.Max(buffer.Length * 2, _length + more));
        buffer.AsSpan(0, _length).CopyTo(larger);
        ArrayPool<char>.Shared.Return(buffer);
        _buffer = larger;
    }
}
