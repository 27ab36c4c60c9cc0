using System.Numerics;
using Audio;
using Engine.Core;
using Engine.Injection;
using Engine.Tweening;

namespace Interactables;

/// <summary>
/// A tap-able door: each tap reverses the target state and moves <see cref="doorObject"/> from wherever it is towards
/// the new pose at <see cref="transitionSpeed"/> progress units per second (1 = a full swing in a second, on the game
/// clock). The moving part is not moved at start: the scene holds it in the pose that <see cref="isOpen"/> selects.
/// </summary>
public sealed class Door : Component, IInteractable
{
    public Transform? doorObject;
    public DoorState openState = new();
    public DoorState closedState = new();
    public bool isOpen;
    public float transitionSpeed = 1f;
    public Ease transitionEase = Ease.Linear;
    public AudioClipInfo? sfxClip;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    private Tween? movementTween;
    private float openPercentage;

    public event Action<IInteractable>? OnInteracted;

    /// <summary>Progress of the moving part: 0 closed, 1 open (an overshooting ease may pass the ends for a moment).</summary>
    public float OpenPercentage => openPercentage;

    public bool IsMoving => movementTween is { IsActive: true };

    public void Interact()
    {
        isOpen = !isOpen;
        movementTween?.Kill();
        var target = isOpen ? 1f : 0f;
        movementTween = Runtime.Tweens.Value(openPercentage, target, transitionSpeed, SetValues)
            .SetSpeedBased()
            .SetEase(transitionEase)
            .SetTarget(this);
        OnInteracted?.Invoke(this);
        audioManager?.PlayAudioClip(sfxClip);
    }

    /// <summary>Applies a progress value to the moving part; the pose blend is clamped to the two poses.</summary>
    public void SetValues(float openProgress)
    {
        openPercentage = openProgress;
        if (doorObject == null)
            return;
        var t = Math.Clamp(openProgress, 0f, 1f);
        doorObject.LocalPosition = Vector3.Lerp(closedState.localPosition, openState.localPosition, t);

        // Component by component, so (0, 0, 0) to (0, 270, 0) passes (0, 135, 0), not the short way round.
        doorObject.LocalEulerAngles = Vector3.Lerp(closedState.localRotation, openState.localRotation, t);
    }

    protected override void Start() => openPercentage = isOpen ? 1f : 0f;

    /// <summary>A pose of the moving part relative to its parent; rotation as Euler angles in degrees.</summary>
    public sealed class DoorState
    {
        public Vector3 localPosition;
        public Vector3 localRotation;
    }
}
