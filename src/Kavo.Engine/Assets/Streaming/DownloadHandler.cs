namespace Kavo.Engine;

/// <summary>Receives the body of a <see cref="WebRequest"/>: poll <see cref="IsDone"/>, then read <see cref="Data"/> or <see cref="Text"/>.</summary>
/// <remarks>Any thread may read it; the values are set once, before <see cref="IsDone"/> turns true.</remarks>
public sealed class DownloadHandler
{
    private volatile bool _done;
    private byte[]? _data;
    private string? _text;

    /// <summary>True once the request finished, with its bytes or with an error.</summary>
    public bool IsDone => _done;

    /// <summary>The bytes read, or none before completion and after an error.</summary>
    public byte[]? Data => _done ? _data : null;

    /// <summary>The bytes decoded as UTF-8 (a leading byte-order mark dropped), or none like <see cref="Data"/>.</summary>
    public string? Text => _done ? _text ??= _data is null ? null : Assets.Utf8.Decode(_data) : null;

    internal void Complete(byte[]? data)
    {
        _data = data;
        _done = true;
    }
}
