namespace Kavo.Engine;

/// <summary>Reusable render textures keyed by size, depth and format.</summary>
/// <remarks>Textures not asked for during <see cref="MaxIdleFrames"/> frames are destroyed. Main thread only.</remarks>
internal sealed class RenderTexturePool
{
    private const int MaxIdleFrames = 15;

    private readonly List<(RenderTexture Texture, int FreeSinceFrame)> _free = new();
    private int _frame;

    public RenderTexture Get(int width, int height, int depth, TextureFormat format)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            var texture = _free[i].Texture;
            if (!texture.IsAlive || texture.Width != width || texture.Height != height || texture.Depth != depth || texture.Format != format) continue;
            _free.RemoveAt(i);
            texture.IsTemporaryInUse = true;
            return texture;
        }
        return new RenderTexture(width, height, depth, format, "TempBuffer") { IsTemporaryInUse = true };
    }

    public void Release(RenderTexture texture)
    {
        if (!texture.IsTemporaryInUse || !texture.IsAlive) return;
        texture.IsTemporaryInUse = false;
        _free.Add((texture, _frame));
    }

    /// <summary>Destroys textures that stayed unused for a while; called once per frame.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].FreeSinceFrame < MaxIdleFrames) continue;
            EngineObject.DestroyImmediate(_free[i].Texture);
            _free.RemoveAt(i);
        }
    }

    public void Clear()
    {
        foreach (var (texture, _) in _free) EngineObject.DestroyImmediate(texture);
        _free.Clear();
    }
}
