using Characters;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Interactables;
using Sequences.Detail;

namespace Level;

/// <summary>
/// Keeps a level's characters still until the player is ready: until "Go" is pressed (the prompt's button, Space or
/// Enter, all <see cref="Release"/>). Drawing, deleting and undoing walls never lets them go, so a plan of several
/// walls can be made and fixed first. While holding, every character's body is frozen where the level placed it and
/// <see cref="prompt"/> shows; releasing hides the prompt, lets the bodies fall and roll, and starts
/// <see cref="releaseSequence"/> (a level's opening: a gate that opens, a hint that fades). With
/// <see cref="holdCharacters"/> off the level is released in its first frame.
/// </summary>
public sealed class LevelStartHold : Component
{
    public bool holdCharacters = true;

    /// <summary>The surface whose first stroke hides <see cref="drawingHint"/>; the first one of the scene when left empty.</summary>
    public DrawSurfaceBase? drawPlane;

    /// <summary>Shown while holding (the "Go" button and the drawing hint).</summary>
    public GameObject? prompt;

    /// <summary>The finger hint inside the prompt, hidden as soon as the player starts a stroke.</summary>
    public GameObject? drawingHint;

    /// <summary>Started once, on release.</summary>
    public Sequencer? releaseSequence;

    private readonly List<Rigidbody> heldBodies = [];
    private readonly List<bool> wasKinematic = [];
    private ILevelPause? pauseMenu;

    public event Action? OnReleased;

    public bool IsHolding { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>Lets the characters go; does nothing once released.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        IsHolding = false;
        for (var i = 0; i < heldBodies.Count; i++)
        {
            var body = heldBodies[i];
            if (body.IsDestroyed)
                continue;
            body.IsKinematic = wasKinematic[i];
            body.WakeUp();
        }

        heldBodies.Clear();
        wasKinematic.Clear();
        if (drawPlane != null)
            drawPlane.OnInteracted -= HandleStrokeStarted;

        prompt?.SetActive(false);
        Log.Info("Characters released");
        releaseSequence?.StartSequence();
        OnReleased?.Invoke();
    }

    protected override void Start()
    {
        if (!holdCharacters)
        {
            Release();
            return;
        }

        IsHolding = true;
        foreach (var character in Runtime.FindAll<CharacterSphere>())
        {
            var body = character.GetComponent<Rigidbody>();
            if (body == null)
                continue;
            heldBodies.Add(body);
            wasKinematic.Add(body.IsKinematic);
            body.IsKinematic = true;
        }

        prompt?.SetActive(true);
        pauseMenu = Runtime.FindFirst<ILevelPause>();
        drawPlane ??= Runtime.FindFirst<DrawSurfaceBase>();
        if (drawPlane != null)
            drawPlane.OnInteracted += HandleStrokeStarted;
    }

    protected override void Update()
    {
        if (!IsHolding || pauseMenu is { IsPaused: true })
            return;
        var input = InputSystem.Of(Runtime);
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
            Release();
    }

    private void HandleStrokeStarted(IInteractable surface) => drawingHint?.SetActive(false);
}
