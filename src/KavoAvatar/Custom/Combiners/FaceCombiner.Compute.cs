/*
 * Composes the face's layers into one texture with compute kernels and shows it on the skin
 * materials. The base class's updateTexture comes here when compute combination is selected. One
 * TexCombiner passes through the draw methods, which must run between its BeginRender and
 * EndRender. The overlay methods fetch their layers through getTexture, from the defaults and
 * paths that updateMakeUp maintains.
 */
using Kavo.Engine;

namespace KavoAvatar;

public sealed partial class FaceCombiner
{
    /// <summary>Edge length of the face's composed texture.</summary>
    public const int FACE_TEXTURE_SIZE = 1024;

    protected override void updateTexture_ComputeShader()
    {
        if (_faceMaterial is null) return;
        // Without kernels the read-back would be an empty (black) face: keep what the material shows.
        if (_combineShader is null)
        {
            KLog.w(TAG, "updateTexture: combineShader is null.");
            return;
        }
        var combiner = new TexCombiner();
        combiner.BeginRender(_combineShader, FACE_TEXTURE_SIZE);
        // Skin goes first: BlendTexture writes the target without reading it, so it would
        // overwrite earlier layers, while each later DrawTexture lays its layer over the result so
        // far.
        drawSkin(combiner);
        drawEyebrow(combiner);
        drawLip(combiner);
        drawCommonTexture(combiner);
        if (_faceCombinerTex is not null) EngineObject.DestroyImmediate(_faceCombinerTex);
        _faceCombinerTex = combiner.EndRender(needCompress);
        foreach (var material in SkinMaterials()) material.SetTexture(MainTex, _faceCombinerTex);
    }

    /// <summary>The skin: the two levels mixed by the blend scale, or the face's original texture without a pair.</summary>
    public void drawSkin(TexCombiner combiner)
    {
        // Level gives null for an index outside the skin list, so a short list also ends in the
        // fallback below.
        if (_srcTex is not null && _dstTex is not null)
        {
            combiner.BlendTexture(_srcTex, _dstTex, _blendScale);
            return;
        }
        combiner.DrawTexture(_faceOriginTex);
        KLog.d(TAG, "drawSkin, skin data is empty");
    }

    public void drawEyebrow(TexCombiner combiner)
    {
        var texture = getTexture(EYEBROW_ID);
        KLog.d(TAG, texture is null ? "drawEyebrow, eyebrowTex is null" : "drawEyebrow, draw eyebrowTex");
        combiner.DrawTexture(texture);
        // The model's default eyebrow stays loaded for later recompositions; only a texture loaded
        // from an overlay path is unloaded.
        if (texture is null || texture == _eyebrowTex) return;
        Kavo.Engine.Resources.UnloadAsset(texture);
        KLog.e(TAG, "drawCommonTexture, destroy eyebrowTex");
    }

    public void drawLip(TexCombiner combiner)
    {
        var texture = getTexture(LIP_ID);
        if (texture is null) KLog.e(TAG, "drawLip, set makeup tex error, texture == null ");
        else KLog.d(TAG, "drawLip, draw lipTex");
        combiner.DrawTexture(texture);
        // As with the eyebrow, the default lip is kept, and a path's texture is loaded again on
        // the next recomposition.
        if (texture is null || texture == _lipTex) return;
        Kavo.Engine.Resources.UnloadAsset(texture);
        KLog.e(TAG, "drawCommonTexture, destroy lipTex");
    }

    /// <summary>The other overlays, in the order they were added; each is unloaded once drawn.</summary>
    public void drawCommonTexture(TexCombiner combiner)
    {
        KLog.d(TAG, "drawCommonTexture, count：" + texPathMap.Count);
        foreach (var id in texPathMap.Keys.ToArray())
        {
            // These two were already drawn beneath the other overlays, whatever their place in the
            // map.
            if (id is EYEBROW_ID or LIP_ID) continue;
            var texture = getTexture(id);
            if (texture is null)
            {
                KLog.e(TAG, "drawCommonTexture, set makeup tex error, texture == null ");
                // One overlay that fails to load does not stop the rest.
                continue;
            }
            KLog.d(TAG, "drawCommonTexture, draw " + id);
            combiner.DrawTexture(texture);
            Kavo.Engine.Resources.UnloadAsset(texture);
            KLog.e(TAG, "drawCommonTexture, destroy texture " + id);
        }
    }
}
