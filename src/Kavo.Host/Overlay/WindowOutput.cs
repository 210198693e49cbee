using Kavo.Engine;

namespace Kavo.Host.Overlay;

/// <summary>What the window shows for capture: the overlay or a clean picture, its background, one role or all.</summary>
/// <remarks>Main thread (the overlay draws there and reads its keys).</remarks>
internal sealed class WindowOutput(Color? background, long? soloRoleId, bool clean)
{
    /// <summary>The window behind the tiles when no background is given.</summary>
    public static readonly Color ViewerBackground = new(0.12f, 0.13f, 0.16f);

    /// <summary>What a role's frame is composited over in its tile when no background is given.</summary>
    public static readonly Color TileBackdrop = new(0.62f, 0.68f, 0.76f);

    /// <summary>True while the overlay and the tile labels are hidden.</summary>
    public bool Clean { get; set; } = clean;

    /// <summary>The one role shown full-window; none shows every role.</summary>
    public long? SoloRoleId { get; } = soloRoleId;

    public Color Window => background ?? ViewerBackground;

    /// <summary>The colour where a role drew nothing: the background when one is given, so the window keys out as one colour.</summary>
    public Color Backdrop => background ?? TileBackdrop;
}
