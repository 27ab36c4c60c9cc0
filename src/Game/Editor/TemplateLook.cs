/*
 * Turns a template's JSON into objects that hold only a transform and, where a primitive is named,
 * a mesh and material, or picks one colour from it. Build and MainColor both begin at Root, which
 * loads and caches the file, then walk the tree depth first, calling Root again wherever an object
 * names a nested template. BuildObject creates each object, then applies its transform, then adds
 * its children. The JSON readers answer null or leave defaults for missing entries, so a partly
 * filled template still gives a result.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Editor;

/// <summary>
/// The look of a shipped template without its behaviour: its objects' transforms and their primitive meshes and
/// materials, read from the template file (nested templates included). The editor's board shows pieces with it,
/// so they look as they will in play while nothing in them moves, blows or counts.
/// </summary>
public sealed class TemplateLook
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string contentRoot;
    /// <summary>
    /// Keyed by the template path exactly as written, case included. A null value records a failed
    /// load, so a file mended on disk is not read again by this instance. The elements handed out
    /// by Root point into these documents, which must stay undisposed while in use.
    /// </summary>
    private readonly Dictionary<string, JsonDocument?> documents = new(StringComparer.Ordinal);

    public TemplateLook(string contentRoot) => this.contentRoot = contentRoot;

    /// <summary>Builds the template's look under <paramref name="parent"/>; the root gets the template root's own transform unless told otherwise.</summary>
    public GameObject? Build(Runtime runtime, string template, Transform parent, bool keepRootScale)
    {
        if (Root(template) is not { } root)
            return null;
        // A false keepRootScale skips only the scale written on this root; its position and
        // rotation still apply, and so do all scales below it. The result is null when the root
        // itself is inactive or has a RectTransform.
        return BuildObject(runtime, root, parent, keepRootScale, 0);
    }

    /// <summary>The colour of the template's first drawn part (the palette's swatch), or null.</summary>
    public Color? MainColor(string template) => Root(template) is { } root ? FirstColor(root, 0) : null;

    private Color? FirstColor(JsonElement obj, int depth)
    {
        // The root is depth 0, so depths 0 to 12 are searched. Children and nested templates each
        // add one, which ends the recursion when a template contains itself.
        if (depth > 12)
            return null;
        // The object's own colour wins over nested and child colours, but only with alpha above
        // 0.5. A glassy part at 0.3 is passed over and the search goes on below it.
        if (Component(obj, "MeshRenderer") is { } r && Field(r, "material") is { ValueKind: JsonValueKind.Object } m
            && m.TryGetProperty("color", out var color) && Color.TryParseHex(color.GetString(), out var parsed) && parsed.A > 0.5f)
            return parsed;
        if (obj.TryGetProperty("template", out var nested) && nested.ValueKind == JsonValueKind.String && Root(nested.GetString()!) is { } nestedRoot
            && FirstColor(nestedRoot, depth + 1) is { } inner)
            return inner;
        if (obj.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                if (FirstColor(child, depth + 1) is { } found)
                    return found;
            }
        }

        return null;
    }

    private JsonElement? Root(string template)
    {
        if (!documents.TryGetValue(template, out var document))
        {
            document = null;
            var path = Path.Combine(contentRoot, template);
            if (RegularFile.TryReadAllBytes(path, RegularFile.ContentLimit, out var bytes, out _))
            {
                try
                {
                    document = JsonDocument.Parse(bytes, Options);
                }
                catch (JsonException)
                {
                    document = null;
                }
            }

            // Failures are stored too, so a missing or malformed template costs one read however
            // many pieces ask for it.
            documents[template] = document;
        }

        return document != null && document.RootElement.TryGetProperty("root", out var root) ? root : null;
    }

    private GameObject? BuildObject(Runtime runtime, JsonElement obj, Transform parent, bool applyScale, int depth)
    {
        // Returning here drops the whole subtree, since children are only reached further down.
        // Only a literal false switches an object off; a missing "active" counts as on.
        if (depth > 12 || (obj.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False) || HasComponent(obj, "RectTransform"))
            return null;

        GameObject made;
        if (obj.TryGetProperty("template", out var nested) && nested.ValueKind == JsonValueKind.String && Root(nested.GetString()!) is { } nestedRoot)
        {
            // The nested root becomes this object, with no wrapper between, so the placing
            // object's own name and mesh are not used. If that root is skipped, an empty "Part"
            // stands in to carry the transform and children. A template that can't be loaded takes
            // the other branch instead.
            made = BuildObject(runtime, nestedRoot, parent, applyScale: true, depth + 1) ?? runtime.CreateObject("Part", parent);
        }
        else
        {
            made = runtime.CreateObject(Name(obj), parent);
            AddMesh(made, obj);
        }

        // Must follow the nested build, because the placing object's values replace the nested
        // root's rather than combine with them. With a nested root at scale 2 and a placing object
        // that gives only position [1, 0, 0], the result sits at (1, 0, 0) and keeps scale 2.
        ApplyTransform(made.Transform, obj, applyScale);
        if (obj.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
                BuildObject(runtime, child, made.Transform, applyScale: true, depth + 1);
        }

        return made;
    }

    private static string Name(JsonElement obj) =>
        obj.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Part";

    private static bool HasComponent(JsonElement obj, string type) => Component(obj, type) != null;

    /// <summary>
    /// Gives the first component whose type matches exactly, case included, or null when there is
    /// none.
    /// </summary>
    private static JsonElement? Component(JsonElement obj, string type)
    {
        if (!obj.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array)
            return null;
        foreach (var c in components.EnumerateArray())
        {
            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == type)
                return c;
        }

        return null;
    }

    private static void AddMesh(GameObject made, JsonElement obj)
    {
        // Without a recognised primitive the object stays a bare transform, which still positions
        // its children. The enum parse is case-sensitive.
        if (Component(obj, "MeshFilter") is not { } filter || Field(filter, "primitive") is not { ValueKind: JsonValueKind.String } primitive
            || !Enum.TryParse<PrimitiveType>(primitive.GetString(), out var type) || type == PrimitiveType.None)
            return;
        made.AddComponent<MeshFilter>().primitive = type;
        var renderer = made.AddComponent<MeshRenderer>();
        // Each object gets a material of its own, white unless the file gives a readable colour.
        // Entries that are missing or don't parse leave the other defaults in place.
        var material = new Material(Color.White);
        if (Component(obj, "MeshRenderer") is { } r && Field(r, "material") is { ValueKind: JsonValueKind.Object } m)
        {
            if (m.TryGetProperty("color", out var color) && Color.TryParseHex(color.GetString(), out var parsed))
                material.color = parsed;
            if (m.TryGetProperty("mode", out var mode) && Enum.TryParse<MaterialMode>(mode.GetString(), out var parsedMode))
                material.mode = parsedMode;
            if (m.TryGetProperty("smoothness", out var smooth) && smooth.ValueKind == JsonValueKind.Number)
                material.smoothness = smooth.GetSingle();
        }

        renderer.Material = material;
    }

    private static JsonElement? Field(JsonElement component, string field) =>
        component.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(field, out var v) ? v : null;

    /// <summary>
    /// Writes only what the file states in readable form and leaves the rest untouched; nested
    /// templates rely on this to keep their own values.
    /// </summary>
    private static void ApplyTransform(Transform transform, JsonElement obj, bool applyScale)
    {
        if (obj.TryGetProperty("position", out var p) && ReadVector(p) is { } position)
            transform.LocalPosition = position;
        if (obj.TryGetProperty("rotation", out var r) && ReadVector(r) is { } rotation)
            transform.LocalEulerAngles = rotation;
        if (!applyScale || !obj.TryGetProperty("scale", out var s))
            return;
        // A single number scales evenly, so 2 becomes (2, 2, 2), while [1, 2, 3] sets each axis.
        if (s.ValueKind == JsonValueKind.Number)
            transform.LocalScale = new Vector3(s.GetSingle());
        else if (ReadVector(s) is { } scale)
            transform.LocalScale = scale;
    }

    /// <summary>
    /// Accepts exactly three numbers; [1, 2] or [1, "2", 3] gives null. Kinds are checked first
    /// because GetSingle throws on anything but a number.
    /// </summary>
    private static Vector3? ReadVector(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            return null;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number)
                return null;
        }

        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }
}
