using System.Collections.Concurrent;

namespace Kavo.Engine;

/// <summary>The displays of an engine: which are active and at what rendering resolution.</summary>
/// <remarks>
/// Any thread may ask to activate a display or change its resolution; the request is recorded at once
/// and applied on the main thread at the start of the next frame, where <see cref="Changed"/> tells the
/// graphics back end (which opens a window per display). Display 0 is the main window and always active.
/// </remarks>
public sealed class DisplayTable
{
    private readonly DisplayState[] _displays;
    private readonly ConcurrentQueue<DisplayRequest> _pending = new();

    public DisplayTable(int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "there is at least one display");
        _displays = new DisplayState[count];
        for (int i = 0; i < count; i++) _displays[i] = new DisplayState(i, Active: i == 0, Width: 0, Height: 0);
    }

    /// <summary>Number of displays; safe from any thread.</summary>
    public int Count => _displays.Length;

    /// <summary>Raised on the main thread when a request changed a display.</summary>
    public event Action<DisplayState>? Changed;

    /// <summary>The current state of display <paramref name="index"/> (main thread).</summary>
    public DisplayState this[int index] => _displays[index];

    /// <summary>Asks for display <paramref name="index"/> to be activated; safe from any thread.</summary>
    public void Activate(int index) => Enqueue(new DisplayRequest(index, Activate: true, 0, 0));

    /// <summary>Asks for a rendering resolution of display <paramref name="index"/>; safe from any thread.</summary>
    public void SetRenderingResolution(int index, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"display size {width}x{height} must be positive");
        Enqueue(new DisplayRequest(index, Activate: false, width, height));
    }

    /// <summary>Applies recorded requests in order; called by the engine at the start of each frame.</summary>
    internal void ApplyPending(EngineLog log)
    {
        while (_pending.TryDequeue(out var request))
        {
            var state = _displays[request.Index];
            var next = request.Activate ? state with { Active = true } : state with { Width = request.Width, Height = request.Height };
            if (next == state) continue;
            _displays[request.Index] = next;
            try
            {
                Changed?.Invoke(next);
            }
            catch (Exception e)
            {
                log.LogException(e);
            }
        }
    }

    private void Enqueue(DisplayRequest request)
    {
        if ((uint)request.Index >= (uint)_displays.Length)
            throw new ArgumentOutOfRangeException(nameof(request), request.Index, $"display index outside 0..{_displays.Length - 1}");
        _pending.Enqueue(request);
    }

    private readonly record struct DisplayRequest(int Index, bool Activate, int Width, int Height);
}

/// <summary>One display: active flag and requested rendering resolution (0 = the window's own size).</summary>
public readonly record struct DisplayState(int Index, bool Active, int Width, int Height);
