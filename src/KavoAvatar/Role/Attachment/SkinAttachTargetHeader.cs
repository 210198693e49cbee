using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Stored with an attachable template: its own root and the node that carries its skin-attachment target.</summary>
/// <remarks>A record of the template's authoring; nothing at run time reads it.</remarks>
public sealed class SkinAttachTargetHeader : Component
{
    public Node? self;

    public Node? shape_node;
}
