namespace Kavo.Engine;

public sealed partial class Texture2D
{
    /// <summary>Stores the GPU copy in a block-compressed format from the next upload on.</summary>
    /// <remarks>
    /// The device picks a block format it supports (RGB24 textures without alpha, RGBA32 with it) and uploads
    /// uncompressed where it has none. The CPU pixels stay as they are. Call <see cref="Apply"/> to upload.
    /// </remarks>
    public void Compress() => CompressOnUpload = true;

    /// <summary>A destroyed texture lets its pixels go at once, also while a cache still holds the object.</summary>
    protected override void OnDestroyed()
    {
        _pixels = [];
        base.OnDestroyed();
    }
}
