using Kavo.Engine;

namespace KavoAvatar;

/// <summary>One part of a morph shape (blend shapes, bones) that a morph key applies and takes back.</summary>
/// <remarks>Main thread only.</remarks>
public abstract class IMorphHandler(Node comp)
{
    /// <summary>The node that carries the morph behaviour: the root of every node lookup.</summary>
    protected readonly Node _comp = comp;

    /// <summary>Undoes the morph of <paramref name="shapeName"/>.</summary>
    public abstract void Remove(string shapeName);
}
