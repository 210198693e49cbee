using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

// Creating a role from its record and taking it apart again.
public partial class BaseRoom
{
    /// <summary>Distance along x between the layers' roles, so that roles never appear in each other's camera.</summary>
    public const float ROLE_SPACING = 20f;

    /// <summary>Builds a role in one pass: model, render layer and position, role component, camera, registration.</summary>
    /// <returns>The registered role, or none after "init role obj error: "; a failed creation leaves nothing behind
    /// and gives its layer back.</returns>
    public BaseRoleComponent? createRoleFromRecord(RoleCreateSettings record)
    {
        KLog.d(TAG, "createRoleFromRecord: " + HostText.Cut(record.modelPath));
        record.markOnProgress("Assetbundle.LoadAsset");
        Node? instance = null;
        BaseRoleComponent? comp = null;
        int layer = -1;
        bool registered = false;
        try
        {
            if (_currentRoleComps.ContainsKey(record.roleID))
                throw new InvalidOperationException("role id " + record.roleID + " is already in the room");
            var size = record.cameraSettings;
            if (size.exportTexture && exceedsRenderTextureLimit(size.renderWidth, size.renderHeight))
                throw new InvalidOperationException("render size " + size.renderWidth + "x" + size.renderHeight + " of role " + record.roleID
                    + " is above the device's largest render texture (" + SystemInfo.maxRenderTextureSize + ")");
            var resources = KavoResourcesProvider.getResources();
            var template = resources.LoadFromFile<Node>(record.modelPath!)
                ?? throw new FileNotFoundException("no model at \"" + HostText.Cut(record.modelPath) + "\""
                    + (record.modelPath is not null && resources.GetLoadFailure(record.modelPath) is { } why ? ": " + HostText.Cut(why) : ""));
            instance = EngineObject.Instantiate(template);
            layer = LayerUtils.allocLayerID();
            if (layer < 0) throw new InvalidOperationException("no free render layer, all role layers are in use");
            instance.Position += new Vector3(ROLE_SPACING * layer, 0f, 0f);
            LayerUtils.setLayerRecursion(instance, layer);
            record.markOnProgress("Instantiate");

            comp = getRoleComponent(instance, record) ?? throw new InvalidOperationException("the model has no role component");
            comp.roleID = record.roleID;
            comp.init(record);
            record.markOnProgress("initComp");

            getAndInitCameraStage(comp, record);
            record.markOnProgress("initCamera");

            lock (s_roleCompsLock) _currentRoleComps.Add(record.roleID, comp);
            registered = true;
            instance.SetParent(Node, keepWorld: true);
            record.markFinish();
            return comp;
        }
        catch (Exception e)
        {
            KLog.e(TAG, "init role obj error: " + e.Message + ", trace: " + e.StackTrace);
            if (registered)
                lock (s_roleCompsLock) _currentRoleComps.Remove(record.roleID);
            if (comp?.captureCamera is { IsAlive: true } camera) destroyCamera(camera, instance);
            if (instance is { IsAlive: true }) EngineObject.DestroyImmediate(instance);
            if (layer >= 0) LayerUtils.recycleLayerID(layer);
            record.markFinish();
            return null;
        }
    }

    /// <summary>Whether an export texture of this size is larger than the device can render into.</summary>
    protected static bool exceedsRenderTextureLimit(int width, int height) =>
        width > SystemInfo.maxRenderTextureSize || height > SystemInfo.maxRenderTextureSize;

    /// <summary>The role exit's teardown: layer back, camera destroyed, then the model.</summary>
    private void destroyRole(BaseRoleComponent comp)
    {
        if (!comp.IsAlive) return;
        var root = roleRootOf(comp);
        LayerUtils.recycleLayerID(comp.Node.Layer);
        if (comp.captureCamera is { IsAlive: true } camera)
        {
            camera.Node.SetActive(false);
            destroyCamera(camera, root);
            KLog.d(TAG, "comp.captureCamera DestroyImmediate");
        }
        EngineObject.DestroyImmediate(root);
    }

    /// <summary>Destroys a role's camera with its export texture, and its node too when that lies outside the role's model.</summary>
    private static void destroyCamera(Camera camera, Node? roleRoot)
    {
        var cameraNode = camera.Node;
        CameraAdjustUtils.releaseExportTexture(camera);
        EngineObject.DestroyImmediate(camera);
        if (roleRoot is null || (cameraNode != roleRoot && !cameraNode.IsChildOf(roleRoot))) EngineObject.DestroyImmediate(cameraNode);
    }

    /// <summary>The model instance a role lives in: its node's ancestor right below the room (the node itself at the top).</summary>
    private Node roleRootOf(BaseRoleComponent comp)
    {
        var node = comp.Node;
        while (node.Parent is { } parent && parent != Node) node = parent;
        return node.Parent == Node ? node : comp.Node;
    }
}
