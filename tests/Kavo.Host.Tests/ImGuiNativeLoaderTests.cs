/*
 * Checks that the overlay's native library loads, that its font covers the Chinese log lines, and
 * that the ELF patcher refuses other data. The ImGui tests need no window, since the font atlas is
 * built in memory.
 */
using Kavo.Host.Overlay;

namespace Kavo.Host.Tests;

public sealed unsafe class ImGuiNativeLoaderTests
{
    [Fact]
    public void The_overlay_library_loads_and_builds_its_font_atlas()
    {
        // Has to come before the first ImGui call, which makes the runtime look for the native
        // library.
        ImGuiNativeLoader.Install();
        var context = ImGuiNET.ImGui.CreateContext();
        try
        {
            ImGuiNET.ImGui.GetIO().Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height);
            Assert.NotEqual(IntPtr.Zero, pixels);
            Assert.True(width > 0 && height > 0);
        }
        finally
        {
            ImGuiNET.ImGui.DestroyContext(context);
        }
    }

    [Fact]
    public void The_overlay_font_has_glyphs_for_every_character_of_the_room_managers_Chinese_log_lines()
    {
        ImGuiNativeLoader.Install();
        var context = ImGuiNET.ImGui.CreateContext();
        try
        {
            var notices = new List<string>();
            var atlas = ImGuiNET.ImGui.GetIO().Fonts;
            // The font is added before the texture data is fetched, because fetching builds the
            // atlas from the fonts it has by then.
            var file = OverlayFonts.Add(atlas, notices.Add);
            Assert.True(file is not null, $"no Chinese font: {string.Join(" ", notices)}");
            atlas.GetTexDataAsRGBA32(out IntPtr pixels, out _, out _);
            Assert.NotEqual(IntPtr.Zero, pixels);

            // FindGlyphNoFallback gives a null pointer for a missing character, where the ordinary
            // lookup would return a substitute and hide the gap.
            var font = atlas.Fonts[0];
            // As the room manager writes them, with the rest of the overlay's text.
            var missing = "不支持房间类型 房间已禁用: 当前房间已激活: 当前已经处于房间: frames 0.9".Where(c => c != ' ')
                .Where(c => font.FindGlyphNoFallback(c).NativePtr == null).ToArray();
            Assert.Empty(missing);
            Assert.Empty(notices);
        }
        finally
        {
            ImGuiNET.ImGui.DestroyContext(context);
        }
    }

    [Fact]
    public void Files_that_are_not_elf_libraries_are_refused()
    {
        Assert.Throws<InvalidDataException>(() =>
            ElfVersionPatcher.Patch(new byte[128], new Dictionary<string, ElfVersionPatcher.Relaxation>(), "GLIBC_2.38"));
    }
}
