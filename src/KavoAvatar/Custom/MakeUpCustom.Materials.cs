using Kavo.Engine;

namespace KavoAvatar;

public partial class MakeUpCustom
{
    private const string BaseColorProperty = "_BaseColor";
    private const string KeywordSuffix = "_ON";
    private const string InstanceSuffix = " (Instance)";

    /// <summary>A material property: colour, toggle, texture or float, by the description's <c>classify</c>.</summary>
    public virtual void updateMakeUpMaterial(MakeUpBean property, string value)
    {
        switch (property.classify)
        {
            case null or "":
                KLog.w(TAG, "set make up error, parse property error: property.classify = null");
                break;
            case MakeUpBean.CLASSIFY_COLOR:
                _setMakeUpColor(property, value);
                break;
            case MakeUpBean.CLASSIFY_TOGGLE:
                _setMakeUpToggle(property, value);
                break;
            case MakeUpBean.CLASSIFY_TEXTURE:
                _setMakeUpTexture(property, value);
                break;
            case MakeUpBean.CLASSIFY_FLOAT:
                _setMakeUpFloat(property, value);
                break;
        }
    }

    /// <summary>Sets the colour property <c>id</c> (or "_BaseColor" where the shader has no <c>id</c>) of the materials whose
    /// names contain one of the comma-separated <c>matName</c> parts.</summary>
    /// <exception cref="FormatException">A part of the colour is not a number.</exception>
    public void _setMakeUpColor(MakeUpBean property, string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            KLog.w(TAG, "set makeup color error, value = null ");
            return;
        }
        KLog.d(TAG, "set makeup color start: " + HostText.Cut(value));
        KLog.d(TAG, "matName: " + property.matName);
        if (NamedMaterials(property, property.matName.Split(','), "color") is not { } materials) return;
        var parts = value.Split(',');
        if (parts.Length < 4)
        {
            KLog.w(TAG, "set makeup color error, rgba.Length < 4 ");
            return;
        }
        var color = MakeUpValue.Argb(parts, "make-up colour " + property.id);
        foreach (var material in materials)
        {
            if (material.HasColor(property.id)) material.SetColor(property.id, color);
            else if (material.HasColor(BaseColorProperty)) material.SetColor(BaseColorProperty, color);
        }
        KLog.d(TAG, "set makeup color finish: " + MakeUpValue.Text(color));
    }

    /// <summary>Switches the keyword <c>id</c> (with "_ON" appended unless it ends so) on for "true" in any case, off otherwise.</summary>
    public void _setMakeUpToggle(MakeUpBean property, string value)
    {
        KLog.d(TAG, "set makeup toggle start: " + HostText.Cut(value));
        if (NamedMaterials(property, [property.matName], "toggle") is not { } materials) return;
        var keyword = property.id.EndsWith(KeywordSuffix, StringComparison.Ordinal) ? property.id : property.id + KeywordSuffix;
        bool on = value.ToLowerInvariant() == "true";
        foreach (var material in materials)
        {
            if (on) material.EnableKeyword(keyword);
            else material.DisableKeyword(keyword);
        }
        KLog.d(TAG, "set makeup toggle finish, keyword: " + keyword + ", open: " + (on ? "True" : "False"));
    }

    /// <summary>Sets the texture property <c>id</c> to the texture at the asset path <paramref name="value"/>; empty clears it.</summary>
    /// <remarks>A path that loads no texture leaves the materials as they were, with a warning.</remarks>
    public void _setMakeUpTexture(MakeUpBean property, string value)
    {
        KLog.d(TAG, "set makeup texture start: " + HostText.Cut(value));
        if (NamedMaterials(property, [property.matName], "texture") is not { } materials) return;
        Texture? texture = null;
        if (value.Length > 0)
        {
            try
            {
                texture = KavoResourcesProvider.getResources().LoadFromFile<Texture>(value);
            }
            catch (Exception failure)
            {
                KLog.d(TAG, "set makeup texture error: " + failure.Message);
                return;
            }
            if (texture is null)
            {
                KLog.w(TAG, "set makeup texture error, texture cannot load: " + HostText.Cut(value));
                return;
            }
        }
        foreach (var material in materials) material.SetTexture(property.id, texture);
        releaseTex(property.matNodeName + property.matName, texture);
    }

    /// <summary>Sets the float property <c>id</c>; an empty value counts as 0.</summary>
    /// <exception cref="FormatException">The value is not a number.</exception>
    public void _setMakeUpFloat(MakeUpBean property, string value)
    {
        KLog.d(TAG, "set makeup float start: " + HostText.Cut(value));
        if (value.Length == 0) value = "0";
        if (NamedMaterials(property, [property.matName], "float") is not { } materials) return;
        float number = MakeUpValue.Number(value, "make-up float " + property.id);
        foreach (var material in materials) material.SetFloat(property.id, number);
        KLog.d(TAG, "set makeup float finish");
    }

    /// <summary>The materials below <c>matNodeName</c> whose names contain one of <paramref name="names"/>; none after a warning.</summary>
    private List<Material>? NamedMaterials(MakeUpBean property, string[] names, string kind)
    {
        var materials = MaterialsLoader.loadMaterials(Node, names, property.matNodeName);
        if (materials.Count > 0) return materials;
        KLog.w(TAG, "set makeup " + kind + " error, mat cannot find: " + property.matName);
        return null;
    }

    /// <summary>Puts the material at the asset path <paramref name="value"/> into the slot named <c>matName</c> of every active
    /// skinned renderer below the model.</summary>
    /// <remarks>Each renderer gets its own copy, so later make-up on that slot changes neither the loaded asset nor other
    /// roles. A path that is no material changes nothing, with a warning.</remarks>
    public virtual void setMakeUpMaterial(MakeUpBean property, string value)
    {
        KLog.d(TAG, "set makeup material start: " + HostText.Cut(value));
        Material? replacement;
        try
        {
            replacement = KavoResourcesProvider.getResources().LoadFromFile<EngineObject>(value) as Material;
        }
        catch (Exception failure)
        {
            KLog.e(TAG, "set makeup material error: " + failure.Message);
            return;
        }
        if (replacement is null)
        {
            KLog.w(TAG, "set makeup material error, not a material: " + HostText.Cut(value));
            return;
        }
        foreach (var renderer in GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var materials = renderer.Materials;
            int slot = Array.FindIndex(materials, m => m is not null && (m.Name == property.matName || m.Name == property.matName + InstanceSuffix));
            if (slot < 0) continue;
            materials[slot] = new Material(replacement) { Name = replacement.Name + InstanceSuffix };
            renderer.Materials = materials;
        }
    }
}
