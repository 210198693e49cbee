namespace KavoAvatar;

/// <summary>The datagrams of the mirrored host messages, with their OSC addresses and argument order.</summary>
/// <remarks>Arrays travel as blobs of their raw little-endian bytes, 4 bytes per element. Absent strings travel as
/// empty ones, and a string ends at its first zero character, as the host's C strings do. Each builder allocates
/// only the datagram it returns.</remarks>
public static class MirrorMessages
{
    public const string SetExpressionAddress = "/SetExpression";
    public const string SetLandmarkInfoAddress = "/SetLandmarkInfo";
    public const string OnPropertyChangeAddress = "/onPropertyChange";
    public const string SetPackageAddress = "/setPackage";
    public const string OnInvokeCommandAddress = "/onInvokeCommand";

    /// <summary>The landmark frames that are mirrored carry this type.</summary>
    public const int LandmarkType = 100;

    /// <summary>Bytes of the expression blob: 52 float32s.</summary>
    public const int ExpressionBlobLength = ExpressionCount * sizeof(float);

    private const int ExpressionCount = 52;
    private const int HandFlagCount = 2;

    private static readonly int s_expressionLength =
        OscMessageWriter.HeaderLength(SetExpressionAddress, "bfff") + OscMessageWriter.BlobLength(ExpressionBlobLength) + 3 * 4;

    private static readonly int s_landmarkLength =
        OscMessageWriter.HeaderLength(SetLandmarkInfoAddress, "iiibbbb") + 3 * 4
        + OscMessageWriter.BlobLength(LandmarkInfo.BodyValueCount * 4) + OscMessageWriter.BlobLength(HandFlagCount * 4)
        + 2 * OscMessageWriter.BlobLength(LandmarkInfo.HandValueCount * 4);

    /// <summary>"/SetExpression": blob of the 52 coefficients (missing ones 0, extra ones left out), angleX, angleY, angleZ.</summary>
    public static byte[] SetExpression(ReadOnlySpan<float> values, float angleX, float angleY, float angleZ)
    {
        Span<float> coefficients = stackalloc float[ExpressionCount];
        coefficients.Clear();
        values[..Math.Min(values.Length, ExpressionCount)].CopyTo(coefficients);
        var datagram = new byte[s_expressionLength];
        var writer = new OscMessageWriter(datagram, SetExpressionAddress, "bfff");
        writer.WriteBlob((ReadOnlySpan<float>)coefficients);
        writer.WriteFloat32(angleX);
        writer.WriteFloat32(angleY);
        writer.WriteFloat32(angleZ);
        writer.Finish();
        return datagram;
    }

    /// <summary>"/SetLandmarkInfo": int32 100, count, countPerPoint; blobs of the body values, the hand flags, the
    /// left-hand and the right-hand values.</summary>
    public static byte[] SetLandmarkInfo(in LandmarkInfo record)
    {
        var datagram = new byte[s_landmarkLength];
        var writer = new OscMessageWriter(datagram, SetLandmarkInfoAddress, "iiibbbb");
        writer.WriteInt32(LandmarkType);
        writer.WriteInt32(record.count);
        writer.WriteInt32(record.countPerPoint);
        writer.WriteBlob((ReadOnlySpan<float>)record.landmarks);
        writer.WriteBlob((ReadOnlySpan<int>)record.hasHand);
        writer.WriteBlob((ReadOnlySpan<float>)record.leftHandLanmarks);
        writer.WriteBlob((ReadOnlySpan<float>)record.rightHandLanmarks);
        writer.Finish();
        return datagram;
    }

    /// <summary>"/onPropertyChange": key, value.</summary>
    public static byte[] OnPropertyChange(string? key, string? value) => Strings(OnPropertyChangeAddress, key, value);

    /// <summary>"/setPackage": path.</summary>
    public static byte[] SetPackage(string? path)
    {
        path = AsCString(path);
        var datagram = new byte[OscMessageWriter.HeaderLength(SetPackageAddress, "s") + OscMessageWriter.StringLength(path)];
        var writer = new OscMessageWriter(datagram, SetPackageAddress, "s");
        writer.WriteString(path);
        writer.Finish();
        return datagram;
    }

    /// <summary>"/onInvokeCommand": cmd, param.</summary>
    public static byte[] OnInvokeCommand(string? cmd, string? param) => Strings(OnInvokeCommandAddress, cmd, param);

    private static byte[] Strings(string address, string? first, string? second)
    {
        (first, second) = (AsCString(first), AsCString(second));
        var datagram = new byte[OscMessageWriter.HeaderLength(address, "ss") + OscMessageWriter.StringLength(first) + OscMessageWriter.StringLength(second)];
        var writer = new OscMessageWriter(datagram, address, "ss");
        writer.WriteString(first);
        writer.WriteString(second);
        writer.Finish();
        return datagram;
    }

    private static string? AsCString(string? text) => text is not null && text.IndexOf('\0') is var end and >= 0 ? text[..end] : text;
}
