using System.Collections;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Merges the skin masks of up to four worn garments into one texture, which the skin materials sample as
/// "_MaskTex" (dark where a garment hides the skin).</summary>
/// <remarks>
/// Owned by the clothes behaviour: <see cref="Init"/> once with the combining material (its shader reads "_MaskTex1" to
/// "_MaskTex4" and keeps the darkest of them) and the output size, then <see cref="Combine"/> for every change of the
/// worn masks, run as a sequence of a behaviour:
/// <code>StartSequence(bodyMasker.Combine(masks, mask => skin.SetTexture("_MaskTex", mask)));</code>
/// The callback comes after the end of the frame in which the combination was asked for. One to four masks give the
/// output render texture, taken once at <see cref="Init"/> and overwritten by every combination, so every callback gets
/// the same texture object; a null entry counts as white (hides nothing), and masks may differ in size. None, an
/// empty array or more than four give the plain white texture. Main thread only.
/// </remarks>
public sealed class BodyMasker
{
    public const string TAG = "BodyClothCustom";

    /// <summary>Name of a mask slot of the combining material: "_MaskTex" followed by 1 to 4.</summary>
    public const string MASK_TEXTURE_PREFIX = "_MaskTex";

    /// <summary>The most masks one combination takes.</summary>
    public const int MAX_MASKS = 4;

    private Material? _combaineMaterial;
    private readonly string _inputTexturePath = "framework/basic/white";
    private Texture? _inputTexture;
    private int _texWidth = 64;
    private int _texHeight = 64;
    private RenderTexture? _outputTexture;

    /// <summary>The combined mask, or none before a successful <see cref="Init"/>.</summary>
    public RenderTexture? outputTexture => _outputTexture;

    /// <summary>The white texture that stands for "nothing hidden" and is drawn through the masks.</summary>
    public Texture? inputTexture => _inputTexture;

    /// <summary>The masker's own copy of the combining material.</summary>
    internal Material? combineMaterial => _combaineMaterial;

    /// <summary>Takes a copy of the combining material and an output render texture of <paramref name="width"/> ×
    /// <paramref name="height"/> (no depth, 8-bit RGBA); without a material only the white texture is loaded (an error line).</summary>
    public void Init(Material? combaineMaterial, int width, int height)
    {
        _texWidth = width;
        _texHeight = height;
        KLog.d(TAG, "BodyMasker init " + (combaineMaterial?.ToString() ?? "null"));
        // Loaded whatever happens next, so that combining no mask still hands out white.
        _inputTexture = Resources.Load<Texture>(_inputTexturePath);
        if (_inputTexture is null) KLog.e(TAG, "BodyMasker white texture not found: " + _inputTexturePath);
        if (combaineMaterial is null)
        {
            KLog.e(TAG, "combaineMaterial not found!!!");
            return;
        }
        if (width <= 0 || height <= 0)
        {
            KLog.e(TAG, "BodyMasker size must be positive, got " + width + " x " + height);
            return;
        }
        _combaineMaterial = new Material(combaineMaterial);
        _outputTexture = RenderTexture.GetTemporary(width, height, 0, TextureFormat.RGBA32);
    }

    /// <summary>A sequence that, after the end of the frame, hands <paramref name="callback"/> the combination of
    /// <paramref name="textures"/> (one to four masks), or the white texture for none, none at all or more than four.</summary>
    /// <remarks>Without a combining material a non-empty combination logs an error and never calls back: the skin keeps
    /// the mask it has.</remarks>
    public IEnumerator Combine(Texture?[]? textures, Action<Texture?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (textures is { Length: > 0 and <= MAX_MASKS })
        {
            if (_combaineMaterial is null || _outputTexture is null)
            {
                KLog.e(TAG, "combaineMaterial 'URP/Human/CombineMask' not create!!!");
                yield break;
            }
            for (int i = 0; i < MAX_MASKS; i++) _combaineMaterial.SetTexture(MASK_TEXTURE_PREFIX + (i + 1), i < textures.Length ? textures[i] : null);
            int count = textures.Length;
            yield return WaitForEndOfFrame.Instance;
            KLog.d(TAG, "do combaineMaterial count " + count);
            Graphics.Blit(_inputTexture, _outputTexture, _combaineMaterial);
            callback(_outputTexture);
        }
        else
        {
            KLog.d(TAG, "textures is empty");
            yield return WaitForEndOfFrame.Instance;
            callback(_inputTexture);
        }
    }
}
