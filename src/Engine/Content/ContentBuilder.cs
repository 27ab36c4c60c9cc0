using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Builds plans into a scene. First every object and component is created (in file order, children after their
/// parent) with its transform, layer, tag, active and enabled flags; then every field is assigned, in the same
/// order, so references find all objects of the build. Nothing here sends lifecycle calls: callers build inside
/// a scene load or template instantiation.
/// </summary>
internal sealed class ContentBuilder(Logger log)
{
    private readonly List<QueuedFields> queue = [];

    public List<GameObject> Objects { get; } = [];

    /// <summary>Created components by number; null where a factory failed.</summary>
    public List<Component?> Components { get; } = [];

    public List<ContentProblem> Problems { get; } = [];

    public Logger Log { get; } = log;

    public void BuildRoots(FilePlan plan, Scene scene)
    {
        var fileBase = new FileBase(Objects.Count, Components.Count);
        foreach (var root in plan.Roots)
            BuildNode(root, scene, null, fileBase);
    }

    public GameObject BuildTemplate(FilePlan plan, Scene scene, Transform? parent) =>
        BuildNode(plan.Roots[0], scene, parent, new FileBase(Objects.Count, Components.Count));

    /// <summary>Assigns every queued field; problems are collected, not thrown.</summary>
    public void AssignFields()
    {
        // Assigning may not queue more, but walk by index to be safe.
        for (var q = 0; q < queue.Count; q++)
        {
            var entry = queue[q];
            foreach (var field in entry.Fields)
            {
                try
                {
                    var current = field.Value.MergesIntoCurrent ? field.Member.Get(entry.Target) : null;
                    field.Member.Set(entry.Target, field.Value.Produce(this, entry.FileBase, current));
                }
                catch (Exception e)
                {
                    var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
                    Problems.Add(new ContentProblem(entry.File, entry.ObjectPath, field.Label,
                        $"couldn't be set: {inner.GetType().Name}: {inner.Message}"));
                }
            }
        }

        queue.Clear();
    }

    /// <summary>Drops everything this builder made without lifecycle calls (a failed run-time instantiation).</summary>
    public void Discard()
    {
        for (var i = Objects.Count - 1; i >= 0; i--)
        {
            var obj = Objects[i];
            foreach (var component in obj.Components)
                component.MarkDestroyed();
            obj.MarkDestroyed();
            if (obj.Transform.Parent != null)
                obj.Transform.DetachFromParentForDestroy();
            else
                obj.Scene.RemoveRoot(obj);
        }

        if (Objects.Count > 0)
            Objects[0].Runtime.Lifecycle.MarkDirty();
    }

    private GameObject BuildNode(NodePlan node, Scene scene, Transform? parent, FileBase fileBase)
    {
        GameObject obj;
        if (node.Template != null)
        {
            obj = BuildNode(node.Template.Roots[0], scene, parent, new FileBase(Objects.Count, Components.Count));
            obj.Name = node.Name;
        }
        else
        {
            obj = scene.CreateObject(node.Name, parent);
            Objects.Add(obj);
        }

        if (node.Layer is { } layer)
            obj.Layer = layer;
        if (node.Tag != null)
            obj.Tag = node.Tag;
        if (node.Position is { } position)
            obj.Transform.LocalPosition = position;
        if (node.Rotation is { } rotation)
            obj.Transform.LocalRotation = rotation;
        if (node.Scale is { } scale)
            obj.Transform.LocalScale = scale;
        if (node.Active is { } active)
            obj.SetActive(active);

        foreach (var plan in node.Components)
            AddComponent(plan, obj, fileBase);
        foreach (var child in node.Children)
            BuildNode(child, scene, obj.Transform, fileBase);

        foreach (var o in node.Overrides)
        {
            var target = Objects[fileBase.Objects + o.ObjectIndex];
            if (o.Active is { } a)
                target.SetActive(a);
            if (o.ComponentIndex < 0)
                continue;
            var component = Components[fileBase.Components + o.ComponentIndex];
            if (component == null)
                continue;
            if (o.Enabled is { } enabled)
                component.Enabled = enabled;
            if (o.Fields.Count > 0)
                queue.Add(new QueuedFields(component, o.Fields, fileBase, o.File, o.ObjectPath));
        }

        return obj;
    }

    private void AddComponent(ComponentPlan plan, GameObject obj, FileBase fileBase)
    {
        Component? component = null;
        try
        {
            component = plan.Type.Create();
            // Disabled before it is attached, so it is never enabled.
            component.Enabled = plan.Enabled;
            obj.AddComponent(component);
        }
        catch (Exception e)
        {
            Problems.Add(new ContentProblem(plan.File, plan.ObjectPath, plan.Type.Name, $"couldn't be created: {e.GetType().Name}: {e.Message}"));
            component = null;
        }

        Components.Add(component);
        if (component != null && plan.Fields.Count > 0)
            queue.Add(new QueuedFields(component, plan.Fields, fileBase, plan.File, plan.ObjectPath));
    }

    private sealed record QueuedFields(Component Target, List<FieldAssignment> Fields, FileBase FileBase, string File, string ObjectPath);
}
