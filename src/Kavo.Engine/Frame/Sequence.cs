using System.Collections;

namespace Kavo.Engine;

/// <summary>A running frame-stepped sequence, started with <see cref="Behaviour.StartSequence"/>.</summary>
public sealed class Sequence
{
    private readonly List<IEnumerator> _stack = new(1);

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Add(routine);
    }

    /// <summary>The behaviour that runs the sequence.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the sequence ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Frame in which the sequence last yielded; a one-frame wait resumes in a later frame.</summary>
    internal int YieldFrame;

    /// <summary>Another sequence this one waits for.</summary>
    internal Sequence? WaitingOn;

    internal IEnumerator? Top => _stack.Count > 0 ? _stack[^1] : null;

    internal void Push(IEnumerator nested) => _stack.Add(nested);

    /// <summary>Drops the innermost routine; answers whether an outer one remains.</summary>
    internal bool Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        return _stack.Count > 0;
    }

    /// <summary>Ends the sequence; it will not be resumed again.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.ForgetSequence(this);
    }
}
