using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>One render target that the single-sampled pictures of a frame's cameras share, each in a place of its own,
/// until they are finished into their targets.</summary>
/// <remarks>
/// Cameras that draw one after the other into the same target keep a software rasteriser on one scene: it bins their
/// draws together and its threads share the rasterisation of all of them, where a target per camera would make a scene
/// each, every one finished before the next can start. Places are taken row by row; a picture that does not fit renders
/// into a target of its own. Places are given out again once every picture of the frame is finished.
/// </remarks>
internal sealed class CameraAtlas
{
    public const int Size = 2048;

    private GLRenderTarget? _target;
    private int _x;
    private int _y;
    private int _rowHeight;

    /// <summary>A free place of the size asked for, or false when none is left this frame.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Size || height > Size) return false;
        if (_x + width > Size)
        {
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }
        if (_y + height > Size) return false;
        (x, y) = (_x, _y);
        _x += width;
        _rowHeight = Math.Max(_rowHeight, height);
        return true;
    }

    /// <summary>The shared target (colour and 24-bit depth), made on first use.</summary>
    public GLRenderTarget Target(GL gl) => _target ??= new GLRenderTarget(gl, Size, Size, 24, floatColor: false, samples: 1);

    public void Reset() => _x = _y = _rowHeight = 0;

    public void Delete()
    {
        _target?.Delete();
        _target = null;
        Reset();
    }
}
