using System.Numerics;
using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>Interprets VMC-protocol datagrams (OSC messages and bundles) into expression frames and bone poses.</summary>
/// <remarks>
/// "/VMC/Ext/Blend/Val" (s name, f value) collects a blend-shape value; "/VMC/Ext/Blend/Apply" completes an
/// expression frame; "/VMC/Ext/Bone/Pos" (s name, f px py pz, f qx qy qz qw) keeps a bone's pose, and the head's
/// rotation becomes the head angles of the next frames; "/VMC/Ext/Root/Pos" (the same arguments) keeps the root's. A datagram that is not well-formed OSC is dropped whole; a
/// message with the wrong arguments or a value that is not finite is dropped alone; extra trailing arguments are
/// allowed, as the protocol grows by appending them. Nothing is allocated per datagram. One thread only.
/// </remarks>
internal sealed class VmcDecoder(VmcFrameHandler onFrame)
{
    private Vector3 _headAngles;

    public VmcExpressionState Expression { get; } = new();

    public VmcBones Bones { get; } = new();

    /// <summary>The addresses, blend-shape names and bones that were ignored, for the overlay.</summary>
    public IgnoredNames Ignored { get; } = new();

    /// <summary>The head angles of the next expression frame.</summary>
    public Vector3 HeadAngles => _headAngles;

    public VmcDatagramResult Decode(ReadOnlySpan<byte> datagram)
    {
        // Checked whole first, so that a datagram is used completely or not at all.
        var error = OscPacketReader.Validate(datagram, out _);
        if (error != OscDecodeError.None) return new VmcDatagramResult(error, 0, 0, 0, 0, 0);
        int used = 0, ignored = 0, bad = 0, unknown = 0, applies = 0;
        var reader = new OscPacketReader(datagram);
        while (reader.TryRead(out var message))
        {
            var outcome = Interpret(message);
            switch (outcome)
            {
                case Outcome.Applied: applies++; used++; break;
                case Outcome.Used: used++; break;
                case Outcome.Ignored: ignored++; break;
                case Outcome.Bad: bad++; break;
                default: unknown++; break;
            }
        }
        return new VmcDatagramResult(OscDecodeError.None, used, ignored, bad, unknown, applies);
    }

    private Outcome Interpret(OscMessage message)
    {
        var address = message.Address;
        if (address.SequenceEqual("/VMC/Ext/Blend/Val"u8)) return BlendValue(message);
        if (address.SequenceEqual("/VMC/Ext/Bone/Pos"u8)) return BonePose(message, root: false);
        if (address.SequenceEqual("/VMC/Ext/Root/Pos"u8)) return BonePose(message, root: true);
        if (!address.SequenceEqual("/VMC/Ext/Blend/Apply"u8))
        {
            Ignored.Add("address", address);
            return Outcome.Ignored;
        }
        Expression.Apply();
        onFrame(Expression.Coefficients, _headAngles);
        return Outcome.Applied;
    }

    private Outcome BlendValue(OscMessage message)
    {
        var args = message.ReadArguments();
        if (!args.TryReadString(out var name) || !args.TryReadFloat32(out float value) || !float.IsFinite(value)) return Outcome.Bad;
        if (!VmcBlendShapeNames.TryFind(name, out var target))
        {
            Ignored.Add("blend shape", name);
            return Outcome.UnknownName;
        }
        Expression.Set(target, value);
        return Outcome.Used;
    }

    /// <summary>A bone's pose, or with <paramref name="root"/> the root's (its name is the sender's own and not read).</summary>
    private Outcome BonePose(OscMessage message, bool root)
    {
        var args = message.ReadArguments();
        if (!args.TryReadString(out var name)) return Outcome.Bad;
        Span<float> v = stackalloc float[7];
        for (int i = 0; i < v.Length; i++)
            if (!args.TryReadFloat32(out v[i]) || !float.IsFinite(v[i])) return Outcome.Bad;
        var rotation = new Quaternion(v[3], v[4], v[5], v[6]);
        // A rotation of length 0 has no direction to normalise to; one whose length overflows normalises to NaN.
        float lengthSquared = rotation.LengthSquared();
        if (lengthSquared < 1e-12f || !float.IsFinite(lengthSquared)) return Outcome.Bad;
        if (root)
        {
            Bones.SetRoot(new Vector3(v[0], v[1], v[2]), rotation);
            return Outcome.Used;
        }
        if (!VmcBones.TryFind(name, out int bone))
        {
            Ignored.Add("bone", name);
            return Outcome.UnknownName;
        }
        Bones.Set(bone, new Vector3(v[0], v[1], v[2]), rotation);
        if (bone == VmcBones.Head) _headAngles = VmcHeadAngles.FromBoneRotation(rotation);
        return Outcome.Used;
    }

    private enum Outcome
    {
        Used,
        Applied,
        Ignored,
        Bad,
        UnknownName,
    }
}
