using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The drawing object of the compute combination: layers are composed by the kernels "Blend" and "BlendScale" into
/// square float render targets and read back into an ordinary texture.</summary>
/// <remarks>Each drawn layer costs one extra render target for the time of its dispatch. Main thread only; the dispatches
/// and the read-back run synchronously.</remarks>
public sealed class TexCombiner
{
    private const int ThreadGroupEdge = 8;

    private ComputeShader? _combineShader;
    private int _renderTexSize;
    private RenderTexture? _renderTex;

    /// <summary>Starts a composition of <paramref name="renderTexSize"/> texels a side with a fresh render target.</summary>
    public void BeginRender(ComputeShader? shader, int renderTexSize)
    {
        _renderTexSize = renderTexSize;
        _combineShader = shader;
        _renderTex = createRenderTexture(renderTexSize);
    }

    /// <summary>Writes the mix of two textures by <paramref name="combineScale"/> (0 all first, 1 all second) into the target.</summary>
    public void BlendTexture(Texture? first, Texture? second, float combineScale)
    {
        if (first is null || second is null || _combineShader is null || _renderTex is null) return;
        int kernel = _combineShader.FindKernel("BlendScale");
        _combineShader.SetTexture(kernel, "firstTexture", first);
        _combineShader.SetTexture(kernel, "secondTexture", second);
        _combineShader.SetTexture(kernel, "combinedTexture", _renderTex);
        _combineShader.SetFloat("scale", combineScale);
        _combineShader.SetFloat("imgSize", _renderTex.Width);
        Dispatch(kernel);
        Debug.Log("TexCombiner.BlendTexture: " + first.Name + " and " + second.Name + " by " + combineScale);
    }

    /// <summary>Lays <paramref name="texture"/> over what the target holds, into a new target that becomes the current one.</summary>
    public void DrawTexture(Texture? texture)
    {
        if (_renderTex is null || texture is null || _combineShader is null) return;
        var combined = createRenderTexture(_renderTexSize);
        int kernel = _combineShader.FindKernel("Blend");
        _combineShader.SetTexture(kernel, "firstTexture", _renderTex);
        _combineShader.SetTexture(kernel, "secondTexture", texture);
        _combineShader.SetTexture(kernel, "combinedTexture", combined);
        _combineShader.SetFloat("imgSize", _renderTex.Width);
        Dispatch(kernel);
        releaseRenderTexture(ref _renderTex);
        _renderTex = combined;
    }

    /// <summary>Reads the composition back into a texture and releases the render target; none without one.</summary>
    public Texture2D? EndRender(bool needCompress)
    {
        if (_renderTex is null) return null;
        var texture = RendertoTexture2D(_renderTex, needCompress);
        releaseRenderTexture(ref _renderTex);
        return texture;
    }

    /// <summary>A square float render target with random write and bilinear filtering, made at once.</summary>
    public RenderTexture createRenderTexture(int size)
    {
        var target = new RenderTexture(size, size, 0, TextureFormat.RGBAFloat, "TexCombiner")
        {
            EnableRandomWrite = true,
            FilterMode = FilterMode.Bilinear,
        };
        target.Create();
        return target;
    }

    /// <summary>The target's picture as a 24-bit RGB texture without mipmaps (alpha dropped), compressed when asked.</summary>
    public Texture2D RendertoTexture2D(RenderTexture target, bool needCompress)
    {
        var temporary = RenderTexture.GetTemporary(target.Width, target.Height);
        Graphics.Blit(target, temporary);
        var texture = new Texture2D(target.Width, target.Width, TextureFormat.RGB24, mipChain: false, "TexCombiner result");
        var previous = RenderTexture.Active;
        RenderTexture.Active = temporary;
        texture.ReadPixels(0, 0, target.Width, target.Width, 0, 0);
        RenderTexture.Active = previous;
        RenderTexture.ReleaseTemporary(temporary);
        if (needCompress) texture.Compress();
        texture.Apply();
        return texture;
    }

    /// <summary>Destroys the target at once and clears the reference.</summary>
    public static void releaseRenderTexture(ref RenderTexture? target)
    {
        if (target is null) return;
        EngineObject.DestroyImmediate(target);
        target = null;
    }

    private void Dispatch(int kernel)
    {
        int groups = Math.Max(_renderTexSize / ThreadGroupEdge, 1);
        _combineShader!.Dispatch(kernel, groups, groups, 1);
    }
}
