using System.Collections;

namespace KavoAvatar;

/// <summary>A queued unit of work as a frame-stepped sequence: the first step does the work, then it lingers one frame.</summary>
/// <remarks>
/// <see cref="Dispose"/> is called instead when the sequence can never run, so that work which owns native
/// memory can release it.
/// </remarks>
internal abstract class FrameAction : IEnumerator<object?>
{
    private int _step;

    public object? Current => null;

    public bool MoveNext()
    {
        if (_step++ == 0)
        {
            Run();
            return true;
        }
        Finished();
        return false;
    }

    /// <summary>The work, on the main thread.</summary>
    protected abstract void Run();

    /// <summary>Called once when the sequence has ended, the frame after the work; nothing refers to the action then.</summary>
    protected virtual void Finished()
    {
    }

    /// <summary>Makes a finished action ready to be queued again.</summary>
    protected void Rearm() => _step = 0;

    /// <summary>Releases what the work owns when it is dropped unrun.</summary>
    public virtual void Dispose()
    {
    }

    public void Reset() => throw new NotSupportedException("a queued action runs once");
}
