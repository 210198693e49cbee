using Kavo.Host.Overlay;

namespace Kavo.Host.Tests;

public sealed class ImGuiNativeLoaderTests
{
    [Fact]
    public void The_overlay_library_loads_and_builds_its_font_atlas()
    {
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
    public void Files_that_are_not_elf_libraries_are_refused()
    {
        Assert.Throws<InvalidDataException>(() =>
            ElfVersionPatcher.Patch(new byte[128], new Dictionary<string, ElfVersionPatcher.Relaxation>(), "GLIBC_2.38"));
    }
}
