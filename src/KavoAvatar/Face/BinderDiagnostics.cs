using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The log lines that every expression binder shares: a frame too short, a node it cannot move.</summary>
internal static class BinderDiagnostics
{
    /// <summary>False for a frame shorter than 52 values, warned about once per binder (<paramref name="reported"/>).</summary>
    public static bool acceptsFrame(float[] frame, string tag, string operation, Node node, ref bool reported)
    {
        if (frame.Length >= BlendShapeDefine.EXPRESSION_NUM) return true;
        if (!reported)
            KLog.w(tag, operation + " ignored on " + node.Name + ": an expression frame needs " + BlendShapeDefine.EXPRESSION_NUM
                + " values, this one has " + frame.Length);
        reported = true;
        return false;
    }

    /// <summary>Warns that the binder on <paramref name="node"/> stays inert: no mesh, or a mesh without blend shapes.</summary>
    public static void reportInert(string tag, Node node, Mesh? mesh) =>
        KLog.w(tag, mesh is null
            ? "node " + node.Name + ": no skinned mesh renderer with a mesh, expressions do not move it"
            : "node " + node.Name + ": its mesh has no blend shapes, expressions do not move it");
}
