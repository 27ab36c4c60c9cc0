using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Interactables;

/// <summary>
/// No silent cuts: where a character stopped a stroke short, a red mark (<see cref="markTemplate"/>) stays at the
/// wall's end while the finger is down and for <see cref="holdSeconds"/> after it lifts.
/// </summary>
public sealed class StrokeCutMark : Component
{
    public Template? markTemplate;
    public float holdSeconds = 1f;

    private readonly List<DrawSurfaceBase> surfaces = [];
    private DrawSurfaceBase? cutSurface;
    private GameObject? mark;
    private float sinceLift;

    /// <summary>True while the mark shows.</summary>
    public bool IsShowing => mark is { ActiveSelf: true };

    protected override void Start()
    {
        surfaces.AddRange(Runtime.FindAll<DrawSurfaceBase>());
        foreach (var surface in surfaces)
            surface.OnStrokeBlocked += at => HandleStrokeBlocked(surface, at);
        if (markTemplate != null)
        {
            mark = Runtime.Instantiate(markTemplate, GameObject.Scene, Transform);
            mark?.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (mark == null || !mark.ActiveSelf || cutSurface == null)
            return;
        if (cutSurface.IsDrawing)
        {
            sinceLift = 0f;
            return;
        }

        sinceLift += Time.UnscaledDeltaTime;
        if (sinceLift >= holdSeconds)
            mark.SetActive(false);
    }

    private void HandleStrokeBlocked(DrawSurfaceBase surface, Vector3 at)
    {
        if (mark == null)
            return;
        cutSurface = surface;
        sinceLift = 0f;
        mark.Transform.Position = at with { Z = at.Z - 0.6f };
        mark.SetActive(true);
    }
}
