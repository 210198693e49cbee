using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;

namespace KavoAvatar;

// The queued actions: what each callback does later on the main thread. Each walks the listener set
// under its lock; an exception ends the action (the dispatcher's sequence reports it).
public sealed unsafe partial class NativeBridge
{
    private abstract class Delivery(NativeBridge bridge) : FrameAction
    {
        protected NativeBridge Bridge { get; } = bridge;

        /// <summary>The listeners to tell; read under the listener-set lock.</summary>
        protected INativeMsgListener[] Listeners => Bridge._listenerSnapshot;

        protected object ListenerLock => Bridge._listeners;
    }

    private sealed class RoleEnterAction(NativeBridge bridge, RoleID roleID, int displayID, string? modelPath, int width, int height,
        bool exportTexture, string?[]? keys, string?[]? values) : Delivery(bridge)
    {
        public RoleID RoleId => roleID;

        /// <summary>Set under the pending-enter lock when the role's exit was queued before this enter ran.</summary>
        public bool Cancelled { get; set; }

        protected override void Run()
        {
            if (!Bridge.TakePendingEnter(this))
            {
                KLog.d(TAG, $"do role enter dropped, the role's exit is already queued: {roleID}");
                return;
            }
            KLog.d(TAG, $"do role enter: {roleID}");
            lock (ListenerLock)
                foreach (var listener in Listeners) listener.onRoleEnter(roleID, displayID, modelPath, width, height, exportTexture, keys, values);
            KLog.d(TAG, $"do role enter end: {roleID}");
        }
    }

    /// <summary>An expression frame. Frames come at camera rate, so finished actions are kept and used again: the host
    /// thread's step allocates nothing but the copied values.</summary>
    /// <remarks>
    /// Finished actions wait in a queue that keeps them in an array, so a host thread takes the next one without reading
    /// the memory of the one it takes first. At most <see cref="MaxFree"/> wait.
    /// </remarks>
    private sealed class ExpressionAction : FrameAction
    {
        // A burst this large between two frames is still served without allocating; at most about 1 MB is kept.
        private const int MaxFree = 16_384;

        private static readonly ConcurrentQueue<ExpressionAction> s_free = new();
        private static int s_freeCount;

        private NativeBridge? _bridge;
        private RoleID _roleID;
        private float[]? _values;
        private float _angleX, _angleY, _angleZ;

        private ExpressionAction()
        {
        }

        /// <summary>A free action, or a new one, set up for the frame; any thread.</summary>
        public static ExpressionAction Rent(NativeBridge bridge, RoleID roleID, float[]? values, float angleX, float angleY, float angleZ)
        {
            if (s_free.TryDequeue(out var action)) Interlocked.Decrement(ref s_freeCount);
            else action = new ExpressionAction();
            action._bridge = bridge;
            action._roleID = roleID;
            action._values = values;
            (action._angleX, action._angleY, action._angleZ) = (angleX, angleY, angleZ);
            return action;
        }

        protected override void Run()
        {
            var bridge = _bridge!;
            lock (bridge._listeners)
                foreach (var listener in bridge._listenerSnapshot) listener.onExpression(_roleID, _values, _angleX, _angleY, _angleZ);
        }

        protected override void Finished()
        {
            // The listeners may keep the values; the action lets go of them and of the bridge.
            _bridge = null;
            _values = null;
            Rearm();
            if (Volatile.Read(ref s_freeCount) >= MaxFree) return;
            Interlocked.Increment(ref s_freeCount);
            s_free.Enqueue(this);
        }
    }

    private sealed class LandmarkAction(NativeBridge bridge, RoleID roleID, int type, nint block) : Delivery(bridge)
    {
        private nint _block = block;

        protected override void Run()
        {
            var pointer = _block;
            try
            {
                lock (ListenerLock)
                    foreach (var listener in Listeners) listener.onLandmarkInfo(roleID, type, pointer);
            }
            finally
            {
                Release();
            }
        }

        public override void Dispose() => Release();

        // Exactly one free, whether the delivery ran, failed or never started.
        private void Release()
        {
            var owned = Interlocked.Exchange(ref _block, 0);
            if (owned != 0) NativeMemory.Free((void*)owned);
        }
    }

    private sealed class FaceExpressionAction : Delivery
    {
        private readonly RoleID _roleID;
        private readonly KavoFaceExpression _expression;

        // Taken by reference, so that the host's record is copied exactly once, into this action.
        public FaceExpressionAction(NativeBridge bridge, RoleID roleID, in KavoFaceExpression expression) : base(bridge)
        {
            _roleID = roleID;
            _expression = expression;
        }

        protected override void Run()
        {
            // The record is a value: every listener is handed a copy of its own.
            lock (ListenerLock)
                foreach (var listener in Listeners) listener.onFaceExpression(_roleID, _expression);
        }
    }

