namespace KavoAvatar;

/// <summary>Why an OSC packet could not be read.</summary>
public enum OscDecodeError
{
    None,

    /// <summary>A packet or bundle element without bytes.</summary>
    Empty,

    /// <summary>A size that is not a multiple of 4 bytes.</summary>
    NotMultipleOfFour,

    /// <summary>Neither a message (starting with '/') nor a bundle (starting with "#bundle").</summary>
    NotOsc,

    /// <summary>A string without its terminating zero before the end.</summary>
    UnterminatedString,

    /// <summary>Argument data without a type-tag string.</summary>
    MissingTypeTags,

    /// <summary>A type tag whose argument size is unknown.</summary>
    UnknownTypeTag,

    /// <summary>The type tags announce more data than the message holds.</summary>
    ArgumentsPastEnd,

    /// <summary>A blob whose length runs past the end of the message.</summary>
    BlobPastEnd,

    /// <summary>Bytes after the last argument the type tags announce.</summary>
    TrailingBytes,

    /// <summary>Array brackets in the type tags that do not pair up.</summary>
    UnbalancedArray,

    /// <summary>A bundle shorter than its header and time tag.</summary>
    TruncatedBundle,

    /// <summary>A bundle element size that is not positive, not a multiple of 4 or runs past the bundle.</summary>
    BadElementSize,

    /// <summary>Bundles nested deeper than <see cref="OscPacketReader.MaxNesting"/>.</summary>
    NestingTooDeep,
}
