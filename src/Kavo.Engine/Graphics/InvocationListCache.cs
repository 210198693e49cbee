namespace Kavo.Engine;

/// <summary>The handlers of one event as an array, read again only when the event's handlers change.</summary>
/// <remarks>A delegate never changes, so the array stays right until a handler is added or removed (a new delegate).
/// Spares raising the event an array per call, which with one handler per role and one call per camera grows with the
/// square of the roles.</remarks>
internal sealed class InvocationListCache
{
    private Delegate? _source;
    private Delegate[] _handlers = [];

    public Delegate[] Of(Delegate handlers)
    {
        if (!ReferenceEquals(handlers, _source))
        {
            _source = handlers;
            _handlers = handlers.GetInvocationList();
        }
        return _handlers;
    }
}
