/*
 * Turns the JSON values of a content file into plans that can be applied when objects are built,
 * choosing the reading by the declared type of the member. ReadFields walks an object's properties
 * and calls ReadValue for each; ReadValueCore picks the case and calls back into these for lists
 * and nested objects. Readers throw ContentValueException, and ReadValue or ReadActionList turns
 * it into a problem with its object path and label, so reading goes on after a bad value. A null
 * plan means the value is dropped, while a JSON null that is allowed becomes a ConstantValue
 * holding null.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

internal sealed partial class FileCompiler
{
    /// <summary>
    /// Open generic interfaces that are read as lists. They are compared with a type's generic
    /// definition, so IList&lt;int&gt; matches through IList&lt;&gt;. An interface missing here is
    /// taken for a component reference by IsReferenceType.
    /// </summary>
    private static readonly Type[] ListInterfaces = [typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>)];

    // ---- fields ----

    private void ReadFields(Type type, JsonElement fields, string objectPath, string owner, List<FieldAssignment> into)
    {
        // ReadObject tests the kind before it calls this method, so this message can only arise
        // for its other callers.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Problem(objectPath, owner, $"\"fields\" must be an object, got {ConversionContext.Describe(fields)}");
            return;
        }

        // EnumerateObject also yields repeated names, so they are tracked here. The first value is
        // kept and each later one is reported; names that differ only in case count as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            var label = $"{owner}.{property.Name}";
            if (!seen.Add(property.Name))
            {
                Problem(objectPath, label, "given twice");
                continue;
            }

            if (!SettableMember.TryFind(type, property.Name, out var member))
            {
                Problem(objectPath, label, SettableMember.WhyNot(type, property.Name));
                continue;
            }

            // Null means there is nothing to assign, and the reason has been dealt with further
            // down, so no second problem is added here.
            var value = ReadValue(property.Value, member.Type, objectPath, label, member.IsLayerMask);
            // The limit is tested after conversion, on the value the member would get. With a
            // minimum of 0, the vector [1, -2, 3] is reported as "must be at least 0, got -2" and
            // is not assigned.
            if (value != null && member.MinValue is { } min && BelowMinimum(value, min) is { } below)
            {
                Problem(objectPath, label, string.Create(CultureInfo.InvariantCulture, $"must be at least {min}, got {below}"));
                continue;
            }

            if (value != null)
                into.Add(new FieldAssignment(member, value, label));
        }
    }

    /// <summary>Converts a value for a member of <paramref name="type"/>; null when a problem was reported.</summary>
    private ValuePlan? ReadValue(JsonElement element, Type type, string objectPath, string label, bool layerMask = false)
    {
        // The exception ends the reading of this one value only; the caller goes on with the next
        // field or list item, so one pass can report several problems.
        try
        {
            return ReadValueCore(element, type, objectPath, label, layerMask);
        }
        catch (ContentValueException e)
        {
            Problem(objectPath, label, e.Message);
            return null;
        }
    }

    /// <summary>
    /// The first matching case wins, so the order counts. Registered converters come before the
    /// built-in readings, null is settled before cases that expect content, and templates come
    /// before the general "asset" object because they accept that form too. Lists come before
    /// references, since a reference field may be of an interface type. Plain objects are the last
    /// resort.
    /// </summary>
    private ValuePlan? ReadValueCore(JsonElement element, Type type, string objectPath, string label, bool layerMask)
    {
        var context = new ConversionContext(File, type, Project, loader.Assets);
        // A layer mask held in a plain int accepts layer names, so it must be caught before the
        // number case. The flag is passed on for int? but not for list items, which are read as
        // ordinary numbers.
        if (layerMask && type == typeof(int))
            return new ConstantValue(context.ReadLayerMask(element));

        if (loader.Registry.TryGetConverter(type, out var convert))
        {
            // The converter runs now in both cases, so bad input is reported while compiling. For
            // a reference type the result is discarded, and the plan keeps the converter with a
            // clone of the JSON, which stays valid after the document is disposed; one shared
            // object is thus not stored as a constant.
            var converted = RunConverter(convert, element, context);
            return type.IsValueType ? new ConstantValue(converted) : new ConvertedValue(convert, element.Clone(), context);
        }

        // An int? given null becomes a plan holding null, and given 5 is read again as int. The
        // second pass makes a new context, so messages name the underlying type, and a converter
        // registered for that type is found as well.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return element.ValueKind == JsonValueKind.Null ? new ConstantValue(null) : ReadValueCore(element, underlying, objectPath, label, layerMask);

        // From here on the element is not null. Strings, lists, references and other class types
        // accept null as a value to assign; a value type refuses it.
        if (element.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw context.Expected($"a {Describe(type)}", element) : new ConstantValue(null);

        if (type == typeof(string))
            return new ConstantValue(context.ReadString(element));
        if (type == typeof(bool))
            return new ConstantValue(context.ReadBool(element));
        if (IsNumber(type))
            return new ConstantValue(ReadNumber(context, element, type));
        if (type.IsEnum)
            return new ConstantValue(ReadEnum(context, element, type));
        if (type == typeof(Vector2))
        {
            var v = context.ReadNumbers(element, 2);
            return new ConstantValue(new Vector2(v[0], v[1]));
        }

        if (type == typeof(Vector3))
            return new ConstantValue(ReadVector3(context, element));
        if (type == typeof(Vector4))
        {
            // A Vector4 also takes a colour string: "#FF8000" gives (1, 0.502, 0, 1), as 0x80 is
            // 128 of 255 and the missing alpha counts as FF.
            if (element.ValueKind == JsonValueKind.String)
                return new ConstantValue(context.ReadColor(element));
            var v = context.ReadNumbers(element, 4);
            return new ConstantValue(new Vector4(v[0], v[1], v[2], v[3]));
        }

        if (type == typeof(Quaternion))
            return new ConstantValue(ReadQuaternion(context, element));
        if (AssetRegistry.IsTemplateType(type))
            return ReadTemplate(context, element, objectPath, label);
        if (type == typeof(ActionList))
            return ReadActionList(element, objectPath, label);
        // For the types that remain, an object with an "asset" key is always read as an asset,
        // before lists, references or plain fields are considered.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("asset", out var assetPath))
            return ReadAsset(context, element, assetPath, type, objectPath, label);
        if (ListElementType(type, out var isArray) is { } elementType)
            return ReadList(context, element, elementType, isArray, objectPath, label);
        if (IsReferenceType(type))
            return ReadReference(context, element, type, objectPath, label);
        if (IsPlainType(type))
            return ReadObject(context, element, type, objectPath, label);
        throw context.Error($"fields of type {Describe(type)} can't be set from content");
    }

    /// <summary>
    /// Lets a converter use JsonElement's own getters, which throw InvalidOperationException or
    /// FormatException on unfit input. Those and the other listed types become a
    /// ContentValueException with the value and target type in its text, so they end up as a
    /// problem of the field. Exceptions of other types are not caught here.
    /// </summary>
    private static object? RunConverter(Func<JsonElement, ConversionContext, object?> convert, JsonElement element, ConversionContext context)
    {
        try
        {
            return convert(element, context);
        }
        catch (ContentValueException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException or KeyNotFoundException)
        {
            throw context.Error($"couldn't convert {ConversionContext.Describe(element)} to {Describe(context.TargetType)}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads each item through ReadValue, so several bad items are reported in one pass, each with
    /// its index, such as "[2]" after the list's label. One failed item drops the whole list,
    /// because leaving it out would shift the items behind it.
    /// </summary>
    private ValuePlan? ReadList(ConversionContext context, JsonElement element, Type elementType, bool isArray, string objectPath, string label)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw context.Expected($"a list of {Describe(elementType)}", element);
        var items = new ValuePlan[element.GetArrayLength()];
        var ok = true;
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            var value = ReadValue(item, elementType, objectPath, $"{label}[{i}]");
            ok &= value != null;
            // A failed item leaves a null in the array, which is harmless because the array is
            // used only when ok is still true.
            items[i++] = value!;
        }

        return ok ? new ListValue(elementType, isArray, items) : null;
    }

    /// <summary>
    /// Fills a class or struct from nested fields, with labels that grow by one name per level.
    /// </summary>
    private ValuePlan? ReadObject(ConversionContext context, JsonElement element, Type type, string objectPath, string label)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw context.Expected($"an object of {Describe(type)} fields", element);
        var fields = new List<FieldAssignment>();
        // ReadFields returns no result, so success is judged by whether the count of problems has
        // grown. Any new problem inside drops the whole object rather than giving one that is
        // partly filled.
        var before = plan.Problems.Count;
        ReadFields(type, element, objectPath, label, fields);
        return plan.Problems.Count == before ? new ObjectValue(type, [.. fields]) : null;
    }

    /// <summary>
    /// Accepts a path string or { "asset": path }. The plan holds the template itself, not an
    /// instance built from it.
    /// </summary>
    private ValuePlan ReadTemplate(ConversionContext context, JsonElement element, string objectPath, string label)
    {
        string path;
        if (element.ValueKind == JsonValueKind.String)
            path = element.GetString()!;
        else if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String)
            path = asset.GetString()!;
        else
            throw context.Expected("a template path \"templates/Name.json\"", element);
        var template = loader.FindTemplate(path, out var error) ?? throw context.Error(error);
        // Noted with its object path and label, so that what concerns the template can later be
        // traced to the field that uses it.
        FieldTemplates.Add((template, objectPath, label));
        return new ConstantValue(template);
    }

    private ValuePlan ReadAsset(ConversionContext context, JsonElement element, JsonElement pathElement, Type type, string objectPath, string label)
    {
        CheckKeys(element, objectPath, label, ["asset"]);
        var path = context.ReadString(pathElement);
        // Asked first so that a type without a loader gets its own message, whatever the path
        // says.
        if (!loader.Assets.CanLoad(type))
            throw context.Error($"no asset loader for {Describe(type)}");
        // The asset is loaded while compiling, so a failed load becomes a problem of this field
        // instead of an error during a build.
        return loader.Assets.TryLoad(type, path, out var asset, out var error) ? new ConstantValue(asset) : throw context.Error(error);
    }

    // ---- references ----

    private ReferenceValue? ReadReference(ConversionContext context, JsonElement element, Type type, string objectPath, string label)
    {
        // Resolves { "ref": path } to indexes, not to a live object, since the objects don't exist
        // while the file is compiled. The plan can therefore serve many builds.
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("ref", out var refElement))
            throw context.Expected("{ \"ref\": \"Path/To/Object\" }", element);
        CheckKeys(element, objectPath, label, ["ref", "component", "id"]);
        var path = context.ReadString(refElement);
        var node = FindPath(path, out var quiet);
        // When FindPath sets quiet, the reference is dropped without a message of its own;
        // otherwise the missing path is reported.
        if (node == null)
            return quiet ? null : throw context.Error($"no object at {ContentPaths.Quote(path)}");
        var componentName = element.TryGetProperty("component", out var c) ? context.ReadString(c) : null;
        var id = element.TryGetProperty("id", out var i) ? context.ReadString(i) : null;

        if (type == typeof(GameObject))
        {
            // The component index is -1 because the reference is to the object itself.
            return componentName == null && id == null
                ? new ReferenceValue(node.ObjectIndex, -1, ReferenceKind.GameObject)
                : throw context.Error("a GameObject field takes { \"ref\": path } without \"component\"");
        }

        // Transforms have a reference kind of their own and no component index, so they are
        // settled before the component search. Naming "Transform" is allowed but not needed.
        if (type == typeof(Transform))
        {
            return componentName is null or "Transform"
                ? new ReferenceValue(node.ObjectIndex, -1, ReferenceKind.Transform)
                : throw context.Error($"a Transform field can't hold a {componentName}");
        }

        if (componentName == "Transform")
            throw context.Error($"a {Describe(type)} field can't hold a Transform");

        var component = FindReferencedComponent(context, node, path, componentName, id, type);
        return new ReferenceValue(node.ObjectIndex, component.Index, ReferenceKind.Component);
    }

    /// <summary>
    /// Finds the target in one of two ways: by the field's type when no component is named, or by
    /// the named type, whose match must then fit the field. An id narrows either search and is
    /// added to the message when nothing is found.
    /// </summary>
    private SkeletonComponent FindReferencedComponent(ConversionContext context, SkeletonNode node, string path, string? componentName, string? id, Type fieldType)
    {
        var withId = id != null ? $" with id {ContentPaths.Quote(id)}" : "";
        if (componentName == null)
        {
            return FindComponent(node, fieldType, id)
                ?? throw context.Error($"{ContentPaths.Quote(path)} has no component that is a {Describe(fieldType)}{withId}");
        }

        if (!loader.Registry.TryGet(componentName, out var named))
            throw context.Error($"unknown component type {ContentPaths.Quote(componentName)}");
        var found = FindComponent(node, named.Type, id)
            ?? throw context.Error($"{ContentPaths.Quote(path)} has no {componentName} component{withId}");
        // Tests the type of the component that was found, not the name that was asked for.
        return fieldType.IsAssignableFrom(found.Type.Type)
            ? found
            : throw context.Error($"a {found.Type.Name} is not a {Describe(fieldType)}");
    }

    // ---- action lists ----

    private ActionListValue? ReadActionList(JsonElement element, string objectPath, string label)
    {
        var context = new ConversionContext(File, typeof(ActionList), Project, loader.Assets);
        if (element.ValueKind != JsonValueKind.Array)
            throw context.Expected("a list of { \"target\": ..., \"method\": ... }", element);
        var calls = new List<ActionCallPlan>();
        var ok = true;
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // The index moves on before the call is read, so a failing item doesn't change the
            // labels of those after it.
            var itemLabel = $"{label}[{i++}]";
            try
            {
                var call = ReadActionCall(context, item, objectPath, itemLabel);
                if (call != null)
                    calls.Add(call);
                else
                    ok = false;
            }
            catch (ContentValueException e)
            {
                // Caught per item, so the problem carries the label of the call and the remaining
                // calls are still checked. The list as a whole is then dropped, as in ReadList.
                Problem(objectPath, itemLabel, e.Message);
                ok = false;
            }
        }

        return ok ? new ActionListValue([.. calls]) : null;
    }

    /// <summary>
    /// Checks the shape of the call first, then finds the object, the component and last the
    /// method. Most faults are thrown to ReadActionList; null is returned only when FindPath asked
    /// for quiet.
    /// </summary>
    private ActionCallPlan? ReadActionCall(ConversionContext context, JsonElement item, string objectPath, string label)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw context.Expected("{ \"target\": { \"ref\": ..., \"component\": ... }, \"method\": ..., \"arg\": ... }", item);
        CheckKeys(item, objectPath, label, ["target", "method", "arg"]);
        if (!item.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.Object || !target.TryGetProperty("ref", out var refElement))
            throw context.Error("an action needs a \"target\": { \"ref\": \"Path\", \"component\": \"Type\" }");
        CheckKeys(target, objectPath, label + ".target", ["ref", "component", "id"]);
        if (!item.TryGetProperty("method", out var methodElement) || methodElement.ValueKind != JsonValueKind.String)
            throw context.Error("an action needs a \"method\" name");
        var methodName = methodElement.GetString()!;
        var path = context.ReadString(refElement);
        var node = FindPath(path, out var quiet);
        if (node == null)
            return quiet ? null : throw context.Error($"no object at {ContentPaths.Quote(path)}");
        var componentName = target.TryGetProperty("component", out var c) ? context.ReadString(c) : null;
        var id = target.TryGetProperty("id", out var i) ? context.ReadString(i) : null;
        if (componentName == "Transform")
            throw context.Error("an action's target must be a component of a registered type, not a Transform");

        SkeletonComponent component;
        if (componentName != null)
        {
            // With Component as the field type, the final type test places no further limit on
            // which component may be the target.
            component = FindReferencedComponent(context, node, path, componentName, id, typeof(Component));
        }
        else
        {
            // Without a type, the first component of the object that has such a method.
            SkeletonComponent? withMethod = null;
            foreach (var candidate in node.Components)
            {
                // Only the id and the method name decide here. Whether the argument fits is judged
                // afterwards by PickMethod, on the chosen component alone.
                if ((id == null || candidate.Id == id) && PublicMethods(candidate.Type.Type, methodName).Count > 0)
                {
                    withMethod = candidate;
                    break;
                }
            }

            component = withMethod ?? throw context.Error($"{ContentPaths.Quote(path)} has no component with a public method {ContentPaths.Quote(methodName)}");
        }

        // An "arg" of null counts as given, and as no plain argument type accepts null, it is
        // reported as a bad argument.
        var hasArg = item.TryGetProperty("arg", out var arg);
        var (method, arguments) = PickMethod(context, component.Type, methodName, hasArg, arg);
        return new ActionCallPlan(component.Index, method, arguments);
    }

    /// <summary>
    /// Tries the overloads in the order reflection lists them and takes the first that fits. With
    /// overloads for int and float, an argument of 1.5 fails as int and is taken as float. When
    /// none fits, the rest of the method only works out the most helpful message.
    /// </summary>
    private static (MethodInfo Method, object?[] Arguments) PickMethod(ConversionContext context, ComponentType owner, string name, bool hasArg, JsonElement arg)
    {
        var type = owner.Type;
        var methods = PublicMethods(type, name);
        if (methods.Count == 0)
        {
            // Walks up the base classes one at a time because reflection on a derived type doesn't
            // return the private methods of its bases. The search serves only to tell "not public"
            // from "not there".
            for (var t = type; t != null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == name)
                        throw context.Error($"{owner.Name}.{name} is not public; actions call public methods only");
                }
            }

            throw context.Error($"{owner.Name} has no public method {ContentPaths.Quote(name)}");
        }

        ContentValueException? conversion = null;
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            if (!hasArg)
            {
                if (parameters.Length == 0)
                    return (method, []);
                // An optional parameter is filled with its declared default, since an invoked
                // method needs a value for each parameter.
                if (parameters.Length == 1 && parameters[0].HasDefaultValue && IsPlainArgument(parameters[0].ParameterType))
                    return (method, [parameters[0].DefaultValue]);
                continue;
            }

            if (parameters.Length != 1 || !IsPlainArgument(parameters[0].ParameterType))
                continue;
            try
            {
                return (method, [ReadPlainArgument(context, arg, parameters[0].ParameterType)]);
            }
            catch (ContentValueException e)
            {
                // Only the first failure is kept, and it is reported only if no other overload
                // accepts the argument.
                conversion ??= e;
            }
        }

        if (conversion != null)
            throw context.Error($"{owner.Name}.{name} argument: {conversion.Message}");
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            if (parameters.Length > 1)
                throw context.Error($"{owner.Name}.{name} takes {parameters.Length} parameters; an action passes at most one");
        }

        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 1 && !IsPlainArgument(parameters[0].ParameterType))
                throw context.Error($"{owner.Name}.{name} takes a {Describe(parameters[0].ParameterType)}; actions pass only int, float, bool, string or enum arguments");
        }

        // What is left is certain by now. With an argument, the overloads all take no parameters,
        // as one with a plain parameter would have returned or set conversion. Without one, they
        // all have a single plain parameter that has no default.
        throw hasArg
            ? context.Error($"{owner.Name}.{name} takes no argument")
            : context.Error($"{owner.Name}.{name} needs an argument (\"arg\")");
    }

    /// <summary>Public instance methods of the component's own classes (not those every component or object has).</summary>
    private static List<MethodInfo> PublicMethods(Type type, string name)
    {
        var result = new List<MethodInfo>();
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // Special names are property and event accessors and operators, which an action can't
            // call by name. Generic methods are left out because nothing here supplies their type
            // arguments.
            if (method.Name != name || method.IsSpecialName || method.IsGenericMethodDefinition)
                continue;
            // The base definition is where a virtual method was first declared, so an override of
            // ToString still counts as object's and is skipped. Methods inherited from classes
            // between Component and the type are kept.
            var declaring = method.GetBaseDefinition().DeclaringType;
            if (declaring == typeof(Component) || declaring == typeof(object))
                continue;
            result.Add(method);
        }

        return result;
    }

    /// <summary>
    /// Must agree with ReadPlainArgument, which treats whatever it doesn't test for as an enum. A
    /// type added only here would reach ReadEnum, and Enum.GetNames would throw an
    /// ArgumentException.
    /// </summary>
    private static bool IsPlainArgument(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string) || type.IsEnum;

    private static object ReadPlainArgument(ConversionContext context, JsonElement element, Type type)
    {
        if (type == typeof(int))
            return context.ReadInt(element);
        if (type == typeof(float))
            return context.ReadFloat(element);
        if (type == typeof(bool))
            return context.ReadBool(element);
        if (type == typeof(string))
            return context.ReadString(element);
        return ReadEnum(context, element, type);
    }

    // ---- scalars ----

    /// <summary>The value (or vector component) below <paramref name="min"/>, as text; null when there is none.</summary>
    private static string? BelowMinimum(ValuePlan plan, double min)
    {
        // Only constants are compared, so null values, lists, nested objects and references pass
        // without a check.
        if (plan is not ConstantValue { Value: { } value })
            return null;
        static string? Check(double v, double min) => v < min ? v.ToString(CultureInfo.InvariantCulture) : null;
        // For a vector the smallest component decides, and it is the one shown in the message.
        return value switch
        {
            Vector2 v => Check(Math.Min(v.X, v.Y), min),
            Vector3 v => Check(Math.Min(v.X, Math.Min(v.Y, v.Z)), min),
            IConvertible c when IsNumber(value.GetType()) => Check(c.ToDouble(CultureInfo.InvariantCulture), min),
            _ => null,
        };
    }

    /// <summary>
    /// ReadNumber and IntegerRange rely on this exact set: float and double are read on their own,
    /// and the rest must have a range below.
    /// </summary>
    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long) || type == typeof(byte)
        || type == typeof(short) || type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte) || type == typeof(ulong);

    private static object ReadNumber(ConversionContext context, JsonElement element, Type type)
    {
        if (type == typeof(float))
            return context.ReadFloat(element);
        if (type == typeof(double))
        {
            // Unlike a float, a double isn't held to MaxMagnitude; it only has to be finite.
            return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && double.IsFinite(d)
                ? d
                : throw context.Expected("a number", element);
        }

        var (min, max) = IntegerRange(type);
        // Decimal holds each 64-bit integer exactly, which double can't do above 2^53. A whole
        // number written as 3.0 is accepted and 2.5 is refused; a number too large for decimal
        // also ends here.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDecimal(out var value) || value != decimal.Truncate(value))
            throw context.Expected("an integer", element);
        // The range is tested before the conversion so that ChangeType can't overflow. A byte
        // given 300 is reported as "expected an integer from 0 to 255, got 300".
        if (value < min || value > max)
            throw context.Expected($"an integer from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", element);
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    private static (decimal Min, decimal Max) IntegerRange(Type type)
    {
        if (type == typeof(int))
            return (int.MinValue, int.MaxValue);
        if (type == typeof(long))
            return (long.MinValue, long.MaxValue);
        if (type == typeof(byte))
            return (byte.MinValue, byte.MaxValue);
        if (type == typeof(short))
            return (short.MinValue, short.MaxValue);
        if (type == typeof(uint))
            return (uint.MinValue, uint.MaxValue);
        if (type == typeof(ushort))
            return (ushort.MinValue, ushort.MaxValue);
        if (type == typeof(sbyte))
            return (sbyte.MinValue, sbyte.MaxValue);
        // ulong is the only type left, given the set in IsNumber. An integer type added there
        // needs its own line above, or it would get this range.
        return (ulong.MinValue, ulong.MaxValue);
    }

    /// <summary>
    /// Accepts exact, case-sensitive names or a number. A flags enum also takes several names split
    /// by commas, which Enum.Parse combines into one value.
    /// </summary>
    private static object ReadEnum(ConversionContext context, JsonElement element, Type type)
    {
        var names = Enum.GetNames(type);
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        var expected = $"one of {string.Join(", ", names)}";
        if (element.ValueKind == JsonValueKind.String)
        {
            var text = element.GetString()!;
            var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
            foreach (var part in parts)
            {
                // Each name is checked first because Enum.Parse alone is looser: it also accepts
                // digits in a string, and comma lists for enums without flags.
                if (Array.IndexOf(names, part) < 0)
                    throw context.Expected(expected, element);
            }

            return Enum.Parse(type, text, ignoreCase: false);
        }

        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var number))
        {
            var value = Enum.ToObject(type, number);
            // Combined flags often have no name of their own, so numbers are not checked for them;
            // other enums need a defined value.
            if (flags || Enum.IsDefined(type, value))
                return value;
        }

        throw context.Expected(expected, element);
    }

    private static Quaternion ReadQuaternion(ConversionContext context, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() == 4)
        {
            var q = context.ReadNumbers(element, 4);
            var value = new Quaternion(q[0], q[1], q[2], q[3]);
            // Normalizing makes it a pure rotation: [0, 0, 0, 2] becomes (0, 0, 0, 1). A length of
            // about 0.000001 or less is refused, since dividing by it would give no usable
            // direction.
            return value.LengthSquared() > 1e-12f ? Quaternion.Normalize(value) : throw context.Error("a rotation quaternion can't be zero");
        }

        // Tested here so that the message offers both forms; ReadNumbers would mention only one.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
            throw context.Expected("Euler degrees [x, y, z] or a quaternion [x, y, z, w]", element);
        return VectorMath.Euler(ReadVector3(context, element));
    }

    // ---- type shapes ----

    private static Type? ListElementType(Type type, out bool isArray)
    {
        isArray = false;
        if (type.IsArray)
        {
            isArray = true;
            // Only one-dimensional arrays are lists. Others give null and end in the "can't be set
            // from content" error, as IsPlainType refuses them too.
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        // The definition has to match exactly, so a class derived from List<> is not read as a
        // list.
        if (definition == typeof(List<>) || (type.IsInterface && Array.IndexOf(ListInterfaces, definition) >= 0))
            return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Any interface counts, because a component may implement it. The list interfaces never get
    /// this far, as ReadValueCore has already taken them.
    /// </summary>
    private static bool IsReferenceType(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>A class or struct content can fill field by field.</summary>
    private static bool IsPlainType(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters)
            return false;
        if (type.IsValueType)
            return true;
        // Collections that are not lists, such as dictionaries, are refused here, and so are the
        // engine's own scene and core classes. Structs were accepted above, whatever their
        // namespace.
        if (!type.IsClass || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object)
            || type == typeof(Type) || typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
            || type.Namespace == "Engine.Scenes" || type.Namespace == "Engine.Core")
            return false;
        // A class needs a constructor without parameters, public or not, so that it can be created
        // before its fields are set; a struct can do without.
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    /// <summary>A type as a C# reader would write it: "float", "List&lt;Vector3&gt;", "Goal[]".</summary>
    internal static string Describe(Type type)
    {
        // Tested before the generic case, which would otherwise write int? as "Nullable<int>".
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return Describe(underlying) + "?";
        if (type.IsArray)
            return Describe(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            // Reflection names a generic type with its parameter count, as in List`1, so the name
            // is cut at the backtick and the arguments are described in turn.
            var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Describe)) + ">";
        }

        return type switch
        {
            _ when type == typeof(int) => "int",
            _ when type == typeof(float) => "float",
            _ when type == typeof(double) => "double",
            _ when type == typeof(bool) => "bool",
            _ when type == typeof(string) => "string",
            _ when type == typeof(long) => "long",
            _ when type == typeof(byte) => "byte",
            _ => type.Name,
        };
    }
}
