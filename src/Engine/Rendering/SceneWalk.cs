using Engine.Core;

namespace Engine.Rendering;

/// <summary>Allocation-free searches over the active objects of the loaded scenes, in hierarchy order.</summary>
internal static class SceneWalk
{
    /// <summary>The first component of type <typeparamref name="T"/> that is enabled on an active object and matches.</summary>
    public static T? FindFirst<T>(Runtime runtime, Func<T, bool> match)
        where T : Component
    {
        var scenes = runtime.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = Find(roots[r], match);
                if (found != null)
                    return found;
            }
        }

        return null;
    }

    private static T? Find<T>(GameObject obj, Func<T, bool> match)
        where T : Component
    {
        if (!obj.ActiveInHierarchy)
            return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T candidate && candidate.IsActiveAndEnabled && match(candidate))
                return candidate;
        }

        var transform = obj.Transform;
        for (var c = 0; c < transform.ChildCount; c++)
        {
            var found = Find(transform.GetChild(c).GameObject, match);
            if (found != null)
                return found;
        }

        return null;
    }
}
