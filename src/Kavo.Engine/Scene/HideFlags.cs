namespace Kavo.Engine;

/// <summary>Hints about a node for tools and for searches; the frame ignores them.</summary>
[Flags]
public enum HideFlags
{
    None = 0,

    /// <summary>The node and its subtree are left out of component searches that start above it
    /// (<see cref="Node.GetComponentsInChildren{T}(bool)"/>, <see cref="Node.GetComponentInChildren{T}"/>); they still
    /// take part in the frame, draw, and are listed as children.</summary>
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSave = 4,
    NotEditable = 8,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
