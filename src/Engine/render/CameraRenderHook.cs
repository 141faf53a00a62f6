namespace Engine;

/// <summary>
/// One step of a camera's rendering that code can listen to. Listeners run in the order they subscribed; a
/// listener that throws is logged and the others still run. Subscribing or unsubscribing while the hook runs
/// takes effect from its next run. Running it allocates nothing.
/// </summary>
public sealed class CameraRenderHook
{
    Action<Camera>[] listeners = [];

    public void add(Action<Camera> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the latest subscription of that listener, if any.</summary>
    public void remove(Action<Camera> listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
    }

    internal void run(Camera camera)
    {
        foreach (Action<Camera> listener in listeners)
        {
            try
            {
                listener(camera);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal void clear() => listeners = [];
}
