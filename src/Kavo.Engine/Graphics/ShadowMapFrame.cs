namespace Kavo.Engine;

/// <summary>The main light's shadow map of one frame: one texture with a tile per group of cameras that see the same casters.</summary>
/// <remarks>Filled by the render system before the cameras and reused every frame; a device renders it once per frame.</remarks>
public sealed class ShadowMapFrame
{
    private readonly List<ShadowTile> _tiles = new();
    private DrawCommand[] _casters = new DrawCommand[64];
    private int _casterCount;

    /// <summary>Width and height of the map in texels.</summary>
    public int Resolution { get; internal set; }

    /// <summary>The pipeline's depth bias (slope and constant polygon offset of the casters).</summary>
    public float DepthBias { get; internal set; }

    /// <summary>The pipeline's normal bias: casters move inwards along their normals by this many texels.</summary>
    public float NormalBias { get; internal set; }

    public IReadOnlyList<ShadowTile> Tiles => _tiles;

    /// <summary>The opaque shadow-casting draws of every tile, tile after tile.</summary>
    public ReadOnlySpan<DrawCommand> Casters => _casters.AsSpan(0, _casterCount);

    /// <summary>The draws of one tile.</summary>
    public ReadOnlySpan<DrawCommand> CastersOf(in ShadowTile tile) => _casters.AsSpan(tile.FirstCaster, tile.CasterCount);

    internal int CasterCount => _casterCount;

    internal void Clear()
    {
        _tiles.Clear();
        Array.Clear(_casters, 0, _casterCount);
        _casterCount = 0;
    }

    internal void AddCaster(in DrawCommand draw)
    {
        if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casterCount * 2);
        _casters[_casterCount++] = draw;
    }

    internal void RemoveCastersFrom(int first)
    {
        Array.Clear(_casters, first, _casterCount - first);
        _casterCount = first;
    }

    internal int AddTile(in ShadowTile tile)
    {
        _tiles.Add(tile);
        return _tiles.Count - 1;
    }
}
