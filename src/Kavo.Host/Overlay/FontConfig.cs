using System.Runtime.InteropServices;

namespace Kavo.Host.Overlay;

/// <summary>Asks the system's fontconfig for font files.</summary>
internal static partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";

    /// <summary>The files of the installed fonts that have a glyph for every one of <paramref name="characters"/>, sorted.</summary>
    /// <exception cref="DllNotFoundException">fontconfig is not installed.</exception>
    public static IReadOnlyList<string> FilesWith(string characters)
    {
        var files = new List<string>();
        nint config = FcInitLoadConfigAndFonts();
        if (config == 0) return files;
        var codes = characters.EnumerateRunes().Select(r => r.Value.ToString("x", System.Globalization.CultureInfo.InvariantCulture)).Distinct();
        nint pattern = FcNameParse(":charset=" + string.Join(' ', codes));
        nint objects = FcObjectSetCreate();
        try
        {
            FcObjectSetAdd(objects, "file");
            nint set = FcFontList(config, pattern, objects);
            if (set == 0) return files;
            try
            {
                var fonts = Marshal.PtrToStructure<FontSet>(set);
                for (int i = 0; i < fonts.Count; i++)
                {
                    nint font = Marshal.ReadIntPtr(fonts.Fonts, i * IntPtr.Size);
                    if (FcPatternGetString(font, "file", 0, out nint file) == 0 && Marshal.PtrToStringUTF8(file) is { } path) files.Add(path);
                }
            }
            finally
            {
                FcFontSetDestroy(set);
            }
        }
        finally
        {
            FcObjectSetDestroy(objects);
            if (pattern != 0) FcPatternDestroy(pattern);
            FcConfigDestroy(config);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct FontSet
    {
        public int Count;
        public int Capacity;
        public nint Fonts;
    }

    [LibraryImport(Library)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial nint FcObjectSetCreate();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcObjectSetAdd(nint set, string name);

    [LibraryImport(Library)]
    private static partial nint FcFontList(nint config, nint pattern, nint objects);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int index, out nint value);

    [LibraryImport(Library)]
    private static partial void FcFontSetDestroy(nint set);

    [LibraryImport(Library)]
    private static partial void FcObjectSetDestroy(nint set);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);

    [LibraryImport(Library)]
    private static partial void FcConfigDestroy(nint config);
}
