using System.Globalization;

namespace KavoAvatar;

/// <summary>The process-wide switch of the message mirror, set by the host's configuration key "oscMirror".</summary>
/// <remarks>
/// The value is a port number (1 to 65535) or "off". The current room follows it: it creates its mirror client for
/// the port (replacing one for another port) or stops it; a room that becomes current later takes the setting then.
/// Main thread only.
/// </remarks>
public static class OscMirrorSetting
{
    public const string TAG = "OscMirrorSetting";

    /// <summary>The configuration key.</summary>
    public const string KEY = "oscMirror";

    /// <summary>The value that switches the mirror off.</summary>
    public const string OFF = "off";

    private static int? s_port;

    /// <summary>The port the mirror sends to, or none while it is off.</summary>
    public static int? port => s_port;

    /// <summary>Raised after every accepted change.</summary>
    public static event Action? Changed;

    /// <summary>Applies the value of the configuration key: a port number or "off" in any letter case.</summary>
    /// <exception cref="FormatException">Any other value; nothing changes.</exception>
    public static void set(string? value)
    {
        string text = value?.Trim() ?? "";
        int? selected;
        if (string.Equals(text, OFF, StringComparison.OrdinalIgnoreCase)) selected = null;
        else if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number is >= 1 and <= 65535) selected = number;
        else throw new FormatException(KEY + " value '" + HostText.Cut(value) + "' is neither a port (1 to 65535) nor \"" + OFF + "\"");
        KLog.i(TAG, KEY + ": " + (selected?.ToString(CultureInfo.InvariantCulture) ?? OFF));
        s_port = selected;
        Changed?.Invoke();
    }

    internal static void ResetForTests()
    {
        s_port = null;
        Changed = null;
    }
}
