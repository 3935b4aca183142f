/*
 * Routes a pointer event in two steps: FindHandler climbs the parent chain to pick one object, and
 * Send calls the matching components on that object alone. Send checks the state again, since it
 * may have changed in between. A null from FindHandler can go straight to Send, which ignores it.
 */
namespace Timberline.Engine;

/// <summary>Finds the object that handles a pointer event and sends it to every handler component on it.</summary>
internal static class EventRouting
{
    /// <summary>The object itself or the nearest one above it with an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (SceneObject? o = start; o != null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    public static void Send<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Tested at each component's turn, so one that an earlier handler disabled is skipped.
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                // Caught per component: a handler that throws is logged and the later ones still
                // get the event.
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Error($"[Input] {e.GetType().Name} in {components[i].GetType().Name} on {target.Name}: {e}");
                }
            }
        }
    }

    private static bool HasHandler<T>(SceneObject o)
        where T : class
    {
        // Rejects only this object; FindHandler still goes on to its parent.
        if (!o.ActiveInHierarchy)
        {
            return false;
        }

        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
