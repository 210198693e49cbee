/*
 * Takes the host's place in scenario tests and keeps what it was told. Each callback ends in Add,
 * which queues a short text with the calling thread; the expression, landmark and face callbacks
 * first queue a copy of their data. The queues are concurrent, so a test can read them while other
 * threads still call.
 */
using System.Collections.Concurrent;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tests;

/// <summary>Records the calls a scenario makes, with the thread that made them.</summary>
internal sealed class RecordingHost : IHostCallbacks
{
    public ConcurrentQueue<(string Call, int Thread)> Calls { get; } = new();

    /// <summary>Every expression frame with a copy of its values.</summary>
    public ConcurrentQueue<(long RoleId, float[] Values, System.Numerics.Vector3 Angles)> Expressions { get; } = new();

    /// <summary>Every landmark record with copies of its arrays.</summary>
    public ConcurrentQueue<(long RoleId, int Type, LandmarkFrame Frame)> Landmarks { get; } = new();

    /// <summary>Every face record with copies of its arrays.</summary>
    public ConcurrentQueue<(long RoleId, FaceRecord Record)> Faces { get; } = new();

    /// <summary>Calls whose record starts with this fail with "the host is gone", as a host that went away would.</summary>
    public string? FailOn { get; init; }

    /// <summary>
    /// Throws before it records, so a failing call is missing from Calls. The match is by prefix:
    /// "expression 1" also fails "expression 10".
    /// </summary>
    private void Add(string call)
    {
        if (FailOn is { } failing && call.StartsWith(failing, StringComparison.Ordinal)) throw new InvalidOperationException("the host is gone");
        Calls.Enqueue((call, Environment.CurrentManagedThreadId));
    }

    public void RoleEnter(long roleId, int displayId, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values) => Add($"enter {roleId}");
    /// <summary>
    /// The values are cloned so that a caller reusing its array cannot change the record; null is
    /// kept as an empty array. They are queued before Add, so once the call is in Calls its data is
    /// there too, and a call failed by FailOn still leaves its data.
    /// </summary>
    public void Expression(long roleId, float[]? values, float angleX, float angleY, float angleZ)
    {
        Expressions.Enqueue((roleId, values is null ? [] : (float[])values.Clone(), new(angleX, angleY, angleZ)));
        Add($"expression {roleId}");
    }
    public void PropertyChange(long roleId, string? key, string? value) => Add($"property {roleId} {key}={value}");
    public void RoleExit(long roleId, int displayId) => Add($"exit {roleId}");
    public void Pause(long roleId) => Add($"pause {roleId}");
    public void Resume(long roleId) => Add($"resume {roleId}");
    public void CameraSizeChanged(long roleId, int displayId, int width, int height) => Add($"size {roleId}");
    public void ConfigChange(string? key, string? value) => Add($"config {key}={value}");
    /// <summary>
    /// Answers "30" whatever the key, unless FailOn makes Add throw first.
    /// </summary>
    public string? GetProperty(long roleId, string? key) { Add($"get {roleId} {key}"); return "30"; }
    public void ActivateDisplay(int displayId, int width, int height) => Add($"display {displayId}");
    public void ApplyPackage(long roleId, string? path) => Add($"package {roleId}");
    public void InvokeCommand(long roleId, string? cmd, string? param) => Add($"command {roleId} {cmd}");
    public void Landmark(long roleId, int type, LandmarkFrame frame)
    {
        // A with expression alone would share the arrays with the caller's frame, so each of the
        // four is cloned.
        Landmarks.Enqueue((roleId, type, frame with
        {
            Landmarks = (float[])frame.Landmarks.Clone(), HasHand = (int[])frame.HasHand.Clone(),
            LeftHand = (float[])frame.LeftHand.Clone(), RightHand = (float[])frame.RightHand.Clone(),
        }));
        Add($"landmark {roleId}");
    }
    public void SwitchRoom(int roomType) => Add($"switch {roomType}");
    public void FaceExpression(long roleId, FaceRecord record)
    {
        // Only the two arrays need cloning by hand; with copies the record's other members.
        Faces.Enqueue((roleId, record with { Expressions = (float[])record.Expressions.Clone(), Landmarks = (float[])record.Landmarks.Clone() }));
        Add($"face {roleId}");
    }
}
