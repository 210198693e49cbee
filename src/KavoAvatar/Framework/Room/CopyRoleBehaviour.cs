using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>A load-test tool: when it first runs it places <see cref="Count"/> copies of its node beside it.</summary>
public sealed class CopyRoleBehaviour : Behaviour
{
    /// <summary>Number of copies.</summary>
    public int Count = 50;

    /// <summary>Divisor of the copies' offsets: copy i stands at ((i odd ? i : -i), i, -i) / Diff.</summary>
    public float Diff = 100f;

    protected override void Start()
    {
        for (int i = 0; i < Count; i++)
        {
            var copy = Instantiate(Node, Node.Parent);
            // The copy must not copy itself again.
            DestroyImmediate(copy.GetComponent<CopyRoleBehaviour>());
            copy.LocalPosition = new Vector3(i % 2 == 1 ? i : -i, i, -i) / Diff;
        }
    }
}
