namespace KavoAvatar;

/// <summary>An authored face-shape dimension of a model: its name and degree.</summary>
public class FaceShapeDimen
{
    public string name = "";

    public float degree;
}
