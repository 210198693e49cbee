/*
 * Builds the GLSL text for shader variants and compute kernels, compiles and links it, and keeps
 * the results. Variant and Kernel each look in their own dictionary first; on a miss they assemble
 * source, pass it to Link and store what comes back, including null for a failure. The caches own
 * the GL programs: Release deletes those of one shader or compute shader, and Dispose deletes all
 * that remain. A GLProgram handed out earlier must therefore not be used after either call.
 */
using System.Text;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>Compiles shader variants (one per keyword set) and compute kernels; failures are logged once and cached.</summary>
internal sealed class ShaderCompiler(GL gl, EngineLog log)
{
    /// <summary>
    /// Shaders are keyed by reference, then by keyword mask, light mode and shadow mode. A null
    /// value marks a variant that failed, which is why a hit on null differs from a miss.
    /// </summary>
    private readonly Dictionary<Shader, Dictionary<(ulong Keywords, AdditionalLightsMode Lights, ShadowSampling Shadows), GLProgram?>> _variants = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(ComputeShader, int), GLProgram?> _kernels = new();
    /// <summary>
    /// Reused by each variant build, so it holds meaningful content only while Variant is running.
    /// </summary>
    private readonly List<string> _keywordScratch = new();

    /// <summary>Keywords per shader that select variants (one bit each of the variant key).</summary>
    public const int MaxKeywords = 64;

    /// <summary>The program of the variant that the material's and the global keywords select, or none when it does not compile.</summary>
    /// <remarks>Variants are looked up by a mask of the shader's enabled keywords, so drawing allocates nothing; the first
    /// <see cref="MaxKeywords"/> keywords a shader declares select variants, then its optional textures (whether the material
    /// sets each, KAVO_HAS followed by the sampler's name). How the draw is lit by additional lights
    /// selects one too (the prelude's KAVO_ADDITIONAL_LIGHTS_PIXEL or KAVO_ADDITIONAL_LIGHTS_VERTEX), and so does how it samples
    /// the shadow map (KAVO_SHADOWS, with KAVO_SHADOWS_SOFT).</remarks>
    public GLProgram? Variant(Shader shader, Material? material, IReadOnlySet<string> globalKeywords,
        AdditionalLightsMode lights = AdditionalLightsMode.Off, ShadowSampling shadows = ShadowSampling.Off)
    {
        var source = shader.Source;
        var keywords = source.Keywords;
        var optional = source.OptionalTextures;
        int count = Math.Min(keywords.Count, MaxKeywords);
        // Optional textures get the bits that keywords leave free: with 60 keywords and 10
        // textures, only the first 4 textures take part.
        int optionalCount = Math.Min(optional.Count, MaxKeywords - count);
        ulong mask = 0;
        for (int i = 0; i < count; i++)
            if ((material?.IsKeywordEnabled(keywords[i]) ?? false) || globalKeywords.Contains(keywords[i])) mask |= 1UL << i;
        // Texture bits start right after the keyword bits: with count 3, texture 0 uses bit 3. An
        // unset or no longer alive texture leaves its bit clear.
        for (int i = 0; i < optionalCount; i++)
            if (material?.GetTexture(optional[i]) is { IsAlive: true }) mask |= 1UL << (count + i);

        if (!_variants.TryGetValue(shader, out var byKeywords)) _variants[shader] = byKeywords = new Dictionary<(ulong, AdditionalLightsMode, ShadowSampling), GLProgram?>();
        if (byKeywords.TryGetValue((mask, lights, shadows), out var program)) return program;

        _keywordScratch.Clear();
        for (int i = 0; i < count; i++)
            if ((mask & (1UL << i)) != 0) _keywordScratch.Add(keywords[i]);
        // Sorting fixes the order of the defines and of the names in the log; the cache key is the
        // mask, which follows declaration order.
        _keywordScratch.Sort(StringComparer.Ordinal);
        var key = string.Join(' ', _keywordScratch);
        var defines = new StringBuilder();
        foreach (var keyword in _keywordScratch) defines.Append("#define ").Append(keyword).Append('\n');
        for (int i = 0; i < optionalCount; i++)
            if ((mask & (1UL << (count + i))) != 0) defines.Append("#define KAVO_HAS").Append(optional[i]).Append('\n');
        if (lights == AdditionalLightsMode.PerPixel) defines.Append("#define KAVO_ADDITIONAL_LIGHTS_PIXEL\n");
        if (lights == AdditionalLightsMode.PerVertex) defines.Append("#define KAVO_ADDITIONAL_LIGHTS_VERTEX\n");
        if (shadows != ShadowSampling.Off) defines.Append("#define KAVO_SHADOWS\n");
        if (shadows == ShadowSampling.Soft) defines.Append("#define KAVO_SHADOWS_SOFT\n");
        // Order matters here: GLSL wants #version first, and the defines must precede the prelude
        // because its #ifdef blocks test them. Each #line restores the shader file's own
        // numbering, so compile errors point at the author's lines rather than at the assembled
        // text.
        string Stage(string prelude, SourceBlock stage) =>
            "#version 430 core\n" + defines + ShaderPrelude.Common + prelude
            + $"#line {source.Common.FirstLine}\n" + source.Common.Code
            + $"#line {stage.FirstLine}\n" + stage.Code;

        string what = key.Length == 0 ? $"shader '{shader.Name}'" : $"shader '{shader.Name}' (keywords {key})";
        program = Link(what, (ShaderType.VertexShader, Stage(ShaderPrelude.Vertex, source.Vertex)), (ShaderType.FragmentShader, Stage(ShaderPrelude.Fragment, source.Fragment)));
        // Stored even when null, so a broken variant is not compiled and logged again on every
        // draw.
        byKeywords[(mask, lights, shadows)] = program;
        return program;
    }

