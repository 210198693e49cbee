namespace KavoAvatar;

/// <summary>How much rendering the device can afford.</summary>
public enum GraphicLevel
{
    HIGH = 0,
    MEDIEM = 1,
    LOW = 2,
}
