/*
 * Records behaviour life-cycle calls as text so that tests can compare their order.
 * RecordingBehaviour overrides each callback and writes to one static recorder shared by its
 * instances, so a test should install a new recorder before it creates any.
 */
namespace Kavo.Engine.Tests.Support;

/// <summary>Collects "node.Call" entries in call order.</summary>
public sealed class CallRecorder
{
    public List<string> Calls { get; } = new();

    public void Add(string entry) => Calls.Add(entry);

    public void Clear() => Calls.Clear();
}

/// <summary>A behaviour that records every life-cycle call into a shared recorder.</summary>
public class RecordingBehaviour : Behaviour
{
    public static CallRecorder Recorder { get; set; } = new();

    public Action<RecordingBehaviour>? OnUpdate;
    public Action<RecordingBehaviour>? OnLateUpdate;

    private void Record(string call) => Recorder.Add($"{Name}.{call}");

    protected override void Awake() => Record(nameof(Awake));
    protected override void OnEnable() => Record(nameof(OnEnable));
    protected override void Start() => Record(nameof(Start));
    protected override void FixedUpdate() => Record(nameof(FixedUpdate));

    protected override void Update()
    {
        Record(nameof(Update));
        // The hook runs after the entry is recorded, so anything it triggers is listed behind this
        // Update.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Record(nameof(LateUpdate));
        OnLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Record(nameof(OnDisable));
    protected override void OnDestroy() => Record(nameof(OnDestroy));
}
