using System.Runtime.InteropServices;

namespace KavoAvatar;

/// <summary>The only passage between the host's native library and the engine side.</summary>
/// <remarks>
/// <see cref="start"/> hands the host the fifteen callbacks of <see cref="NativeFunctions"/>. Each callback does a
/// short step on the host's thread (copy the arguments, keep the active role IDs, drop calls for inactive roles)
/// and queues the real work on the main thread, where it is delivered to every <see cref="INativeMsgListener"/>.
/// The property query and display activation answer on the host's thread.
/// </remarks>
public sealed unsafe partial class NativeBridge
{
    public const string TAG = "NativeBridge";

    private static volatile NativeBridge s_instance = new();

    // Latest value of each pending property change. Keyed by the pair of key and role, so that key "a2" of
    // role 1 and key "a" of role 21 never share an entry.
    private static readonly Dictionary<PendingProperty, string?> sPropertyMap = new();

    // The host may keep the pointer it is handed, so the table lives on the C heap for the whole process.
    private static readonly NativeFunctions* s_handedTable = (NativeFunctions*)NativeMemory.AllocZeroed((nuint)sizeof(NativeFunctions));

    // At most one line a second per role for expression and landmark frames sent to roles that are not active.
    private static RoleWarningLimit s_expressionsNotActive = new(TimeSpan.FromSeconds(1));
    private static RoleWarningLimit s_landmarksNotActive = new(TimeSpan.FromSeconds(1));

    private readonly List<INativeMsgListener> _listeners = new();
    private readonly Lock _activeRoleIdLock = new();
    // Every host call reads the active IDs, so reads take no lock: changes replace the array under its lock.
    private RoleID[] _activeRoleIdList = [];
    private readonly object _startGate = new();
    // The latest enter of each role that is still queued; guarded by locking the map itself, never nested with other locks.
    private readonly Dictionary<RoleID, RoleEnterAction> _pendingEnters = new();
    // Delivery walks a snapshot, so a listener may add or remove listeners while it is told.
    private INativeMsgListener[] _listenerSnapshot = [];
    private bool _hasStart;
    private NativeFunctions nativeFunctions;

    /// <summary>The device profile the host fills through <c>onAvatarConfigInfo</c>.</summary>
    public PhoneConfig mPhoneConfig;

    private NativeBridge()
    {
    }

    /// <summary>The clock of the rate of repeated warnings.</summary>
    internal static TimeProvider WarningClock { get; set; } = TimeProvider.System;

    /// <summary>The singleton.</summary>
    public static NativeBridge getInstance() => s_instance;

    /// <summary>The callback table as the host left it after <c>onAvatarEngineStart</c>; empty before start.</summary>
    public NativeFunctions CallbackTable => nativeFunctions;

    /// <summary>Hands the callback table to the host's <c>onAvatarEngineStart</c>; runs once per process.</summary>
    /// <remarks>
    /// The main-thread dispatcher must exist first: the host may call back at once. A failure is logged as a
    /// warning and start-up still counts as done.
    /// </remarks>
    public void start()
    {
        lock (_startGate)
        {
            if (_hasStart) return;
            KLog.d(TAG, "start!");
            try
            {
                *s_handedTable = NativeCallbacks.CreateTable();
                HostCalls.OnAvatarEngineStart(s_handedTable);
                nativeFunctions = *s_handedTable;
            }
            catch (Exception e)
            {
                KLog.w(TAG, "engine start error: " + e.Message);
            }
            _hasStart = true;
        }
    }

    /// <summary>Adds a receiver of host messages; waits for a delivery in progress.</summary>
    public void addListener(INativeMsgListener l)
    {
        ArgumentNullException.ThrowIfNull(l);
        lock (_listeners)
        {
            KLog.d(TAG, "addListener");
            if (_listeners.Contains(l)) return;
            _listeners.Add(l);
            _listenerSnapshot = _listeners.ToArray();
        }
    }

