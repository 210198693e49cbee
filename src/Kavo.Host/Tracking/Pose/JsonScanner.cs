using System.Globalization;
using System.Text.Unicode;

namespace Kavo.Host.Tracking.Pose;

/// <summary>A strict reader of JSON text (RFC 8259) that goes straight to the values a landmark frame is made of: a
/// frame is some 2,000 numbers, and a general reader's tokens cost more than the budget of a frame.</summary>
/// <remarks>
/// Every method either reads what it is asked for or reports a fault (returns false, or <see cref="JsonFault"/>);
/// <see cref="Position"/> then says where. Numbers keep the JSON grammar; strings are checked for escapes, control
/// characters and UTF-8. Nothing is allocated.
/// </remarks>
internal ref struct JsonScanner(ReadOnlySpan<byte> text)
{
    private const int MaxSkipDepth = 8;

    private static readonly float[] s_powers = [1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    private readonly ReadOnlySpan<byte> _text = text;
    private int _position;

    public readonly int Position => _position;

    /// <summary>The next byte after white space; 0 at the end.</summary>
    public byte Peek()
    {
        SkipWhiteSpace();
        return _position < _text.Length ? _text[_position] : (byte)0;
    }

    /// <summary>Consumes <paramref name="c"/> after white space; false when the next byte is another.</summary>
    public bool Take(byte c)
    {
        if (Peek() != c) return false;
        _position++;
        return true;
    }

    /// <summary>True when only white space is left.</summary>
    public bool AtEnd() => Peek() == 0 && _position == _text.Length;

    /// <summary>Consumes "null".</summary>
    public bool TakeNull() => TakeLiteral("null"u8);

    /// <summary>Reads a string's raw content (escapes left as they are); <paramref name="escaped"/> says whether it has any.</summary>
    public bool TryReadString(out ReadOnlySpan<byte> content, out bool escaped)
    {
        content = default;
        escaped = false;
        if (!Take((byte)'"')) return false;
        int start = _position;
        while (_position < _text.Length)
        {
            byte c = _text[_position];
            if (c == (byte)'"')
            {
                content = _text[start.._position];
                _position++;
                return Utf8.IsValid(content);
            }
            if (c < 0x20) return false;
            if (c == (byte)'\\')
            {
                escaped = true;
                if (!SkipEscape()) return false;
                continue;
            }
            _position++;
        }
        return false;
    }

    /// <summary>Reads a number as a float (± infinity when it is too large: JSON has no other way to say so).</summary>
    public bool TryReadNumber(out float value)
    {
        value = 0;
        SkipWhiteSpace();
        int start = _position;
        if (!SkipNumber(out bool plainDecimal)) return false;
        var token = _text[start.._position];
        if (plainDecimal && TryShortDecimal(token, out value)) return true;
        return float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Reads a number as a double.</summary>
    public bool TryReadNumber(out double value)
    {
        value = 0;
        SkipWhiteSpace();
        int start = _position;
        return SkipNumber(out _) && double.TryParse(_text[start.._position], NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Reads a number that must be an integer written without fraction or exponent.</summary>
    public bool TryReadInteger(out int value, out bool isNumber)
    {
        value = 0;
        SkipWhiteSpace();
        int start = _position;
        isNumber = SkipNumber(out bool plainDecimal);
        if (!isNumber) return false;
        var token = _text[start.._position];
        return plainDecimal && token.IndexOf((byte)'.') < 0 && int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Skips any one value.</summary>
    public bool SkipValue() => SkipValue(0);

    private bool SkipValue(int depth)
    {
        if (depth > MaxSkipDepth) return false;
        switch (Peek())
        {
            case (byte)'"':
                return TryReadString(out _, out _);
            case (byte)'{':
                _position++;
                if (Take((byte)'}')) return true;
                do
                {
                    if (!TryReadString(out _, out _) || !Take((byte)':') || !SkipValue(depth + 1)) return false;
                }
                while (Take((byte)','));
                return Take((byte)'}');
            case (byte)'[':
                _position++;
                if (Take((byte)']')) return true;
                do
                {
                    if (!SkipValue(depth + 1)) return false;
                }
                while (Take((byte)','));
                return Take((byte)']');
            case (byte)'t':
                return TakeLiteral("true"u8);
            case (byte)'f':
                return TakeLiteral("false"u8);
            case (byte)'n':
                return TakeLiteral("null"u8);
            default:
                return SkipNumber(out _);
        }
    }

    private bool TakeLiteral(ReadOnlySpan<byte> literal)
    {
        SkipWhiteSpace();
        if (!_text[_position..].StartsWith(literal)) return false;
        _position += literal.Length;
        return true;
    }

    private void SkipWhiteSpace()
    {
        while (_position < _text.Length && _text[_position] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') _position++;
    }

    private bool SkipEscape()
    {
        // At the backslash.
        if (_position + 1 >= _text.Length) return false;
        byte c = _text[_position + 1];
        if (c is (byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t')
        {
            _position += 2;
            return true;
        }
        if (c != (byte)'u' || _position + 6 > _text.Length) return false;
        foreach (byte h in _text.Slice(_position + 2, 4))
            if (!char.IsAsciiHexDigit((char)h)) return false;
        _position += 6;
        return true;
    }

    /// <summary>-?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?; <paramref name="plainDecimal"/> when it has no exponent.</summary>
    private bool SkipNumber(out bool plainDecimal)
    {
        plainDecimal = true;
        int p = _position;
        if (p < _text.Length && _text[p] == (byte)'-') p++;
        if (p >= _text.Length || !char.IsAsciiDigit((char)_text[p])) return false;
        if (_text[p] == (byte)'0') p++;
        else while (p < _text.Length && char.IsAsciiDigit((char)_text[p])) p++;
        if (p < _text.Length && _text[p] == (byte)'.')
        {
            p++;
            if (p >= _text.Length || !char.IsAsciiDigit((char)_text[p])) return false;
            while (p < _text.Length && char.IsAsciiDigit((char)_text[p])) p++;
        }
        if (p < _text.Length && _text[p] is (byte)'e' or (byte)'E')
        {
            plainDecimal = false;
            p++;
            if (p < _text.Length && _text[p] is (byte)'+' or (byte)'-') p++;
            if (p >= _text.Length || !char.IsAsciiDigit((char)_text[p])) return false;
            while (p < _text.Length && char.IsAsciiDigit((char)_text[p])) p++;
        }
        _position = p;
        return true;
    }

    // A decimal of at most seven digits is an integer below 2^24 over a power of ten up to 10^10, both exact in a
    // float, so one correctly rounded division gives the float a full parse gives.
    private static bool TryShortDecimal(ReadOnlySpan<byte> token, out float value)
    {
        value = 0;
        int i = token[0] == (byte)'-' ? 1 : 0;
        int mantissa = 0, digits = 0, decimals = -1;
        for (; i < token.Length; i++)
        {
            byte c = token[i];
            if (c == (byte)'.')
            {
                decimals = 0;
                continue;
            }
            // Leading zeros count for nothing, so "0.00123" is three digits.
            if (mantissa != 0 || c != (byte)'0') digits++;
            if (digits > 7) return false;
            mantissa = mantissa * 10 + (c - '0');
            if (decimals >= 0) decimals++;
        }
        if (decimals > 10) return false;
        float magnitude = decimals > 0 ? mantissa / s_powers[decimals] : mantissa;
        value = token[0] == (byte)'-' ? -magnitude : magnitude;
        return true;
    }
}
