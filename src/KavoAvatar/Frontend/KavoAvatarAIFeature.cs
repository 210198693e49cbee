namespace KavoAvatar;

/// <summary>An analysed appearance: gender, glasses, beard and hair codes and face-shape values.</summary>
public sealed class KavoAvatarAIFeature
{
    /// <summary>0 male, anything else female.</summary>
    public byte gender;

    /// <summary>0 no glasses.</summary>
    public byte glass;

    /// <summary>The beard code (<see cref="KavoBeardInfo"/>).</summary>
    public int beard;

    /// <summary>The hair code (<see cref="KavoHairInfo"/>).</summary>
    public int hair;

    /// <summary>One value per entry of the configured face-shape order.</summary>
    public float[] faceShapeFeatures = [];
}
