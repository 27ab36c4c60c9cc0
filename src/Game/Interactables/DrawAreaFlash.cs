using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Rendering;
using Engine.Scenes;
using Level;

namespace Interactables;

/// <summary>
/// No silent presses: when a press in play reaches nothing to draw on or tap (the frame's margin, the band under the
/// HUD), the drawing surface's box lights up once (<see cref="areaTemplate"/>, stretched over the box) so the player
/// sees where walls can be drawn.
/// </summary>
public sealed class DrawAreaFlash : Component
{
    public Template? areaTemplate;
    public float flashSeconds = 0.8f;
    public float peakAlpha = 0.35f;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private InteractableActivator? activator;
    private GameObject? area;
    private MeshRenderer? areaRenderer;
    private float age = -1f;

    /// <summary>True while the area shows.</summary>
    public bool IsFlashing => age >= 0f;

    public void Flash()
    {
        if (area == null || (levelManager != null && levelManager.LevelPhase != LevelPhase.Game))
            return;
        age = 0f;
        area.SetActive(true);
    }

    protected override void Start()
    {
        activator = Runtime.FindFirst<InteractableActivator>();
        var surface = Runtime.FindFirst<DrawSurfaceBase>();
        if (activator == null || surface?.lowerLimits == null || surface.upperLimits == null || areaTemplate == null)
            return;
        area = Runtime.Instantiate(areaTemplate, GameObject.Scene, Transform);
        if (area == null)
            return;
        var low = surface.lowerLimits.Position;
        var high = surface.upperLimits.Position;
        area.Transform.Position = new Vector3((low.X + high.X) * 0.5f, (low.Y + high.Y) * 0.5f, surface.Transform.Position.Z - 0.5f);
        area.Transform.LocalScale = new Vector3(MathF.Abs(high.X - low.X), MathF.Abs(high.Y - low.Y), 1f);
        areaRenderer = area.GetComponent<MeshRenderer>();
        area.SetActive(false);
        activator.OnPressMissed += HandlePressMissed;
    }

    protected override void OnDestroy()
    {
        if (activator != null)
            activator.OnPressMissed -= HandlePressMissed;
    }

    protected override void Update()
    {
        if (age < 0f || area == null)
            return;
        age += Time.UnscaledDeltaTime;
        if (age >= flashSeconds)
        {
            age = -1f;
            area.SetActive(false);
            return;
        }

        if (areaRenderer != null)
        {
            var material = areaRenderer.Material;
            material.color = material.color with { A = peakAlpha * MathF.Sin(MathF.PI * age / flashSeconds) };
        }
    }

    private void HandlePressMissed(Vector2 screenPosition) => Flash();
}
