namespace KavoAvatar;

/// <summary>An expression frame of the front end: the 52 coefficients and three head angles in degrees.</summary>
public sealed class KavoExpression
{
    public float angleX;
    public float angleY;
    public float angleZ;

    /// <summary>The coefficients in the order of <see cref="BlendShapeDefine.EXPRESSION_NAMES"/>, 1 the full action.</summary>
    public float[] expressions = new float[BlendShapeDefine.EXPRESSION_NUM];

    /// <summary>Carried with the frame.</summary>
    public long timeStamp;
}
