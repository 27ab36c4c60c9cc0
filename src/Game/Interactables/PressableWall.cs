using Engine.Core;
using Engine.Geometry;
using Engine.Injection;
using Engine.Physics;
using Engine.Rendering;
using GameInput;

namespace Interactables;

/// <summary>
/// A wall that shows and collides with one shared mesh and is deleted by a press that is released on it. Sliding off
/// the wall before releasing cancels the selection (a canceled selection does not come back).
/// </summary>
public abstract class PressableWall : Component, IInteractable
{
    private const float RayLength = 100f;

    public Material? pressedMaterial;

    [Inject]
    private InputManager? input;

    private MeshFilter? meshFilter;
    private MeshCollider? meshCollider;
    private MeshRenderer? meshRenderer;
    private Material? defaultMaterial;
    private bool isSelected;

    public event Action<IInteractable>? OnInteracted;

    /// <summary>Raised when the player deletes the wall (pressed and released on it), just before it is destroyed.</summary>
    public event Action<PressableWall>? OnDeleted;

    public bool IsSelected => isSelected;

    /// <summary>Destroyed, or on its way out at the end of this frame.</summary>
    public bool IsGone => IsDestroyed || GameObject.IsDestroyPending;

    public void SetMesh(Mesh mesh)
    {
        if (meshFilter != null)
            meshFilter.Mesh = mesh;
        if (meshCollider != null)
            meshCollider.Mesh = mesh;
    }

    public Mesh? GetMesh() => meshFilter?.Mesh;

    /// <summary>Takes the wall out of the level, as a press released on it does.</summary>
    public void Delete()
    {
        if (IsGone)
            return;
        isSelected = false;
        OnDeleted?.Invoke(this);
        Destroy(GameObject);
    }

    public void Interact()
    {
        isSelected = true;
        if (meshRenderer != null && pressedMaterial != null)
            meshRenderer.SharedMaterial = pressedMaterial;
        OnInteracted?.Invoke(this);
    }

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>();
        meshCollider = GetComponent<MeshCollider>();
        meshRenderer = GetComponent<MeshRenderer>();
        defaultMaterial = meshRenderer?.SharedMaterial;
    }

    protected override void Update()
    {
        if (isSelected)
            ProcessPressing();
    }

    private void ProcessPressing()
    {
        var device = input?.InputDevice;
        if (device == null)
            return;
        if (!device.IsTouching)
        {
            Delete();
            return;
        }

        if (!input!.TryGetTouchRay(device.TouchPosition, out var ray))
            return;
        var hitThis = PhysicsWorld.Of(Runtime).Raycast(ray.Origin, ray.Direction, out var hit, RayLength, LayerMask.FromLayer(GameObject.Layer))
            && hit.Collider.GameObject == GameObject;
        if (!hitThis)
            CancelSelection();
    }

    private void CancelSelection()
    {
        if (meshRenderer != null)
            meshRenderer.SharedMaterial = defaultMaterial;
        isSelected = false;
    }
}
