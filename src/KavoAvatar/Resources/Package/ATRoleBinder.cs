using Kavo.Engine;

namespace KavoAvatar;

/// <summary>A model's role binder: authored face-shape dimensions and custom updaters run every frame.</summary>
/// <remarks>Nothing in the system fills the lists; a model may author the dimensions in its node extras.</remarks>
public sealed class ATRoleBinder : Behaviour
{
    /// <summary>The model's authored face-shape dimensions.</summary>
    public List<FaceShapeDimen> faceShapeDimens = new();

    private List<IATCustom> _customList = new();

    /// <summary>The custom updaters, in the order they run.</summary>
    public IReadOnlyList<IATCustom> customList => _customList;

    /// <summary>Replaces the custom updaters; each one's <see cref="IATCustom._binder"/> becomes this binder.</summary>
    public void setCustomList(List<IATCustom> list)
    {
        _customList = list ?? new List<IATCustom>();
        foreach (var custom in _customList) custom._binder = this;
    }

    protected override void Update()
    {
        // An updater may replace the list while it runs; this frame finishes the list it started with.
        var list = _customList;
        for (int i = 0; i < list.Count; i++) list[i].update();
    }
}
