namespace Kavo.Engine;

/// <summary>Yielded by a sequence to resume after rendering, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
