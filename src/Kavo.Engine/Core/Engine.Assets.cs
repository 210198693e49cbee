namespace Kavo.Engine;

public sealed partial class Engine
{
    private AssetTable? _assets;

    /// <summary>The engine's asset table: bundles, the built-in resource folder and streaming assets.</summary>
    public AssetTable Assets => _assets ??= new AssetTable(this);
}
