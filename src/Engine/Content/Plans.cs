using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

// A content file is read once into a plan: every value converted, every reference turned into the index of the
// object or component it names. Building a plan then only creates objects and assigns values, so a plan that read
// without problems builds the same tree every time (a template, any number of times).
//
// Objects and components are numbered in the order they are built: an object, then its components, then its
// children; a template instance takes the template's numbers first, then its own extra components and children.
// A reference stores the number relative to the start of the file it was written in.

/// <summary>Where a file's numbering starts in one build.</summary>
internal readonly record struct FileBase(int Objects, int Components);

internal enum FileKind
{
    Scene,
    Template,
    Project,
}

internal sealed class FilePlan(string file, FileKind kind)
{
    public string File { get; } = file;

    public FileKind Kind { get; } = kind;

    public List<NodePlan> Roots { get; } = [];

    /// <summary>The file's object tree as references see it (names, components, numbers).</summary>
    public List<SkeletonNode> Skeleton { get; } = [];

    public List<ContentProblem> Problems { get; } = [];

    public int ObjectCount { get; set; }

    public int ComponentCount { get; set; }
}

internal sealed class NodePlan(string name, string path)
{
    public string Name { get; set; } = name;

    /// <summary>Object path from the file's roots, for messages.</summary>
    public string Path { get; } = path;

    /// <summary>Set for a template instance: the template's tree is built first, then this node's values apply to its root.</summary>
    public FilePlan? Template { get; set; }

    public bool? Active { get; set; }

    public int? Layer { get; set; }

    public string? Tag { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentPlan> Components { get; } = [];

    public List<NodePlan> Children { get; } = [];

    public List<OverridePlan> Overrides { get; } = [];
}

internal sealed class ComponentPlan(ComponentType type, string file, string objectPath)
{
    public ComponentType Type { get; } = type;

    public string File { get; } = file;

    public string ObjectPath { get; } = objectPath;

    public bool Enabled { get; set; } = true;

    public List<FieldAssignment> Fields { get; } = [];
}

/// <summary>Changes to one object (and optionally one component) inside a template instance; numbers are the instancing file's.</summary>
internal sealed class OverridePlan(int objectIndex, int componentIndex, string file, string objectPath)
{
    public int ObjectIndex { get; } = objectIndex;

    /// <summary>-1 when the override only touches the object.</summary>
    public int ComponentIndex { get; } = componentIndex;

    public string File { get; } = file;

    public string ObjectPath { get; } = objectPath;

    public bool? Active { get; set; }

    public bool? Enabled { get; set; }

    public List<FieldAssignment> Fields { get; } = [];
}

internal sealed record FieldAssignment(SettableMember Member, ValuePlan Value, string Label);

/// <summary>A converted value, produced once per build (fresh lists and objects every time).</summary>
internal abstract class ValuePlan
{
    /// <summary>True when the value is merged into the member's current value (plain objects, action lists).</summary>
    public virtual bool MergesIntoCurrent => false;

    public abstract object? Produce(ContentBuilder builder, FileBase fileBase, object? current);
}

internal sealed class ConstantValue(object? value) : ValuePlan
{
    public object? Value => value;

    public override object? Produce(ContentBuilder builder, FileBase fileBase, object? current) => value;
}

/// <summary>A registered converter's result for a reference type: converted again for every build.</summary>
internal sealed class ConvertedValue(Func<JsonElement, ConversionContext, object?> convert, JsonElement element, ConversionContext context) : ValuePlan
{
    public override object? Produce(ContentBuilder builder, FileBase fileBase, object? current) => convert(element, context);
}

internal sealed class ListValue(Type elementType, bool isArray, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(ContentBuilder builder, FileBase fileBase, object? current)
    {
        if (isArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++)
                array.SetValue(items[i].Produce(builder, fileBase, null), i);
            return array;
        }

        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (var item in items)
            list.Add(item.Produce(builder, fileBase, null));
        return list;
    }
}

/// <summary>A plain class or struct set field by field, into the current value when there is one.</summary>
internal sealed class ObjectValue(Type type, FieldAssignment[] fields) : ValuePlan
{
    public override bool MergesIntoCurrent => true;

    public override object? Produce(ContentBuilder builder, FileBase fileBase, object? current)
    {
        // A struct arrives boxed (a copy); fields are set on the box, which the caller assigns back.
        var target = current ?? Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var field in fields)
        {
            var inner = field.Value.MergesIntoCurrent ? field.Member.Get(target) : null;
            field.Member.Set(target, field.Value.Produce(builder, fileBase, inner));
        }

        return target;
    }
}

internal enum ReferenceKind
{
    GameObject,
    Transform,
    Component,
}

internal sealed class ReferenceValue(int objectIndex, int componentIndex, ReferenceKind kind) : ValuePlan
{
    public int ObjectIndex { get; } = objectIndex;

    public int ComponentIndex { get; } = componentIndex;

    public override object? Produce(ContentBuilder builder, FileBase fileBase, object? current) => kind switch
    {
        ReferenceKind.GameObject => builder.Objects[fileBase.Objects + ObjectIndex],
        ReferenceKind.Transform => builder.Objects[fileBase.Objects + ObjectIndex].Transform,
        _ => builder.Components[fileBase.Components + ComponentIndex],
    };
}

internal sealed record ActionCallPlan(int ComponentIndex, MethodInfo Method, object?[] Arguments);

internal sealed class ActionListValue(ActionCallPlan[] calls) : ValuePlan
{
    public override bool MergesIntoCurrent => true;

    public override object? Produce(ContentBuilder builder, FileBase fileBase, object? current)
    {
        var list = current as ActionList ?? new ActionList();
        list.Log ??= builder.Log;
        list.ClearCalls();
        foreach (var call in calls)
        {
            var target = builder.Components[fileBase.Components + call.ComponentIndex];
            if (target != null)
                list.AddCall(target, call.Method, call.Arguments);
        }

        return list;
    }
}

/// <summary>An object of a file as references and overrides see it.</summary>
internal sealed class SkeletonNode(string name, int objectIndex)
{
    public string Name { get; set; } = name;

    public int ObjectIndex { get; } = objectIndex;

    /// <summary>Part of a template that has problems of its own: paths that fail inside it are not reported again.</summary>
    public bool Broken { get; set; }

    public List<SkeletonComponent> Components { get; } = [];

    public List<SkeletonNode> Children { get; } = [];

    /// <summary>A copy with every number shifted, for one instance of a template.</summary>
    public SkeletonNode Mount(int objectOffset, int componentOffset, bool broken)
    {
        var copy = new SkeletonNode(Name, ObjectIndex + objectOffset) { Broken = Broken || broken };
        foreach (var c in Components)
            copy.Components.Add(c with { Index = c.Index + componentOffset });
        foreach (var child in Children)
            copy.Children.Add(child.Mount(objectOffset, componentOffset, broken));
        return copy;
    }
}

internal readonly record struct SkeletonComponent(ComponentType Type, string? Id, int Index);
