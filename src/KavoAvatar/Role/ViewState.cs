namespace KavoAvatar;

/// <summary>A framing of a role's camera.</summary>
public enum ViewState
{
    None = -1,
    Whole = 0,
    Half = 1,
    Head = 2,
}
