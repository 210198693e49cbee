/*
 * Steps sequences by pulling their enumerators until one yields a wait. Start runs a sequence at
 * once up to its first wait; Advance files it under _nextFrame or _endOfFrame, and the matching
 * Run method resumes it from there. Each list is swapped with an empty spare before its pass, so a
 * sequence that waits again is not added to the list being enumerated.
 */
using System.Collections;

namespace Kavo.Engine.Frame;

/// <summary>Resumes sequences after Update (one-frame waits) and at the end of the frame.</summary>
internal sealed class SequenceScheduler(FrameTime frameTime)
{
    private List<Sequence> _nextFrame = new();
    private List<Sequence> _nextFrameSpare = new();
    private List<Sequence> _endOfFrame = new();
    private List<Sequence> _endOfFrameSpare = new();

    /// <summary>
    /// Stopped sequences still count until the next pass drops them.
    /// </summary>
    public int WaitingCount => _nextFrame.Count + _endOfFrame.Count;

    public void Start(Sequence sequence, EngineLog log) => Advance(sequence, log);

    /// <summary>Resumes the sequences that yielded a one-frame wait in an earlier frame.</summary>
    public void RunNextFrame(int frame, EngineLog log)
    {
        var due = _nextFrame;
        _nextFrame = _nextFrameSpare;
        foreach (var sequence in due)
        {
            if (!sequence.IsRunning) continue;
            // A sequence that yielded in frame 7 is kept when frame is 7 and resumed at 8, unless
            // the sequence it waits on still runs.
            bool stillWaiting = sequence.YieldFrame >= frame || sequence.WaitingOn is { IsRunning: true };
            if (stillWaiting) _nextFrame.Add(sequence);
            else Advance(sequence, log);
        }
        due.Clear();
        _nextFrameSpare = due;
    }

    /// <summary>Resumes the sequences waiting for the end of the frame; a renewed wait waits for the next one.</summary>
    public void RunEndOfFrame(EngineLog log)
    {
        var due = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        foreach (var sequence in due)
            if (sequence.IsRunning) Advance(sequence, log);
        due.Clear();
        _endOfFrameSpare = due;
    }

    private void Advance(Sequence sequence, EngineLog log)
    {
        sequence.WaitingOn = null;
        while (sequence.IsRunning && sequence.Top is { } routine)
        {
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception e)
            {
                log.LogException(e);
                sequence.Stop();
                return;
            }
            // The routine may have stopped its own sequence, which empties the stack; going on
            // would make Pop fail.
            if (!sequence.IsRunning) return;
            if (!moved)
            {
                // The outer routine continues in the same frame its nested one ends.
                if (sequence.Pop()) continue;
                sequence.Stop();
                return;
            }
            switch (routine.Current)
            {
                case WaitForEndOfFrame:
                    _endOfFrame.Add(sequence);
                    return;
                case Sequence other:
                    sequence.WaitingOn = other;
                    Wait(sequence);
                    return;
                case IEnumerator nested:
                    sequence.Push(nested);
                    continue;
                // Any other value, null included, waits one frame.
                default:
                    Wait(sequence);
                    return;
            }
        }
    }

    private void Wait(Sequence sequence)
    {
        sequence.YieldFrame = frameTime.FrameCount;
        _nextFrame.Add(sequence);
    }
}
