/*
 * Builds a level as a tree of JSON nodes in one pass over a LevelDocument and then serialises it;
 * no state is kept between calls. Build adds the fixed objects first, then walks the pieces in
 * document order, sending most of them through PieceObject and Instance. Objects refer to each
 * other by name only, so the goal reference, the door targets and the placed pieces all have to
 * take their names from ObjectName. Numbers for positions, scales and routes pass through Vector,
 * which rounds them to three decimals.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Editor;

/// <summary>
/// Turns a <see cref="LevelDocument"/> into a level scene in the content format, built the way the campaign's
/// levels are: the shared skeleton, a section, the goal, the drawing kit, the hint line, then one template instance
/// per piece. Object names carry the piece kind (<c>Ramp3</c>, <c>Crowd2_0</c>) so the editor can read the file back.
/// </summary>
public static class LevelSceneWriter
{
    public const string SkeletonTemplate = "templates/LevelSkeleton.json";
    public const string DrawingKitTemplate = "templates/DrawingKit.json";
    public const string HintTemplate = "templates/Hint.json";

    /// <summary>The HUD label that shows a catalogue level's number; a player's level shows its name there.</summary>
    private const string LevelLabel = "Canvas/Hud/LevelLabel";

    /// <summary>Reference pixels (of 1920 tall) per board unit: the camera shows 6.2 units above and below the centre.</summary>
    public const float ReferencePixelsPerUnit = 960f / 6.2f;

    /// <summary>
    /// Held in one static instance because JsonSerializerOptions caches type metadata, which a new
    /// instance per call would rebuild.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string Write(LevelDocument document) => Build(document).ToJsonString(Indented) + "\n";

    /// <summary>
    /// Returns a fresh tree on each call. A JsonNode can have only one parent, so nodes must not be
    /// shared between two places or kept in a static field.
    /// </summary>
    public static JsonObject Build(LevelDocument document)
    {
        var objects = new JsonArray
        {
            new JsonObject
            {
                ["template"] = SkeletonTemplate,
                ["overrides"] = new JsonArray
                {
                    // The skeleton's finger draws a campaign ramp: a player's level shows its own hint surface instead.
                    new JsonObject { ["path"] = "Canvas/StartPrompt/Hint", ["active"] = false },
                    new JsonObject { ["path"] = LevelLabel, ["component"] = "LevelIndexLabel", ["enabled"] = false },
                    Override(LevelLabel, "Text", new JsonObject { ["text"] = document.Name }),
                },
            },
            new JsonObject
            {
                ["name"] = "Section",
                ["components"] = new JsonArray
                {
                    new JsonObject { ["type"] = "SectionManager", ["fields"] = new JsonObject { ["goal"] = Ref(GoalName(document), "Goal") } },
                },
            },
        };

        // A level gets either the drawing kit or its own hint surface, never both. Either way an
        // InteractableActivator receives the mask: as an override on the kit's Activator here, or
        // on a bare Activator object in the other branch.
        var hintSurface = document.FindKind(PieceKind.HintSurface);
        if (hintSurface == null)
        {
            objects.Add(new JsonObject
            {
                ["template"] = DrawingKitTemplate,
                ["overrides"] = new JsonArray { Override("Activator", "InteractableActivator", new JsonObject { ["interactablesLayerMask"] = ActivatorMask() }) },
            });
        }
        else
        {
            objects.Add(new JsonObject
            {
                ["name"] = "Activator",
                ["components"] = new JsonArray
                {
                    new JsonObject { ["type"] = "InteractableActivator", ["fields"] = new JsonObject { ["interactablesLayerMask"] = ActivatorMask() } },
                },
            });
            objects.Add(HintSurface(hintSurface));
        }

        // Only an empty text leaves the hint line out; a text of spaces still adds the object.
        if (document.HintText.Length > 0)
        {
            objects.Add(new JsonObject
            {
                ["template"] = HintTemplate,
                ["overrides"] = new JsonArray { Override("Hint/Label", "Text", new JsonObject { ["text"] = document.HintText }) },
            });
        }

        // Collected before the loop so that a switch can target doors that come later in the piece
        // list.
        var doors = document.Pieces.Where(p => p.Kind is PieceKind.Door or PieceKind.Hatch).Select(ObjectName).ToList();
        foreach (var piece in document.Pieces)
        {
            switch (piece.Kind)
            {
                // Already written above, ahead of the other pieces; adding it here would put it in
                // the scene twice.
                case PieceKind.HintSurface:
                    break;
                case PieceKind.Spawner:
                    // One spawner becomes one object per character, since the scene holds plain
                    // template instances. A spawner with id 2 and three positions gives
                    // Spawner2_0, Spawner2_1 and Spawner2_2: the prefix is the enum name, not the
                    // palette label.
                    var index = 0;
                    foreach (var at in piece.SpawnPositions())
                        objects.Add(Instance(piece, $"{ObjectName(piece)}_{index++}", at, 0f));
                    break;
                default:
                    objects.Add(PieceObject(piece, document, doors));
                    break;
            }
        }

        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>Scene object name of a piece: its kind and id.</summary>
    public static string ObjectName(EditorPiece piece) => $"{piece.Kind}{piece.Id}";

    /// <summary>
    /// A document without a goal still builds: the section then refers to the plain name "Goal"
    /// instead of throwing on null.
    /// </summary>
    private static string GoalName(LevelDocument document) => document.FindKind(PieceKind.Goal) is { } goal ? ObjectName(goal) : "Goal";

    /// <summary>
    /// A method rather than a shared field, as the returned array becomes a child of the tree it is
    /// put into.
    /// </summary>
    private static JsonArray ActivatorMask() => ["DrawSurface", "Walls", "Interactables", "Cannons"];

    private static JsonObject PieceObject(EditorPiece piece, LevelDocument document, List<string> doors)
    {
        // A kind that can't be turned is written with rotation 0 even if the piece carries another
        // value. The switch below then adds only what differs by kind; kinds it doesn't list keep
        // the plain instance.
        var obj = Instance(piece, ObjectName(piece), piece.Position, piece.Spec.Rotatable ? piece.Rotation : 0f);
        switch (piece.Kind)
        {
            case PieceKind.Wall or PieceKind.Ramp or PieceKind.OrangeWall:
                // Size covers x and y only; the depth is fixed per kind, 1.2 for an orange wall
                // and 0.7 for the others.
                obj["scale"] = Vector(piece.Size.X, piece.Size.Y, piece.Kind == PieceKind.OrangeWall ? 1.2f : 0.7f);
                break;
            case PieceKind.Crate:
                obj["layer"] = "Terrain";
                obj["scale"] = Vector(piece.Size.X, piece.Size.Y, 0.6f);
                break;
            case PieceKind.Goal:
                obj["overrides"] = new JsonArray
                {
                    Override("", "Goal", new JsonObject { ["targetCharacterCount"] = document.TargetCount, ["winDelay"] = 5 }),
                };
                break;
            case PieceKind.Lantern:
                // The size goes into the collider's box and not into the scale, so resizing
                // changes the lit area without stretching the lantern object.
                obj["overrides"] = new JsonArray { Override("", "BoxCollider", new JsonObject { ["Size"] = Vector(piece.Size.X, piece.Size.Y, 1f) }) };
                break;
            case PieceKind.Switch:
                // Every switch drives all doors and hatches, in document order. With none in the
                // level the action list is written empty.
                var actions = new JsonArray();
                foreach (var door in doors)
                    actions.Add(new JsonObject { ["target"] = Ref($"{door}/Hinge/Panel", "Door"), ["method"] = "Interact" });
                obj["overrides"] = new JsonArray { Override("", "CallbackObstacle", new JsonObject { ["obstacleActions"] = actions }) };
                break;
            case PieceKind.Tube:
                // Route points are written as they stand, in route order, without adding the
                // tube's position: they are local to it.
                var points = new JsonArray();
                foreach (var p in piece.Route)
                    points.Add(Vector(p.X, p.Y, 0f));
                obj["overrides"] = new JsonArray { Override("Suitcase/Path", "TubeWaypoints", new JsonObject { ["localPoints"] = points }) };
                break;
        }

        return obj;
    }

    /// <summary>
    /// Writes no position, rotation or scale: the placement is carried by the two ends of the
    /// finger's stroke. They lie half a length either side of the piece's centre along its own x
    /// axis, so LocalToBoard brings in the turn. A length of 2.4 gives a half of 1.2 units, about
    /// 185.8 reference pixels.
    /// </summary>
    private static JsonObject HintSurface(EditorPiece piece)
    {
        var half = piece.Size.X / 2f;
        var from = ToReferencePixels(piece.LocalToBoard(new Vector2(-half, 0f)));
        var to = ToReferencePixels(piece.LocalToBoard(new Vector2(half, 0f)));
        return new JsonObject
        {
            ["template"] = piece.Spec.Template,
            ["name"] = ObjectName(piece),
            ["overrides"] = new JsonArray
            {
                Override("HintCanvas/Icon/Finger", "FingerHint", new JsonObject { ["from"] = Vector(from.X, from.Y), ["to"] = Vector(to.X, to.Y) }),
            },
        };
    }

    /// <summary>A board point as reference pixels from the screen's centre, where the finger hint is anchored.</summary>
    public static Vector2 ToReferencePixels(Vector2 board) => board * ReferencePixelsPerUnit;

    /// <summary>
    /// Exact inverse of ToReferencePixels apart from float rounding; change both together. About
    /// 154.84 pixels come back as 1 unit.
    /// </summary>
    public static Vector2 FromReferencePixels(Vector2 pixels) => pixels / ReferencePixelsPerUnit;

    /// <summary>
    /// Rotation is in degrees about z and is left out when it is exactly 0.
    /// </summary>
    private static JsonObject Instance(EditorPiece piece, string name, Vector2 position, float rotation)
    {
        var obj = new JsonObject
        {
            ["template"] = piece.Spec.Template,
            ["name"] = name,
            ["position"] = Vector(position.X, position.Y, 0f),
        };
        if (rotation != 0f)
            obj["rotation"] = Vector(0f, 0f, rotation);
        return obj;
    }

    /// <summary>
    /// Takes ownership of the fields object, which must not already belong to another node.
    /// </summary>
    private static JsonObject Override(string path, string component, JsonObject fields) =>
        new() { ["path"] = path, ["component"] = component, ["fields"] = fields };

    private static JsonObject Ref(string path, string component) => new() { ["ref"] = path, ["component"] = component };

    /// <summary>
    /// Accepts any number of components: three for positions and scales, two for the finger's ends.
    /// </summary>
    private static JsonArray Vector(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values)
            array.Add(JsonValue.Create(Round(v)));
        return array;
    }

    /// <summary>
    /// Widening to double before rounding removes float noise: 0.2f widens to 0.200000003 and is
    /// written as 0.2. Halves move away from zero, so 0.0625 becomes 0.063, not 0.062.
    /// </summary>
    private static double Round(float v) => Math.Round((double)v, 3, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Same rounding as the scene's numbers, with a decimal point whatever the system's language.
    /// </summary>
    internal static string Format(float v) => Round(v).ToString(CultureInfo.InvariantCulture);
}
