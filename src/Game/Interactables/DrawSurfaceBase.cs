using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Injection;
using Engine.Scenes;
using GameInput;

namespace Interactables;

/// <summary>
/// What every drawing surface does: a press starts a stroke; while the finger stays down the touch is followed on the
/// plane, kept inside the drawing box (widened by <see cref="LimitsFlexibility"/> on every face), sampled every
/// <see cref="lineStep"/> (squared distance) and extruded into a wall. Lifting the finger ends the stroke; the wall
/// stays. <see cref="DrawPlane"/> and <see cref="DrawMesh"/> are the surfaces levels use.
/// </summary>
public abstract class DrawSurfaceBase : Component, IInteractable
{
    public float lineStep = 0.04f;
    public float lineElevationOffset = 0.2f;
    public float wallHeight = 2f;
    public float wallThickness = 0.5f;
    public Template? wallTemplate;
    public Vector3 planeNormal = new(0, 1, 0);
    public Transform? lowerLimits;
    public Transform? upperLimits;
    public Wall? wallGenerated;

    /// <summary>
    /// A stroke stops where its wall would cut through a character (no point is recorded past it until the finger is
    /// lifted), so drawing over the crowd never buries, launches or kills anyone.
    /// </summary>
    public bool keepClearOfCharacters = true;

    [Inject]
    private InputManager? input;

    [Inject]
    private DiContainer? container;

    private readonly WallExtrusion extrusion = new();
    private readonly List<Characters.CharacterSphere> characterBuffer = [];
    private List<Vector3> drawnPoints = [];
    private Vector3 lastPointPos;
    private bool isDrawing;
    private Mesh? ownMesh;

    public event Action<IInteractable>? OnInteracted;

    /// <summary>Raised when a stroke that made a wall ends (the finger is lifted), with that wall.</summary>
    public event Action<Wall>? OnWallDrawn;

    /// <summary>Raised once per stroke when a character stops it, with the point where its wall ends.</summary>
    public event Action<Vector3>? OnStrokeBlocked;

    public bool IsDrawing => isDrawing;

    /// <summary>The latest point under the finger on the plane (lifted and clamped), recorded or not.</summary>
    public Vector3 LastSampledPoint { get; private set; }

    public IReadOnlyList<Vector3> DrawnPoints => drawnPoints;

    /// <summary>
    /// Length of every wall drawn on this surface since the level started, in board units: each recorded point adds
    /// its distance from the one before. Deleting a wall gives nothing back.
    /// </summary>
    public float InkDrawn { get; private set; }

    /// <summary>True from the moment the stroke in progress met a character (see <see cref="keepClearOfCharacters"/>).</summary>
    public bool IsBlocked { get; private set; }

    public WallExtrusion Extrusion => extrusion;

    /// <summary>How far a point may pass each face of the drawing box.</summary>
    protected virtual float LimitsFlexibility => 0f;

    /// <summary>Whether a rebuild of an existing wall logs its "Normals " line.</summary>
    protected virtual bool LogsRebuilds => true;

    public void Interact()
    {
        isDrawing = true;
        IsBlocked = false;
        OnInteracted?.Invoke(this);
    }

    protected override void Awake() => planeNormal = planeNormal.Normalized();

    protected override void Update()
    {
        if (!isDrawing)
            return;
        var device = input?.InputDevice;
        if (device != null && device.IsTouching)
        {
            ProcessTouch(device.TouchPosition);
            OnTouchSampled();
            return;
        }

        isDrawing = false;
        var finished = wallGenerated;
        wallGenerated = null;
        drawnPoints = [];
        if (finished != null && !finished.IsDestroyed)
            OnWallDrawn?.Invoke(finished);
    }

    /// <summary>Runs in every frame of a stroke in which the finger is down, after the touch has been sampled.</summary>
    protected virtual void OnTouchSampled()
    {
    }

    private void ProcessTouch(Vector2 screenPosition)
    {
        if (input == null || !input.TryGetTouchRay(screenPosition, out var ray))
            return;
        var denominator = Vector3.Dot(planeNormal, ray.Direction);
        if (denominator == 0f)
            return;
        var t = Vector3.Dot(Transform.Position - ray.Origin, planeNormal) / denominator;
        var point = ray.Origin + (ray.Direction * t);
        point += planeNormal * lineElevationOffset;
        point = Clamp(point);
        LastSampledPoint = point;

        if (IsBlocked || (drawnPoints.Count > 0 && (lastPointPos - point).LengthSquared() <= lineStep))
            return;
        if (keepClearOfCharacters && CharacterClearance.FirstInTheWay(Runtime, drawnPoints.Count > 0 ? lastPointPos : point, point, wallThickness * 0.5f, planeNormal, characterBuffer) is { } blocker)
        {
            IsBlocked = true;
            Log.Info($"Wall stopped short of '{blocker.GameObject.Name}'");
            OnStrokeBlocked?.Invoke(drawnPoints.Count > 0 ? lastPointPos : point);
            return;
        }

        if (drawnPoints.Count > 0)
            InkDrawn += Vector3.Distance(lastPointPos, point);
        drawnPoints.Add(point);
        lastPointPos = point;
        ExtrudeWall();
    }

    private Vector3 Clamp(Vector3 point)
    {
        if (lowerLimits == null || upperLimits == null)
            return point;
        var slack = new Vector3(LimitsFlexibility);
        var low = lowerLimits.Position - slack;
        var high = upperLimits.Position + slack;
        return new Vector3(ClampAxis(point.X, low.X, high.X), ClampAxis(point.Y, low.Y, high.Y), ClampAxis(point.Z, low.Z, high.Z));
    }

    private static float ClampAxis(float value, float low, float high)
    {
        if (value < low)
            return low;
        return value > high ? high : value;
    }

    public void ExtrudeWall()
    {
        if (!extrusion.Build(drawnPoints, wallThickness, wallHeight, planeNormal, Log))
            return;

        if (wallGenerated == null || wallGenerated.IsDestroyed)
        {
            var mesh = extrusion.CreateMesh();
            if (wallTemplate == null)
            {
                Log.Error($"{GetType().Name} '{GameObject.Name}' has no wall template.");
                return;
            }

            var created = container != null
                ? container.Instantiate(wallTemplate, GameObject.Scene)
                : Runtime.Instantiate(wallTemplate, GameObject.Scene);
            var wall = created?.GetComponent<Wall>();
            if (wall == null)
            {
                Log.Error($"Wall template '{wallTemplate.Name}' has no Wall component.");
                return;
            }

            wall.Transform.Position = Vector3.Zero;
            wall.SetMesh(mesh);
            wallGenerated = wall;
            ownMesh = mesh;
            return;
        }

        // A wall set by the designer may have no mesh yet, or one that other objects show too: it gets a mesh of
        // its own, as a created wall does, and only that mesh is ever refilled.
        var existing = wallGenerated.GetMesh();
        if (existing == null || existing != ownMesh)
        {
            ownMesh = extrusion.CreateMesh();
            wallGenerated.SetMesh(ownMesh);
            return;
        }

        extrusion.RefillMesh(existing, Log, LogsRebuilds);
        wallGenerated.SetMesh(existing);
    }

    public IReadOnlyList<Vector3> CalculatePlaneNormals() => extrusion.CalculatePlaneNormals();
}