    private sealed class PackageAction(NativeBridge bridge, RoleID roleID, string? path) : Delivery(bridge)
    {
        protected override void Run()
        {
            KLog.d(TAG, $"do applyPackageImpl: {roleID}");
            lock (ListenerLock)
                foreach (var listener in Listeners) listener.setPackage(roleID, path);
        }
    }

    private sealed class PropertyAction(NativeBridge bridge, RoleID roleID, string? key) : Delivery(bridge)
    {
        protected override void Run()
        {
            KLog.d(TAG, $"do onPropertyChangeImpl, key:${HostText.Cut(key)}, roleID:${roleID}");
            bool pending;
            string? value;
            // Changes that piled up since the first of them was queued are delivered here, once, with the last value.
            lock (sPropertyMap) pending = sPropertyMap.Remove(new PendingProperty(key, roleID), out value);
            if (!pending)
            {
                KLog.d(TAG, $"do onPropertyChangeImpl, not contain key:${HostText.Cut(key)}");
                return;
            }
            lock (ListenerLock)
                foreach (var listener in Listeners) listener.onPropertyChange(roleID, key, value);
            KLog.d(TAG, $"do onPropertyChangeImpl end: {roleID}");
        }
    }

    private sealed class CommandAction(NativeBridge bridge, RoleID roleID, string? cmd, string? param) : Delivery(bridge)
    {
        protected override void Run()
        {
            KLog.d(TAG, $"do invokeCommand: {HostText.Cut(cmd)}, _activeRoleIdList contain {roleID} ? {Bridge.isRoleIDActive(roleID)}");
            lock (ListenerLock)
                foreach (var listener in Listeners) listener.onInvokeCommand(roleID, cmd, param);
            KLog.d(TAG, $"do invokeCommand end: {HostText.Cut(cmd)}");
        }
    }

    private sealed class SwitchRoomAction(NativeBridge bridge, int eRoomType) : Delivery(bridge)
    {
        protected override void Run()
        {
            KLog.i(TAG, "do switchRoomImpl roomName begine");
            lock (ListenerLock)
                foreach (var listener in Listeners) listener.onSwitchRoom(eRoomType);
            KLog.i(TAG, "do switchRoomImpl roomName end: ");
        }
    }

    private sealed class RoleExitAction(NativeBridge bridge, RoleID roleID, int displayID) : Delivery(bridge)
    {
        protected override void Run()
        {
            KLog.d(TAG, $"do roleExitImpl: {roleID}");
            lock (ListenerLock)
            {
                var listeners = Listeners;
                KLog.d(TAG, $"on role exit: {roleID}, listener size: {listeners.Length}");
                foreach (var listener in listeners) listener.onRoleExit(roleID, displayID);
            }
            KLog.d(TAG, $"do roleExitImpl end: {roleID}");
        }
    }

    private sealed class PauseAction(NativeBridge bridge, RoleID roleID, bool resume) : Delivery(bridge)
    {
        protected override void Run()
        {
            var name = resume ? "onResumeImpl" : "onPauseImpl";
            KLog.w(TAG, $"do {name} role: {roleID}");
            lock (ListenerLock)
            {
                foreach (var listener in Listeners)
                {
                    if (resume) listener.onResume(roleID);
                    else listener.onPause(roleID);
                }
            }
            KLog.w(TAG, $"do {name} role end: {roleID}");
        }
    }

    private sealed class CameraSizeAction(NativeBridge bridge, RoleID roleID, int displayID, int width, int height) : Delivery(bridge)
    {
        protected override void Run()
        {
            KLog.w(TAG, $"do onRoleCameraSizeChangedImp: {roleID}");
            lock (ListenerLock)
                foreach (var listener in Listeners) listener.onRoleCameraSizeChanged(roleID, displayID, width, height);
            KLog.w(TAG, $"do onRoleCameraSizeChangedImp end: {roleID}");
        }
    }

    /// <summary>A configuration change; no listener hears of it.</summary>
    private sealed class ConfigAction(string? key, string? value) : FrameAction
    {
        protected override void Run()
        {
            if (key == CombinerConfig.USE_COMPUTE_SHADER_KEY) CombinerConfig.setUseComputeShader(value);
            if (key == OscMirrorSetting.KEY) OscMirrorSetting.set(value);
            if (key != "qualityLevel") return;
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
                throw new FormatException("onConfigChangeImpl: qualityLevel value '" + HostText.Cut(value) + "' is not a decimal integer");
            GraphicLevel? level = code switch
            {
                0 => GraphicLevel.HIGH,
                10 => GraphicLevel.MEDIEM,
                20 => GraphicLevel.LOW,
                _ => null,
            };
            if (level is { } selected) GraphicLevelManager.getInstance().setLevel(selected);
        }
    }
}
