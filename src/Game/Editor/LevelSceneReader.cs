/*
 * Rebuilds an editable level from scene JSON in two stages. Read checks the outer shape and passes
 * each entry of "objects" to a Reading, whose Add sorts it by template and name into skeleton,
 * hint, single piece or crowd character. Finish runs after the last object, because a crowd is
 * spread over several objects and becomes one spawner only when they are known. It then inserts
 * the pieces by id and applies the target and the hint. Missing optional values fall back to
 * defaults, while wrong shapes mostly end in a FormatException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Editor;

/// <summary>
/// Reads a level scene made by <see cref="LevelSceneWriter"/> back into a <see cref="LevelDocument"/>. Anything the
/// editor did not write (an unknown object, a piece on the wrong template, a missing skeleton) is a
/// <see cref="FormatException"/> whose message says what and where.
/// </summary>
public static partial class LevelSceneReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };

    public static LevelDocument Read(string name, ReadOnlyMemory<byte> json)
    {
        // Elements are views into this document and die with it, so Reading copies strings and
        // numbers out before the method returns.
        using var parsed = Parse(json);
        var root = parsed.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new FormatException("it is not a level scene (no \"objects\" list)");

        var reading = new Reading(name);
        var index = 0;
        foreach (var obj in objects.EnumerateArray())
        {
            if (obj.ValueKind != JsonValueKind.Object)
                throw new FormatException($"object {index} is not a JSON object");
            reading.Add(obj, index++);
        }

        return reading.Finish();
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"bad JSON at line {(e.LineNumber ?? 0) + 1}");
        }
    }

    /// <summary>
    /// Kind, id and an optional member number: "Spawner3_2" gives Spawner, 3 and 2, while "Goal1"
    /// leaves the third group unmatched.
    /// </summary>
    [GeneratedRegex(@"^([A-Za-z]+)(\d+)(?:_(\d+))?$")]
    private static partial Regex PieceName();

    private sealed class Reading(string name)
    {
        private readonly List<EditorPiece> pieces = [];
        /// <summary>
        /// Characters gathered under their spawner's id. A list is created only when a character is
        /// about to go in, so none is empty in Finish.
        /// </summary>
        private readonly SortedDictionary<int, List<(int Index, Vector2 Position)>> crowds = [];
        private bool sawSkeleton;
        /// <summary>
        /// Stays 1 in a level without a goal; with several goals, the last one read decides.
        /// </summary>
        private int target = 1;
        private string hint = "";

        public void Add(JsonElement obj, int index)
        {
            var template = Text(obj, "template");
            var objectName = Text(obj, "name");
            switch (template)
            {
                case LevelSceneWriter.SkeletonTemplate:
                    sawSkeleton = true;
                    return;
                case LevelSceneWriter.DrawingKitTemplate:
                    return;
                case LevelSceneWriter.HintTemplate:
                    hint = FieldText(obj, "text") ?? "";
                    return;
                // Of the objects without a template, only these two names are accepted; they are
                // skipped, as they carry nothing the document keeps.
                case null when objectName is "Section" or "Activator":
                    return;
                case null:
                    throw new FormatException($"object '{objectName ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture)}' is not an editor piece");
            }

            var match = PieceName().Match(objectName ?? "");
            // Enum.TryParse also accepts numeric strings, but the pattern lets only letters into
            // the first group, so just a kind's exact name can pass.
            if (!match.Success || !Enum.TryParse<PieceKind>(match.Groups[1].Value, ignoreCase: false, out var kind))
                throw new FormatException($"object '{objectName}' is not an editor piece");
            Expect(template, kind, objectName!);
            var id = int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            if (kind == PieceKind.Spawner)
            {
                if (!match.Groups[3].Success)
                    throw new FormatException($"object '{objectName}' is a crowd character without its number");
                if (!crowds.TryGetValue(id, out var list))
                    crowds[id] = list = [];
                list.Add((int.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), Position(obj)));
                return;
            }

            // A goal with no usable count in its overrides is taken as 2.
            if (kind == PieceKind.Goal)
                target = FieldInt(obj, "targetCharacterCount") ?? 2;
            pieces.Add(kind == PieceKind.HintSurface ? HintSurface(obj, id) : Piece(obj, kind, id));
        }

        public LevelDocument Finish()
        {
            if (!sawSkeleton)
                throw new FormatException($"it does not start from {LevelSceneWriter.SkeletonTemplate}");
            foreach (var (id, members) in crowds)
            {
                // The numbers in the names decide the order, not the order in the file; the first
                // character fixes the crowd's position below.
                members.Sort((a, b) => a.Index.CompareTo(b.Index));
                var count = Math.Min(members.Count, PieceCatalog.MaxSpawnerCount);
                // The first row holds up to four characters, 0.55 apart, and the spawner sits at
                // its middle. Six characters give a row of four, so the centre is 1.5 * 0.55 =
                // 0.825 right of the first; a single one gives no shift.
                var inFirstRow = Math.Min(4, count);
                var first = members[0].Position;
                var position = first + new Vector2((inFirstRow - 1) / 2f * 0.55f, 0f);
                var piece = EditorPiece.Create(id, PieceKind.Spawner, position) with { Count = count };
                pieces.Add(piece with { Position = EditorPiece.Round(position) });
            }

            var document = new LevelDocument { Name = name };
            // Crowds joined the list after the other pieces, so sorting by id brings back one
            // common order. Insert also keeps NextId above each id: after 2 and 5 it is 6.
            foreach (var piece in pieces.OrderBy(p => p.Id))
                document.Insert(document.Pieces.Count, piece);
            // SetTarget and SetHint apply the document's own limits, so a file that asks for 500
            // ends up with 99, and a long hint is cut to 48 characters.
            document.SetTarget(target);
            document.SetHint(hint);
            return document;
        }

        private static void Expect(string template, PieceKind kind, string objectName)
        {
            if (PieceCatalog.Get(kind).Template != template)
                throw new FormatException($"object '{objectName}' should be made from {PieceCatalog.Get(kind).Template}, not {template}");
        }

        private static EditorPiece Piece(JsonElement obj, PieceKind kind, int id)
        {
            var piece = EditorPiece.Create(id, kind, Position(obj));
            var spec = piece.Spec;
            if (spec.Rotatable)
                piece = piece with { Rotation = Rotation(obj) };
            // A lantern takes its size from the "Size" override; without one it falls through to
            // the scale, like other resizable pieces.
            if (kind == PieceKind.Lantern && FieldVector(obj, "Size") is { } light)
                piece = piece.ResizedTo(new Vector2(light[0], light[1]));
            else if (spec.Resizable && obj.TryGetProperty("scale", out var scale))
                piece = piece.ResizedTo(ReadVector2(scale, "scale"));
            // A route needs two points to count; with fewer, the piece keeps the route Create gave
            // it. Points beyond the maximum are dropped.
            if (kind == PieceKind.Tube && FieldPoints(obj, "localPoints") is { Count: >= 2 } route)
                piece = piece with { Route = route.Take(PieceCatalog.MaxRoutePoints).Select(EditorPiece.Round).ToArray() };
            return piece;
        }

        private static EditorPiece HintSurface(JsonElement obj, int id)
        {
            var from = FieldVector(obj, "from");
            var to = FieldVector(obj, "to");
            if (from == null || to == null)
                throw new FormatException("the hint surface has no finger path");
            // The path is stored in reference pixels, so both ends are converted to board units
            // before anything is measured.
            var a = LevelSceneWriter.FromReferencePixels(new Vector2(from[0], from[1]));
            var b = LevelSceneWriter.FromReferencePixels(new Vector2(to[0], to[1]));
            var d = b - a;
            var piece = EditorPiece.Create(id, PieceKind.HintSurface, (a + b) / 2f);
            // Centre, angle and length follow from the two ends: (0, 0) and (3, 4) give the centre
            // (1.5, 2), about 53.13 degrees and a length of 5. The height stays as Create set it.
            piece = piece.MovedTo((a + b) / 2f) with { Rotation = EditorPiece.NormalizeAngle(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI) };
            return piece.ResizedTo(new Vector2(d.Length(), piece.Size.Y));
        }

        /// <summary>
        /// An object without a position sits at the origin.
        /// </summary>
        private static Vector2 Position(JsonElement obj) =>
            obj.TryGetProperty("position", out var p) ? EditorPiece.Round(ReadVector2(p, "position")) : Vector2.Zero;

        private static float Rotation(JsonElement obj)
        {
            if (!obj.TryGetProperty("rotation", out var r))
                return 0f;
            if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 3)
                throw new FormatException("a rotation is not three numbers");
            // The board is flat, so only the turn about z is used; the first two numbers are not
            // read.
            return EditorPiece.NormalizeAngle(Number(r[2]));
        }

        private static Vector2 ReadVector2(JsonElement v, string what)
        {
            // Longer lists pass and only their first two numbers count, so a position with a z
            // value is fine.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 2)
                throw new FormatException($"a {what} is not a list of numbers");
            return new Vector2(Number(v[0]), Number(v[1]));
        }

        private static float Number(JsonElement v)
        {
            // The kind is tested first because GetSingle throws its own exception on other kinds.
            // A number too large for a float, such as 1e50, reads as infinity and is rejected too.
            if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
                throw new FormatException($"expected a number, got {v.GetRawText()}");
            return v.GetSingle();
        }

        /// <summary>
        /// A value that isn't a string counts as missing, so a numeric template is handled like
        /// none at all.
        /// </summary>
        private static string? Text(JsonElement obj, string key) =>
            obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>A field set by the instance's overrides, wherever in them it is.</summary>
        private static JsonElement? Field(JsonElement obj, string field)
        {
            if (!obj.TryGetProperty("overrides", out var overrides) || overrides.ValueKind != JsonValueKind.Array)
                return null;
            // The first entry in file order that has the field wins; entries of another shape are
            // passed over.
            foreach (var o in overrides.EnumerateArray())
            {
                if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("fields", out var fields)
                    && fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(field, out var value))
                    return value;
            }

            return null;
        }

        private static string? FieldText(JsonElement obj, string field) =>
            Field(obj, field) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

        /// <summary>
        /// A fraction such as 2.5 or a number beyond the int range gives null, so the caller's
        /// default applies.
        /// </summary>
        private static int? FieldInt(JsonElement obj, string field) =>
            Field(obj, field) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var n) ? n : null;

        private static float[]? FieldVector(JsonElement obj, string field)
        {
            // A missing or too short list gives null and leaves the choice to the caller, but a
            // non-number inside it throws.
            if (Field(obj, field) is not { ValueKind: JsonValueKind.Array } v || v.GetArrayLength() < 2)
                return null;
            return v.EnumerateArray().Select(Number).ToArray();
        }

        private static List<Vector2>? FieldPoints(JsonElement obj, string field)
        {
            if (Field(obj, field) is not { ValueKind: JsonValueKind.Array } v)
                return null;
            return v.EnumerateArray().Select(p => ReadVector2(p, "route point")).ToList();
        }
    }
}
