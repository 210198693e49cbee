namespace KavoAvatar;

/// <summary>One decoded OSC message: views into the packet it came from, valid while the packet is.</summary>
/// <remarks>Produced by <see cref="OscPacketReader"/>, which has checked that the arguments match the type tags.</remarks>
public readonly ref struct OscMessage
{
    internal OscMessage(ReadOnlySpan<byte> address, ReadOnlySpan<byte> typeTags, ReadOnlySpan<byte> arguments)
    {
        Address = address;
        TypeTags = typeTags;
        Arguments = arguments;
    }

    /// <summary>The address as UTF-8 bytes, without the terminating zero.</summary>
    public ReadOnlySpan<byte> Address { get; }

    /// <summary>The type tags without the leading comma.</summary>
    public ReadOnlySpan<byte> TypeTags { get; }

    /// <summary>The argument data, laid out as the type tags say.</summary>
    public ReadOnlySpan<byte> Arguments { get; }

    /// <summary>True when the type tags are exactly <paramref name="typeTags"/> (without the comma).</summary>
    public bool Has(ReadOnlySpan<byte> typeTags) => TypeTags.SequenceEqual(typeTags);

    /// <summary>A reader of the arguments in tag order.</summary>
    public OscArgumentReader ReadArguments() => new(TypeTags, Arguments);
}
