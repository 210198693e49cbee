namespace KavoAvatar;

/// <summary>The role a model from another tool enters as.</summary>
public enum ImportedRoleKind
{
    /// <summary>A head role: face, head turns, the head camera.</summary>
    Head,

    /// <summary>A full-body role: besides the head, the body and hands follow landmarks.</summary>
    Body,
}
