using System.Text.RegularExpressions;

namespace Kavo.Engine;

/// <summary>A compute shader asset: GLSL with named kernels, compiled by the graphics device per kernel.</summary>
/// <remarks>The format is described in docs/asset-formats.md. Parsing needs no graphics device.</remarks>
public sealed partial class ComputeShader : EngineObject
{
    private readonly List<ComputeKernel> _kernels;

    private ComputeShader(string name, string code, List<ComputeKernel> kernels) : base(name)
    {
        Code = code;
        _kernels = kernels;
    }

    /// <summary>Parses compute shader text.</summary>
    /// <exception cref="FormatException">A #kernel line is malformed or there is no kernel.</exception>
    public static ComputeShader FromText(string text, string fallbackName)
    {
        string name = fallbackName;
        var kernels = new List<ComputeKernel>();
        var code = new System.Text.StringBuilder();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].Trim();
            int comment = trimmed.IndexOf("//", StringComparison.Ordinal);
            var directive = comment < 0 ? trimmed : trimmed[..comment].Trim();
            if (directive.StartsWith("#name ", StringComparison.Ordinal))
            {
                name = directive[6..].Trim();
                code.Append('\n');
            }
            else if (directive.StartsWith("#kernel ", StringComparison.Ordinal))
            {
                var match = KernelPattern().Match(directive);
                if (!match.Success) throw new FormatException($"compute shader '{name}' line {i + 1}: expected '#kernel Name x y z'");
                kernels.Add(new ComputeKernel(match.Groups[1].Value,
                    int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value), int.Parse(match.Groups[4].Value)));
                code.Append('\n');
            }
            else
            {
                code.Append(lines[i]).Append('\n');
            }
        }
        if (kernels.Count == 0) throw new FormatException($"compute shader '{name}' declares no #kernel");
        return new ComputeShader(name, code.ToString(), kernels);
    }

    /// <summary>The GLSL without directive lines (line numbers kept).</summary>
    public string Code { get; }

    public IReadOnlyList<ComputeKernel> Kernels => _kernels;

    /// <summary>Index of the kernel with that name, or -1.</summary>
    public int FindKernel(string kernelName)
    {
        for (int i = 0; i < _kernels.Count; i++)
            if (_kernels[i].Name == kernelName) return i;
        return -1;
    }

    public bool HasKernel(string kernelName) => FindKernel(kernelName) >= 0;

    [GeneratedRegex(@"^#kernel\s+(\w+)\s+(\d+)\s+(\d+)\s+(\d+)\s*$")]
    private static partial Regex KernelPattern();
}

/// <summary>One kernel: its function name and local work-group size.</summary>
public readonly record struct ComputeKernel(string Name, int SizeX, int SizeY, int SizeZ);
