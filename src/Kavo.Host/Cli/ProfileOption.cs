/*
 * Parses the value of --profile into the device profile record, splitting the text at its commas
 * and checking each number against the range of its field.
 */
using System.Globalization;
using KavoAvatar;

namespace Kavo.Host.Cli;

/// <summary>The device profile of <c>--profile level,fps,shadow,skybox,showAvatar</c>.</summary>
internal static class ProfileOption
{
    public const string Format = "level,fps,shadow,skybox,showAvatar";

    /// <summary>Reads the five comma-separated whole numbers; a mistake is an <see cref="ArgumentException"/> that says which.</summary>
    public static PhoneConfig Parse(string text)
    {
        // Empty entries are kept, so "20,60,1,1," still has five parts; the empty last one is then
        // refused under the name showAvatar.
        var parts = text.Split(',');
        if (parts.Length != 5)
            throw new ArgumentException($"--profile needs five comma-separated numbers {Format}, got '{text}'");
        int Number(int index, string name, int min, int max)
        {
            var part = parts[index].Trim();
            return int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? n
                : throw new ArgumentException($"--profile: {name} needs a whole number from {min} to {max}, got '{part}'");
        }
        // Fields are read in the order of the text, so the first bad one is reported. The limits 0
        // to 255 keep the two byte casts from losing digits.
        return new PhoneConfig
        {
            level = Number(0, "level", int.MinValue, int.MaxValue),
            fps = Number(1, "fps", 1, int.MaxValue),
            shadow = Number(2, "shadow", int.MinValue, int.MaxValue),
            skybox = (byte)Number(3, "skybox", 0, 255),
            showAvatar = (byte)Number(4, "showAvatar", 0, 255),
        };
    }
}
