/*
 * Turns the JSON of a scene, template or project file into the nodes, skeleton, counts and
 * problems of a FilePlan. Run creates a compiler for one file and ReadFile drives it; ReadNode
 * recurses through the objects and, at an instance, has the loader compile the template before
 * mounting its skeleton here. Two trees grow side by side: NodePlan carries the values read for an
 * object, SkeletonNode the names and numbers that path lookups walk. Field values and overrides
 * wait in queues until both trees are whole. Bad content goes to plan.Problems and reading carries
 * on, so a caller learns from that list whether the file is usable.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Reads one content file into a <see cref="FilePlan"/>, collecting every problem instead of stopping at the first.
/// Pass one reads the object tree (names, templates, component types, transforms) and numbers it; pass two reads
/// field values and overrides, whose references may point anywhere in the finished tree.
/// </summary>
internal sealed partial class FileCompiler
{
    /// <summary>
    /// Most objects one scene or template may build, its templates' objects included: templates that instance each
    /// other many times over would otherwise stall the load and the first physics step.
    /// </summary>
    public const int MaxObjects = 20000;

    /// <summary>
    /// These lists serve CheckKeys twice, as the test and as the text of its "expected one of"
    /// message. A new key has to be added here as well as where it is read, or files that use it
    /// are reported.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] ComponentKeys = ["type", "id", "enabled", "fields"];
    private static readonly string[] OverrideKeys = ["path", "component", "id", "enabled", "active", "fields"];

    private readonly ContentLoader loader;
    private readonly FilePlan plan;
    /// <summary>
    /// Paths of the templates being compiled, outermost first. It is handed on to EnsureCompiled
    /// and read here to spell out a cycle.
    /// </summary>
    private readonly List<string> templateStack;
    /// <summary>
    /// Templates whose problems are already copied into this plan, so a faulty template instanced
    /// ten times here lists its problems once.
    /// </summary>
    private readonly HashSet<ContentTemplate> reportedTemplates = [];
    /// <summary>
    /// JsonElement is a view into its parsed document, so that document must stay undisposed until
    /// ReadFile has emptied both queues.
    /// </summary>
    private readonly List<(ComponentPlan Plan, JsonElement Fields)> pendingFields = [];
    private readonly List<(NodePlan Node, SkeletonNode Skeleton, JsonElement Overrides)> pendingOverrides = [];
    /// <summary>
    /// Both the running total and the number the next object gets, so it may only move together
    /// with the skeleton node that takes the number. componentCount works the same way for
    /// components.
    /// </summary>
    private int objectCount;
    private int componentCount;

    private FileCompiler(ContentLoader loader, FilePlan plan, List<string> templateStack)
    {
        this.loader = loader;
        this.plan = plan;
        this.templateStack = templateStack;
    }

    /// <summary>Template handles named by fields (not instances); the loader reads them once this file is done.</summary>
    public List<(ContentTemplate Template, string ObjectPath, string Member)> FieldTemplates { get; } = [];

    private string File => plan.File;

    private ContentProject Project => loader.Project;

    /// <summary>
    /// The constructor is private, so this is the way in from outside. The result lies in the plan
    /// passed in; the compiler is returned so that the caller can still read FieldTemplates.
    /// </summary>
    public static FileCompiler Run(ContentLoader loader, FilePlan plan, JsonElement root, List<string> templateStack)
    {
        var compiler = new FileCompiler(loader, plan, templateStack);
        compiler.ReadFile(root);
        return compiler;
    }

    private void ReadFile(JsonElement root)
    {
        // Leaves the plan without roots and with its counts unset, since there is nothing further
        // to check.
        if (root.ValueKind != JsonValueKind.Object)
        {
            Problem("", "", $"expected a JSON object at the top, got {ConversionContext.Describe(root)}");
            return;
        }

        switch (plan.Kind)
        {
            case FileKind.Template:
                CheckKeys(root, "", "", ["root"]);
                // Without a root the plan's Roots stays empty, which is what ReadInstanceTemplate
                // tests before it lets another file instance this template.
                if (!root.TryGetProperty("root", out var templateRoot))
                {
                    Problem("", "", "a template needs a \"root\" object");
                    return;
                }

                // The pattern fails on a null result, so Roots and Skeleton gain an entry together
                // or not at all. ReadNode relies on that when it takes index 0 of both.
                if (ReadNode(templateRoot, "", "root") is var (node, skeleton))
                {
                    plan.Roots.Add(node);
                    plan.Skeleton.Add(skeleton);
                }

                break;
            case FileKind.Scene:
                CheckKeys(root, "", "", ["objects"]);
                if (root.TryGetProperty("objects", out var objects))
                    ReadNodes(objects, "", "objects", plan.Roots, plan.Skeleton);
                break;
            case FileKind.Project:
                // The other keys (layers, settings, ignoreCollisions) are read and checked with the project header.
                if (root.TryGetProperty("objects", out var projectObjects))
                    ReadNodes(projectObjects, "", "objects", plan.Roots, plan.Skeleton);
                break;
        }

        // Files that instance this template advance their own counters by these totals, so they
        // must cover the complete tree, nested templates included.
        plan.ObjectCount = objectCount;
        plan.ComponentCount = componentCount;
        // ReadNode tests the limit only when it mounts a template; plain objects are counted
        // unchecked and caught here. Exactly 20000 passes, 20001 is a problem.
        if (objectCount > MaxObjects)
            Problem("", "", $"the file builds {objectCount} objects, more than the {MaxObjects} a scene or template may have");

        // This has to follow the whole tree: a root joins plan.Skeleton only after its subtree is
        // read, so an earlier lookup would miss objects further down the file.
        foreach (var (component, fields) in pendingFields)
            ReadFields(component.Type.Type, fields, component.ObjectPath, component.Type.Name, component.Fields);
        foreach (var (node, skeleton, overrides) in pendingOverrides)
            ReadOverrides(node, skeleton, overrides);
    }

    // ---- pass one: the object tree ----

    private void ReadNodes(JsonElement list, string parentPath, string key, List<NodePlan> nodes, List<SkeletonNode> skeletons)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Problem(parentPath, key, $"expected a list of objects, got {ConversionContext.Describe(list)}");
            return;
        }

        // Counts skipped items too, so a label such as children[2] names the third entry in the
        // JSON even when an earlier one was rejected.
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (ReadNode(item, parentPath, $"{key}[{i}]") is var (node, skeleton))
            {
                nodes.Add(node);
                skeletons.Add(skeleton);
            }

            i++;
        }
    }

    /// <summary>
    /// Returns null only for an element that isn't a JSON object. Other mistakes are recorded and
    /// still give a node, so that its components and children get checked. An object takes its
    /// number before its children do, which numbers the tree parent first.
    /// </summary>
    private (NodePlan Node, SkeletonNode Skeleton)? ReadNode(JsonElement element, string parentPath, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Problem(parentPath, where, $"expected an object, got {ConversionContext.Describe(element)}");
            return null;
        }

        var isInstance = element.TryGetProperty("template", out var templateElement);
        string? name = null;
        if (element.TryGetProperty("name", out var nameElement))
        {
            // An empty or non-string name leaves name null, and the fallbacks below supply one. A
            // plain object then goes by its position, as in "Car/children[2]", so later messages
            // can still point at it.
            if (nameElement.ValueKind == JsonValueKind.String && nameElement.GetString()!.Length > 0)
                name = nameElement.GetString()!;
            else
                Problem(Join(parentPath, where), "name", $"expected a non-empty string, got {ConversionContext.Describe(nameElement)}");
        }
        else if (!isInstance)
        {
            Problem(Join(parentPath, where), "", "an object needs a \"name\"");
        }

        NodePlan node;
        SkeletonNode skeleton;
        string path;
        if (isInstance)
        {
            // The template's root name isn't known until it is compiled, so problems found in this
            // call name an unnamed instance by its position.
            var template = ReadInstanceTemplate(templateElement, Join(parentPath, name ?? where));
            // Roots[0] exists here because ReadInstanceTemplate returns null for a template whose
            // plan has no roots.
            name ??= template?.Plan?.Roots[0].Name ?? where;
            path = Join(parentPath, name);
            // Tested before mounting, so an oversized tree is not mounted first and rejected
            // later. The cast to long keeps the sum of two ints from overflowing. With 19990
            // objects so far, a template of 10 still fits and one of 11 doesn't.
            if (template?.Plan is { } oversized && (long)objectCount + oversized.ObjectCount > MaxObjects)
            {
                Problem(path, "template", $"the file would build more than the {MaxObjects} objects a scene or template may have");
                // The placeholder uses up one number, and Broken makes lookups beneath it quiet,
                // so overrides aimed at the missing objects add no further problems.
                skeleton = new SkeletonNode(name, objectCount++) { Broken = true };
                node = new NodePlan(name, path);
            }
            else if (template?.Plan is { } templatePlan)
            {
                var broken = templatePlan.Problems.Count > 0;
                // A template numbers its own objects and components from 0, so the current counts
                // are passed as offsets. With objectCount at 3, a template of 5 objects takes 3 to
                // 7 and the next object in this file gets 8. The counters must move on only after
                // this call.
                skeleton = templatePlan.Skeleton[0].Mount(objectCount, componentCount, broken);
                // Paths in this file go by the instance's name, which may differ from the template
                // root's.
                skeleton.Name = name;
                objectCount += templatePlan.ObjectCount;
                componentCount += templatePlan.ComponentCount;
                node = new NodePlan(name, path) { Template = templatePlan };
            }
            else
            {
                // Keep the numbering going so the rest of the file can still be checked.
                skeleton = new SkeletonNode(name, objectCount++) { Broken = true };
                node = new NodePlan(name, path);
            }

            CheckKeys(element, path, "", InstanceKeys);
        }
        else
        {
            name ??= where;
            path = Join(parentPath, name);
            skeleton = new SkeletonNode(name, objectCount++);
            node = new NodePlan(name, path);
            // Passing "overrides" as reported elsewhere keeps it from also being called an unknown
            // key, as the next lines give the more exact message.
            CheckKeys(element, path, "", ObjectKeys, "overrides");
            if (element.TryGetProperty("overrides", out _))
                Problem(path, "overrides", "overrides need a \"template\"");
        }

        ReadObjectValues(element, node, path);

        if (element.TryGetProperty("components", out var components))
            ReadComponents(components, node, skeleton, path);
        if (element.TryGetProperty("children", out var children))
            ReadNodes(children, path, "children", node.Children, skeleton.Children);
        // Queued after the children are read, so overrides of nested instances are processed
        // before those of the instance around them.
        if (isInstance && element.TryGetProperty("overrides", out var overrides))
            pendingOverrides.Add((node, skeleton, overrides));

        return (node, skeleton);
    }

    /// <summary>
    /// A null result makes ReadNode put a broken placeholder in the tree. A template that has
    /// problems but also a root is still returned, so that overrides and child paths can be checked
    /// against its objects.
    /// </summary>
    private ContentTemplate? ReadInstanceTemplate(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.String)
        {
            Problem(path, "template", $"expected a template path, got {ConversionContext.Describe(element)}");
            return null;
        }

        var templatePath = element.GetString()!;
        var template = loader.FindTemplate(templatePath, out var error);
        if (template == null)
        {
            Problem(path, "template", error);
            return null;
        }

        // Must come before EnsureCompiled, because a template that is still compiling has no
        // finished plan to mount.
        if (template.IsCompiling)
        {
            // Drops the templates that merely lead into the loop. With A, B, C on the stack and C
            // instancing B, the message reads "B -> C -> B". Should the path not be on the stack,
            // IndexOf gives -1 and the whole stack is shown.
            var start = templateStack.IndexOf(template.Path);
            var cycle = string.Join(" -> ", templateStack.Skip(Math.Max(0, start))) + " -> " + template.Path;
            Problem(path, "template", $"template cycle: {cycle}");
            return null;
        }

        loader.EnsureCompiled(template, templateStack);
        var templatePlan = template.Plan!;
        if (templatePlan.Roots.Count == 0)
        {
            // Copied first, so the causes stand ahead of the message that the template can't be
            // used.
            IncludeTemplateProblems(template);
            Problem(path, "template", $"template {ContentPaths.Quote(templatePath)} can't be used: it has problems");
            return null;
        }

        if (templatePlan.Problems.Count > 0)
        {
            IncludeTemplateProblems(template);
            Problem(path, "template", $"template {ContentPaths.Quote(templatePath)} can't be used: it has problems");
        }

        return template;
    }

    /// <summary>
    /// One level of copying is enough: the template's own plan already took in the problems of the
    /// templates it instances.
    /// </summary>
    private void IncludeTemplateProblems(ContentTemplate template)
    {
        if (reportedTemplates.Add(template))
            plan.Problems.AddRange(template.Plan!.Problems);
    }

    /// <summary>
    /// Sets only the values present in the file. Other keys fall through the switch without a word,
    /// since CheckKeys has already looked at them.
    /// </summary>
    private void ReadObjectValues(JsonElement element, NodePlan node, string path)
    {
        var context = new ConversionContext(File, typeof(object), Project, loader.Assets);
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            // The try sits inside the loop, so a bad position is reported and the layer or tag
            // after it is still read.
            try
            {
                switch (property.Name)
                {
                    case "active":
                        node.Active = context.ReadBool(value);
                        break;
                    case "layer":
                        node.Layer = context.ReadLayer(value);
                        break;
                    case "tag":
                        node.Tag = context.ReadString(value);
                        break;
                    case "position":
                        node.Position = ReadVector3(context, value);
                        break;
                    case "rotation":
                        node.Rotation = VectorMath.Euler(ReadVector3(context, value));
                        break;
                    case "scale":
                        // A single number scales evenly: 2 becomes (2, 2, 2), while a list gives
                        // the axes separately.
                        var scale = value.ValueKind == JsonValueKind.Number
                            ? new System.Numerics.Vector3(context.ReadFloat(value))
                            : ReadVector3(context, value);
                        // One axis at zero is enough to refuse the value, as in [1, 0, 1]. The
                        // exception is caught below, so node.Scale isn't assigned.
                        if (scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f)
                            throw context.Expected("a scale above 0 on every axis", value);
                        node.Scale = scale;
                        break;
                }
            }
            catch (ContentValueException e)
            {
                Problem(path, property.Name, e.Message);
            }
        }
    }

    private void ReadComponents(JsonElement list, NodePlan node, SkeletonNode skeleton, string path)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Problem(path, "components", $"expected a list of components, got {ConversionContext.Describe(list)}");
            return;
        }

        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Incremented before any continue, so the label matches the position in the JSON list.
            var where = $"components[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                Problem(path, where, $"expected a component object, got {ConversionContext.Describe(item)}");
                continue;
            }

            if (!item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                Problem(path, where, "a component needs a \"type\" naming a registered component");
                continue;
            }

            var typeName = typeElement.GetString()!;
            // An unknown type ends the work on this entry: without the type its fields can't be
            // checked, and it takes no component number.
            if (!loader.Registry.TryGet(typeName, out var type))
            {
                Problem(path, where, $"unknown component type {ContentPaths.Quote(typeName)}");
                continue;
            }

            CheckKeys(item, path, type.Name, ComponentKeys);
            var component = new ComponentPlan(type, File, path);
            string? id = null;
            var context = new ConversionContext(File, typeof(object), Project, loader.Assets);
            // A bad "enabled" or "id" is reported, but the component still gets its number and its
            // fields are still queued.
            try
            {
                if (item.TryGetProperty("enabled", out var enabled))
                    component.Enabled = context.ReadBool(enabled);
                if (item.TryGetProperty("id", out var idElement))
                    id = context.ReadString(idElement);
            }
            catch (ContentValueException e)
            {
                Problem(path, type.Name, e.Message);
            }

            // Ids are compared across the object's components whatever their type; components
            // without an id may repeat freely.
            if (id != null)
            {
                foreach (var other in skeleton.Components)
                {
                    if (other.Id == id)
                        Problem(path, type.Name, $"component id {ContentPaths.Quote(id)} is used twice on this object");
                }
            }

            // The number is taken in the same step as the skeleton entry is added, because
            // overrides later address the component by this Index.
            skeleton.Components.Add(new SkeletonComponent(type, id, componentCount++));
            node.Components.Add(component);
            if (item.TryGetProperty("fields", out var fields))
                pendingFields.Add((component, fields));
        }
    }

    // ---- pass two: overrides ----

    private void ReadOverrides(NodePlan node, SkeletonNode instance, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Problem(node.Path, "overrides", $"expected a list of overrides, got {ConversionContext.Describe(list)}");
            return;
        }

        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var label = $"overrides[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                Problem(node.Path, label, $"expected an override object, got {ConversionContext.Describe(item)}");
                continue;
            }

            CheckKeys(item, node.Path, label, OverrideKeys);
            var context = new ConversionContext(File, typeof(object), Project, loader.Assets);
            try
            {
                // A missing path means the instance's own root, the same as "".
                var relative = item.TryGetProperty("path", out var pathElement) ? context.ReadString(pathElement) : "";
                var target = FindRelative(instance, relative, out var quiet);
                if (target == null)
                {
                    // A quiet failure lies in a template whose problems are already reported, so
                    // the missing object is probably a result of those and gets no message of its
                    // own.
                    if (!quiet)
                        Problem(node.Path, label, $"no object at {ContentPaths.Quote(relative)} in this instance");
                    continue;
                }

                var objectPath = relative.Length == 0 ? node.Path : node.Path + "/" + relative;
                SkeletonComponent? component = null;
                if (item.TryGetProperty("component", out var componentElement))
                {
                    var typeName = context.ReadString(componentElement);
                    if (!loader.Registry.TryGet(typeName, out var type))
                        throw context.Error($"unknown component type {ContentPaths.Quote(typeName)}");
                    var id = item.TryGetProperty("id", out var idElement) ? context.ReadString(idElement) : null;
                    // The name may be that of a base type, and without an id the first match on
                    // the object is taken.
                    component = FindComponent(target, type.Type, id)
                        ?? throw context.Error($"{ContentPaths.Quote(objectPath)} has no {typeName} component{(id != null ? $" with id {ContentPaths.Quote(id)}" : "")}");
                }
                else if (item.TryGetProperty("fields", out _) || item.TryGetProperty("enabled", out _) || item.TryGetProperty("id", out _))
                {
                    throw context.Error("\"fields\", \"enabled\" and \"id\" need a \"component\"");
                }

                // Index -1 marks an override of the object itself, with no component chosen.
                var result = new OverridePlan(target.ObjectIndex, component?.Index ?? -1, File, objectPath);
                if (item.TryGetProperty("active", out var active))
                    result.Active = context.ReadBool(active);
                if (item.TryGetProperty("enabled", out var enabled))
                    result.Enabled = context.ReadBool(enabled);
                if (component is { } c && item.TryGetProperty("fields", out var fields))
                    ReadFields(c.Type.Type, fields, objectPath, c.Type.Name, result.Fields);
                // Added last, so an override that throws part way is left out entirely rather than
                // half applied.
                node.Overrides.Add(result);
            }
            catch (ContentValueException e)
            {
                Problem(node.Path, label, e.Message);
            }
        }
    }

    // ---- references by path ----

    /// <summary>
    /// The object at <paramref name="path"/>: from the file's roots, or inside a template from its root ("" is the root).
    /// <paramref name="quiet"/> is set when the path fails inside a template that has problems of its own.
    /// </summary>
    private SkeletonNode? FindPath(string path, out bool quiet)
    {
        quiet = false;
        // In a template the path starts below the root and leaves out its name: "Arm/Hand" means
        // the root's child Arm. In a scene or project it starts with the name of a root object.
        if (plan.Kind == FileKind.Template)
            return plan.Skeleton.Count == 0 ? null : FindRelative(plan.Skeleton[0], path, out quiet);
        if (path.Length == 0)
            return null;
        var parts = path.Split('/');
        // An empty part, as in "A//B", "/A" or "A/", makes the path invalid instead of being
        // skipped.
        return Array.IndexOf(parts, "") >= 0 ? null : Find(plan.Skeleton, parts, 0, ref quiet);
    }

    private static SkeletonNode? FindRelative(SkeletonNode start, string path, out bool quiet)
    {
        // Starts from the instance itself, so a lookup that fails right under a broken one counts
        // as quiet too.
        quiet = start.Broken;
        if (path.Length == 0)
            return start;
        var parts = path.Split('/');
        return Array.IndexOf(parts, "") >= 0 ? null : Find(start.Children, parts, 0, ref quiet);
    }

    // Depth first, so the first object in file order that matches the whole path wins.
    private static SkeletonNode? Find(List<SkeletonNode> nodes, string[] parts, int index, ref bool quiet)
    {
        // Siblings may share a name, so a dead end goes on to the next match: for "A/B" with two
        // objects named A, the second is tried when the first has no B. Names compare exactly,
        // case included.
        foreach (var node in nodes)
        {
            if (node.Name != parts[index])
                continue;
            // Stays set even after a branch is given up, since the object sought might have been
            // in the broken one. It can also be true on success, so callers should read it only
            // when the result is null.
            quiet |= node.Broken;
            if (index == parts.Length - 1)
                return node;
            var found = Find(node.Children, parts, index + 1, ref quiet);
            if (found != null)
                return found;
        }

        return null;
    }

    private static SkeletonComponent? FindComponent(SkeletonNode node, Type type, string? id)
    {
        foreach (var component in node.Components)
        {
            if (type.IsAssignableFrom(component.Type.Type) && (id == null || component.Id == id))
                return component;
        }

        return null;
    }

    // ---- helpers ----

    private static System.Numerics.Vector3 ReadVector3(ConversionContext context, JsonElement element)
    {
        var v = context.ReadNumbers(element, 3);
        return new System.Numerics.Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// The element must be a JSON object, because EnumerateObject throws on other kinds; callers
    /// check that first. Comparison is case-sensitive, so "Name" is unknown where "name" is
    /// allowed. A repeated key is reported from its second appearance on, as given twice rather
    /// than as unknown.
    /// </summary>
    private void CheckKeys(JsonElement element, string path, string member, string[] allowed, string? reportedElsewhere = null)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
                Problem(path, member, $"key {ContentPaths.Quote(property.Name)} is given twice");
            else if (Array.IndexOf(allowed, property.Name) < 0 && property.Name != reportedElsewhere)
                Problem(path, member, $"unknown key {ContentPaths.Quote(property.Name)} (expected one of {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Top-level objects get their bare name without a leading slash, which matches the form
    /// FindPath accepts in a scene.
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private void Problem(string objectPath, string member, string message) =>
        plan.Problems.Add(new ContentProblem(File, objectPath, member, message));
}