    /// <summary>Removes a receiver of host messages; waits for a delivery in progress.</summary>
    public void removeListener(INativeMsgListener l)
    {
        lock (_listeners)
        {
            KLog.d(TAG, "removeListener");
            if (_listeners.Remove(l)) _listenerSnapshot = _listeners.ToArray();
        }
    }

    /// <summary>Whether <paramref name="roleId"/> has entered and not yet exited, as the host's calls say; any thread.</summary>
    public bool isRoleIDActive(RoleID roleId) => Array.IndexOf(Volatile.Read(ref _activeRoleIdList), roleId) >= 0;

    /// <summary>Sends a role's command to the host (<c>invokeNative</c>).</summary>
    /// <exception cref="EntryPointNotFoundException">The host has no such entry point.</exception>
    public static void invokeNative(RoleID roleId, string? cmd, string? param) => HostCalls.InvokeNative(roleId, cmd, param);

    /// <summary>Tells the host the native texture of a role's rendered frame (<c>onCharacterRendererCallback</c>).</summary>
    /// <exception cref="EntryPointNotFoundException">The host has no such entry point.</exception>
    public static void onCharacterRendererCallback(RoleID roleID, int textureID) => HostCalls.OnCharacterRendererCallback(roleID, textureID);

    /// <summary>Asks the host to fill <paramref name="config"/> (<c>onAvatarConfigInfo</c>); true when it did.</summary>
    /// <exception cref="EntryPointNotFoundException">The host has no such entry point.</exception>
    public static bool onAvatarConfigInfo(ref PhoneConfig config)
    {
        fixed (PhoneConfig* record = &config) return HostCalls.OnAvatarConfigInfo(record);
    }

    /// <returns>False when the role was active already.</returns>
    private bool MarkActive(RoleID roleID)
    {
        lock (_activeRoleIdLock)
        {
            if (isRoleIDActive(roleID)) return false;
            Volatile.Write(ref _activeRoleIdList, [.. _activeRoleIdList, roleID]);
            return true;
        }
    }

    private void MarkInactive(RoleID roleID)
    {
        lock (_activeRoleIdLock)
        {
            int index = Array.IndexOf(_activeRoleIdList, roleID);
            if (index < 0) return;
            Volatile.Write(ref _activeRoleIdList, [.. _activeRoleIdList.AsSpan(0, index), .. _activeRoleIdList.AsSpan(index + 1)]);
        }
    }

    private void AddPendingEnter(RoleEnterAction enter)
    {
        lock (_pendingEnters) _pendingEnters[enter.RoleId] = enter;
    }

    private void CancelPendingEnter(RoleID roleID)
    {
        lock (_pendingEnters)
            if (_pendingEnters.Remove(roleID, out var enter)) enter.Cancelled = true;
    }

    /// <summary>Takes a queued enter off the pending list as it runs; false when an exit cancelled it first.</summary>
    private bool TakePendingEnter(RoleEnterAction enter)
    {
        lock (_pendingEnters)
        {
            if (_pendingEnters.TryGetValue(enter.RoleId, out var pending) && pending == enter) _pendingEnters.Remove(enter.RoleId);
            return !enter.Cancelled;
        }
    }

    /// <summary>Queues main-thread work; work that cannot be queued is released and the failure passed on.</summary>
    private static void Queue(FrameAction action)
    {
        try
        {
            var dispatcher = MainThreadDispatcher.Instance()
                ?? throw new InvalidOperationException("no main-thread dispatcher exists to take the host call");
            dispatcher.Enqueue(action);
        }
        catch
        {
            action.Dispose();
            throw;
        }
    }

    /// <summary>A fresh singleton and no pending properties; the C-heap table is kept.</summary>
    internal static void ResetForTests()
    {
        s_instance = new NativeBridge();
        lock (sPropertyMap) sPropertyMap.Clear();
        s_expressionsNotActive = new RoleWarningLimit(TimeSpan.FromSeconds(1));
        s_landmarksNotActive = new RoleWarningLimit(TimeSpan.FromSeconds(1));
        WarningClock = TimeProvider.System;
    }

    /// <summary>Key of a pending property change.</summary>
    private readonly record struct PendingProperty(string? Key, RoleID RoleID);
}
