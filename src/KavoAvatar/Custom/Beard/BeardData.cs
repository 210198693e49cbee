namespace KavoAvatar;

/// <summary>The data record of the beard's "script" make-up properties: the noise texture and the four fur colours.</summary>
/// <remarks>
/// Every field is text in the format of its parser: <see cref="FurNoise"/> an asset path ("null" for none), the colours
/// alpha, red, green, blue from 0 to 255. A field left empty is not changed.
/// </remarks>
public class BeardData
{
    /// <summary>Asset path of the fur noise texture; "null" in any letter case removes the fur.</summary>
    public string FurNoise = "";

    public string FurColor = "";

    public string FurRootColor = "";

    public string FurSpecularColor = "";

    public string FurRimColor = "";
}
