using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Shell;

/// <summary>
/// Base of a component that exists once for the whole run. The first <see cref="Instance"/> finds one in
/// the open scenes or creates one that survives scene loads; once the app quits or a component of the type
/// is destroyed, the type is shutting down and <see cref="Instance"/> gives nothing for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // Per thread: each thread that drives a run has its own (see GameShell).
    [ThreadStatic] private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    [ThreadStatic] private static T? m_Instance;

    public static T? Instance
    {
        get
        {
            // The app quitting ends the type even when no instance was there to hear it.
            var engine = GameShell.RunEngine;
            if (engine.IsQuitting) m_ShuttingDown = true;
            if (m_ShuttingDown)
            {
                engine.Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null;
            }
            // Asked several times per harvester per frame: once found, the instance is read without the lock.
            if (m_Instance is { } found) return found;
            lock (m_Lock)
            {
                m_Instance ??= engine.FindFirst<T>();
                if (m_Instance is null)
                {
                    // A tree of its own: its creation work is done when this returns, even while a scene is being built.
                    T? made = null;
                    var singletonObject = engine.Spawn(e =>
                    {
                        var o = new SceneObject(e, typeof(T).Name);
                        made = o.AddComponent<T>();
                        return o;
                    });
                    m_Instance = made;
                    singletonObject.Name = typeof(T).Name + " (Singleton)";
                    singletonObject.KeepAcrossSceneLoads();
                }
                return m_Instance;
            }
        }
    }

    /// <summary>The instance if one was made and lives; never makes one.</summary>
    internal static T? Existing => m_ShuttingDown ? null : m_Instance;

    protected override void OnQuit() => m_ShuttingDown = true;

    // Destroying marks the component at once; its object may be torn down only at the end of the frame.
    protected override void OnDeactivated()
    {
        if (IsDestroyed) m_ShuttingDown = true;
    }

    protected override void OnRemoved() => m_ShuttingDown = true;

    /// <summary>Back to the state of a fresh run (only <see cref="GameShell"/> calls it).</summary>
    internal static void ResetForNewRun()
    {
        lock (m_Lock)
        {
            m_ShuttingDown = false;
            m_Instance = null;
        }
    }
}
