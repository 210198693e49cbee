using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Puts the front end over an avatar model that is already in the scene.</summary>
public static class KavoAvatarFrontEnd
{
    /// <summary>Makes a node named <paramref name="name"/> in the model's place, with a <see cref="KavoAvatarBehaviour"/>
    /// configured with <paramref name="modelID"/> and <paramref name="configMgr"/>, and moves the model under it.</summary>
    /// <returns>The component, created once it was configured: it has found the model's avatar component and initialised
    /// a role with the configured template.</returns>
    /// <remarks>The model's own components were created when the model was placed, as a room places a role's model; the
    /// front end is created after them, so that a role is initialised after it has gathered its behaviours.</remarks>
    public static KavoAvatarBehaviour Attach(Node model, string modelID, KavoAvatarConfigMgr configMgr, string name = "KavoAvatar")
    {
        var holder = new Node(name);
        holder.SetActive(false);
        holder.SetParent(model.Parent, keepWorld: false);
        holder.Layer = model.Layer;
        var frontEnd = holder.AddComponent<KavoAvatarBehaviour>();
        frontEnd.modelID = modelID;
        frontEnd.avatarConfigMgr = configMgr;
        model.SetParent(holder, keepWorld: true);
        holder.SetActive(true);
        return frontEnd;
    }
}
