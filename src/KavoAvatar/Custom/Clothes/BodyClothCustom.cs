using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The property behaviour of clothes on a full-body model: each "cloth_" key is a garment slot whose value is
/// the asset path of the garment worn there; the garment's mask hides the body's skin beneath it.</summary>
/// <remarks>
/// The value "null" (exact letter case) or an empty value empties the slot. A property whose extra information names
/// images brings the garment's mask, the first image's file name beside the garment in its bundle; the masks of every
/// slot are combined into the skin materials' "_MaskTex" at the end of the frame. The scene work is done by
/// <see cref="KavoClothManager"/>. Main thread only.
/// </remarks>
public class BodyClothCustom : PropertyAvatarBehaviour
{
    public const string TAG = "BodyClothCustom";
    public const string CLOHT_RIG_KEY_PREFIX = "cloth_";
    public const string EMPTY_CLOTH = "null";

    /// <summary>The node below which the skin materials that take the mask are found.</summary>
    public const string BODY_MESH_NODE = "KAVO_Body_Mesh";
    public const string TORSO_MATERIAL = "Torso";
    public const string ARM_MATERIAL = "KAVO_Arm_Shader_01";
    public const string LEG_MATERIAL = "KAVO_Legs_Shader_01";

    /// <summary>The skin materials' texture that hides skin (dark = hidden).</summary>
    public const string SKIN_MASK_TEXTURE = "_MaskTex";

    /// <summary>Edge length of the combined skin mask.</summary>
    public int COMBINE_SIZE = 512;

    /// <summary>The mask-combining material, set with the model.</summary>
    public Material? combineMaterial;

    private KavoClothManager? _manager;
    private Material? _bodyTorsoMaterial;
    private Material? _armMaterial;
    private Material? _legMaterial;
    private readonly Dictionary<string, Texture?> _maskTextures = new(StringComparer.Ordinal);
    private BodyMasker? bodyMasker;
    // A mask change while the behaviour could not combine; combined when it runs again, so the skin matches the garments.
    private bool _maskOutOfDate;

    /// <summary>The manager that puts garments on and takes them off.</summary>
    public KavoClothManager manager => _manager ?? throw new InvalidOperationException(TAG + " is not awake");

    /// <summary>The mask of every slot whose last property carried an image (none where it did not load).</summary>
    public IReadOnlyDictionary<string, Texture?> maskTextures => _maskTextures;

    /// <summary>The skin materials that receive the mask: torso, arms and legs (none where the model lacks one).</summary>
    public (Material? Torso, Material? Arm, Material? Leg) skinMaterials => (_bodyTorsoMaterial, _armMaterial, _legMaterial);

    protected override void Awake()
    {
        base.Awake();
        _manager = new KavoClothManager(this);
        _bodyTorsoMaterial = loadMaterial(TORSO_MATERIAL, BODY_MESH_NODE);
        _armMaterial = loadMaterial(ARM_MATERIAL, BODY_MESH_NODE);
        _legMaterial = loadMaterial(LEG_MATERIAL, BODY_MESH_NODE);
        bodyMasker = new BodyMasker();
        bodyMasker.Init(combineMaterial, COMBINE_SIZE, COMBINE_SIZE);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_maskOutOfDate) UpdateSkinMask();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The frame a delayed swap waits for will not be rendered with this role: swap now rather than never.
        _manager?.RunDelayedActionsNow();
    }

    /// <summary>Wears, replaces or removes the garment of a "cloth_" slot.</summary>
    /// <returns>False for a key that is not a garment slot.</returns>
    /// <exception cref="InvalidOperationException">The mask the property names does not load (the slot's mask is then empty).</exception>
    public override bool OnPropertyChanged(string propertyID, OnePackageProperty property, KavoAvatarPackage? package)
    {
        if (string.IsNullOrEmpty(propertyID) || !propertyID.StartsWith(CLOHT_RIG_KEY_PREFIX, StringComparison.Ordinal)) return false;
        var value = property?.value ?? "";
        KLog.d(TAG, "handleProperty: " + propertyID + ", change cloth: " + value);
        var images = property?.extInfo?.images;
        if (images is { Count: > 0 })
        {
            var maskPath = MaskPath(value, images[0]);
            var mask = maskPath is null ? null : KavoResourcesProvider.getResources().LoadFromFile<Texture>(maskPath);
            _maskTextures[propertyID] = mask;
            if (mask is null) throw new InvalidOperationException("cloth " + propertyID + " mask does not load: " + (maskPath ?? images[0]));
            KLog.d(TAG, "handleProperty: " + propertyID + ", set mask : " + maskPath + ", size: " + mask.Width + " x " + mask.Height);
        }
        else if (_maskTextures.Remove(propertyID))
        {
            KLog.d(TAG, "handleProperty: " + propertyID + ", remove mask ");
        }
        UpdateSkinMask();
        if (value.Length == 0 || value == EMPTY_CLOTH) manager.RemoveSingleCloth(propertyID);
        else manager.SetSingleCloth(propertyID, value, package, property);
        return true;
    }

    /// <summary>The skin material below <paramref name="matNodeName"/> whose name contains <paramref name="matID"/>: the
    /// second when two or more match, else the first; none when none does.</summary>
    public Material? loadMaterial(string matID, string matNodeName)
    {
        var materials = MaterialsLoader.loadMaterials(Node, [matID], matNodeName);
        return materials.Count >= 2 ? materials[1] : materials.Count == 1 ? materials[0] : null;
    }

    /// <summary>Combines the masks of all slots and, after the end of the frame, hands the result to the skin materials.</summary>
    /// <remarks>Only while the behaviour runs; otherwise the combination waits until it runs again.</remarks>
    public void UpdateSkinMask()
    {
        if (!IsActiveAndEnabled || bodyMasker is null)
        {
            _maskOutOfDate = true;
            return;
        }
        _maskOutOfDate = false;
        StartSequence(bodyMasker.Combine(_maskTextures.Values.ToArray(), SetSkinMask));
    }

    private void SetSkinMask(Texture? mask)
    {
        _bodyTorsoMaterial?.SetTexture(SKIN_MASK_TEXTURE, mask);
        _armMaterial?.SetTexture(SKIN_MASK_TEXTURE, mask);
        _legMaterial?.SetTexture(SKIN_MASK_TEXTURE, mask);
    }

    // The image's file name in the directory of the garment's asset path: an object of the garment's own bundle.
    private static string? MaskPath(string value, string image) =>
        KavoResourcesProvider.getResources().GetFilePath(value, Path.GetFileName(image));
}