    /// <summary>The program of one compute kernel, or none when it does not compile.</summary>
    public GLProgram? Kernel(ComputeShader shader, int kernelIndex)
    {
        if (_kernels.TryGetValue((shader, kernelIndex), out var program)) return program;
        var kernel = shader.Kernels[kernelIndex];
        var code = $"#version 430 core\n#define KERNEL_{kernel.Name}\nlayout(local_size_x = {kernel.SizeX}, local_size_y = {kernel.SizeY}, local_size_z = {kernel.SizeZ}) in;\n#line 1\n"
            + shader.Code + $"\nvoid main() {{ {kernel.Name}(); }}\n";
        program = Link($"compute shader '{shader.Name}' kernel '{kernel.Name}'", (ShaderType.ComputeShader, code));
        _kernels[(shader, kernelIndex)] = program;
        return program;
    }

    /// <summary>
    /// Drops the cached programs of owner, failures included, so a later request compiles again.
    /// Objects of other types are ignored.
    /// </summary>
    public void Release(object owner)
    {
        if (owner is Shader shader && _variants.Remove(shader, out var variants))
            foreach (var program in variants.Values) DeleteProgram(program);
        if (owner is ComputeShader compute)
        {
            // The matching keys are copied first because the loop removes entries from the same
            // dictionary.
            foreach (var key in _kernels.Keys.Where(k => k.Item1 == compute).ToArray())
            {
                DeleteProgram(_kernels[key]);
                _kernels.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var variants in _variants.Values)
            foreach (var program in variants.Values) DeleteProgram(program);
        foreach (var program in _kernels.Values) DeleteProgram(program);
        _variants.Clear();
        _kernels.Clear();
    }

    private void DeleteProgram(GLProgram? program)
    {
        if (program is not null) gl.DeleteProgram(program.Handle);
    }

    /// <summary>
    /// Compiles the stages in order and stops at the first failure, logging it and returning null.
    /// On success the caller receives the program and must see to its deletion.
    /// </summary>
    private GLProgram? Link(string what, params (ShaderType Type, string Code)[] stages)
    {
        var shaders = new List<uint>();
        try
        {
            foreach (var (type, code) in stages)
            {
                uint handle = gl.CreateShader(type);
                // Recorded before compiling, so the finally block also deletes a shader whose
                // compilation fails.
                shaders.Add(handle);
                gl.ShaderSource(handle, code);
                gl.CompileShader(handle);
                gl.GetShader(handle, ShaderParameterName.CompileStatus, out int compiled);
                if (compiled == 0)
                {
                    string stage = type switch { ShaderType.VertexShader => "vertex", ShaderType.FragmentShader => "fragment", _ => "compute" };
                    log.LogError($"{what}: the {stage} stage does not compile; it is skipped:\n{gl.GetShaderInfoLog(handle).Trim()}");
                    return null;
                }
            }
            uint program = gl.CreateProgram();
            foreach (var handle in shaders) gl.AttachShader(program, handle);
            gl.LinkProgram(program);
            gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
            if (linked == 0)
            {
                log.LogError($"{what}: the program does not link; it is skipped:\n{gl.GetProgramInfoLog(program).Trim()}");
                gl.DeleteProgram(program);
                return null;
            }
            // GL only marks an attached shader for deletion; detaching lets the finally block
            // really free it while the linked program stays usable.
            foreach (var handle in shaders) gl.DetachShader(program, handle);
            return GLProgram.Inspect(gl, program);
        }
        finally
        {
            foreach (var handle in shaders) gl.DeleteShader(handle);
        }
    }
}
