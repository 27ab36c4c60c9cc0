/*
 * Maps types to instances and uses reflection to fill objects with them. Lookups start in this
 * container and move up the Parent chain, so a nearer binding hides one further up. Inject takes a
 * per-type plan, built on first use and shared by all containers, sets the marked members and then
 * calls the marked methods with resolved arguments. Bindings must therefore be in place before
 * Inject runs, since a required one that is absent throws.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Injection;

/// <summary>
/// A container of single instances by type. A scene's container falls back to the project container.
/// Bindings are exact types: bind an instance once per type you want it found by.
/// </summary>
public sealed class DiContainer
{
    /// <summary>
    /// Plans hold only reflection data about a type, not instances, which is why containers can
    /// share them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, InjectionPlan> Plans = new();
    private readonly Dictionary<Type, object> bindings = [];

    public DiContainer(DiContainer? parent = null, string name = "project")
    {
        Parent = parent;
        Name = name;
    }

    public DiContainer? Parent { get; }

    /// <summary>Name used in error messages: the scene name, or "project".</summary>
    public string Name { get; }

    public void Bind<T>(T instance)
        where T : class => Bind(typeof(T), instance);

    /// <summary>
    /// The instance must be assignable to the type. Binding the same type again replaces the
    /// earlier instance.
    /// </summary>
    public void Bind(Type type, object instance)
    {
        if (!type.IsInstanceOfType(instance))
            throw new ArgumentException($"{instance.GetType().Name} is not a {type.Name}.", nameof(instance));
        bindings[type] = instance;
    }

    /// <summary>Binds an instance under its own type and under each interface it implements.</summary>
    public void BindInterfacesAndSelf(object instance)
    {
        Bind(instance.GetType(), instance);
        // TryAdd leaves an interface that is already bound in this container with its earlier
        // instance, whereas the instance's own type is overwritten above.
        foreach (var i in instance.GetType().GetInterfaces())
            bindings.TryAdd(i, instance);
    }

    public bool HasBinding(Type type) => bindings.ContainsKey(type) || (Parent?.HasBinding(type) ?? false);

    public bool TryResolve(Type type, out object? instance)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            // The nearest container wins: a type bound both here and in the parent resolves to the
            // instance bound here.
            if (c.bindings.TryGetValue(type, out instance))
                return true;
        }

        instance = null;
        return false;
    }

    public T? TryResolve<T>()
        where T : class => TryResolve(typeof(T), out var value) ? (T?)value : null;

    public T Resolve<T>()
        where T : class => TryResolve<T>() ?? throw new InjectionException($"No binding for {typeof(T).Name} in container '{Name}'.");

    /// <summary>Fills the injected members of <paramref name="target"/>, then calls its injection methods.</summary>
    /// <exception cref="InjectionException">A required binding is missing; the message names the type, member and scene.</exception>
    public void Inject(object target)
    {
        // Keyed by the runtime type, so members declared in derived classes are included even when
        // the caller holds a base reference.
        var plan = Plans.GetOrAdd(target.GetType(), InjectionPlan.Build);
        foreach (var member in plan.Members)
        {
            if (TryResolve(member.Type, out var value))
            {
                member.Set(target, value);
                continue;
            }

            // An optional member is not assigned, so a value from its initializer survives. When a
            // required one throws, members set earlier keep their new values.
            if (!member.Optional)
                throw new InjectionException(
                    $"Missing binding: {target.GetType().Name}.{member.Name} needs a {member.Type.Name}, and scene '{Name}' has none.");
        }

        // Methods run once all members are set, so their bodies can rely on injected fields and
        // properties.
        foreach (var method in plan.Methods)
        {
            var parameters = method.GetParameters();
            var args = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
                if (TryResolve(p.ParameterType, out var value))
                {
                    args[i] = value;
                    continue;
                }

                // A parameter is optional through a C# default value or through the attribute's
                // Optional flag. With a default, that value is passed; with only the flag, null
                // is.
                var optional = p.HasDefaultValue || (p.GetCustomAttribute<InjectAttribute>()?.Optional ?? false);
                if (!optional)
                    throw new InjectionException(
                        $"Missing binding: {target.GetType().Name}.{method.Name}({p.Name}) needs a {p.ParameterType.Name}, and scene '{Name}' has none.");
                args[i] = p.HasDefaultValue ? p.DefaultValue : null;
            }

            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what the method throws, so the inner message is used to report
                // the actual cause.
                throw new InjectionException($"Injection method {target.GetType().Name}.{method.Name} failed: {e.InnerException.Message}");
            }
        }
    }

    /// <summary>Injects every component of an object tree, inactive ones included.</summary>
    public void InjectTree(GameObject root)
    {
        // A parent's components are injected before those of its children, depth first.
        foreach (var component in root.Components)
            Inject(component);
        // Indexing with a fresh ChildCount on each pass tolerates children being appended to this
        // object during injection, which enumerating the list would not.
        for (var i = 0; i < root.Transform.ChildCount; i++)
            InjectTree(root.Transform.GetChild(i).GameObject);
    }

    /// <summary>Builds a template under <paramref name="parent"/> (or as a scene root), injects it from this container, then sends its created and enable calls.</summary>
    public GameObject? Instantiate(Template template, Scene scene, Transform? parent = null) =>
        scene.Runtime.Instantiate(template, scene, parent, this);

    private sealed class InjectionPlan
    {
        public List<InjectedMember> Members { get; } = [];

        public List<MethodInfo> Methods { get; } = [];

        public static InjectionPlan Build(Type type)
        {
            var plan = new InjectionPlan();
            var chain = new List<Type>();
            // Inserting at the front puts base types first: for C deriving from B deriving from A
            // the chain is A, B, C, so A's injection methods come before C's.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                chain.Insert(0, t);
            // DeclaredOnly together with the walk over the chain reaches private members of base
            // types, which reflection on the derived type alone does not return.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                foreach (var field in t.GetFields(flags))
                {
                    var attribute = field.GetCustomAttribute<InjectAttribute>();
                    if (attribute != null)
                        plan.Members.Add(new InjectedMember(field.Name, field.FieldType, attribute.Optional, field.SetValue));
                }

                foreach (var property in t.GetProperties(flags))
                {
                    var attribute = property.GetCustomAttribute<InjectAttribute>();
                    // A marked property without a setter is skipped silently rather than reported.
                    if (attribute != null && property.CanWrite)
                        plan.Members.Add(new InjectedMember(property.Name, property.PropertyType, attribute.Optional, property.SetValue));
                }
            }

            foreach (var t in chain)
            {
                foreach (var method in t.GetMethods(flags))
                {
                    if (method.GetCustomAttribute<InjectAttribute>() != null)
                        plan.Methods.Add(method);
                }
            }

            return plan;
        }
    }

    private sealed record InjectedMember(string Name, Type Type, bool Optional, Action<object, object?> Set);
}
