using System.Text;
using Kavo.Engine;

namespace Kavo.Content.Bundles;

/// <summary>Text entries for the engine's bundle builder.</summary>
internal static class BundleText
{
    private static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>Adds a text object as UTF-8 without byte order mark.</summary>
    public static AssetBundleBuilder AddText(this AssetBundleBuilder bundle, string entryName, string text) => bundle.Add(entryName, s_utf8.GetBytes(text));
}
