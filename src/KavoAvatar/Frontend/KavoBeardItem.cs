namespace KavoAvatar;

/// <summary>One entry of the beard part of a feature map: a beard type and a package it applies.</summary>
public sealed class KavoBeardItem
{
    /// <summary>A <see cref="BeardType"/> value.</summary>
    public int index;

    /// <summary>A name of the type, logged.</summary>
    public string type = "";

    /// <summary>Package ID.</summary>
    public string id = "";
}
