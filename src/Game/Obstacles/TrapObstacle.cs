using System.Numerics;
using Audio;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;

namespace Obstacles;

/// <summary>Catches characters: each lands at a random point inside the trap box, shrunk by <see cref="boundsOffset"/>; it snaps shut with its sound whatever it caught.</summary>
public sealed class TrapObstacle : Obstacle
{
    public BoxCollider? trapCollider;
    public float boundsOffset = 0.1f;
    public AudioClipInfo? sfxClip;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    private float minX;
    private float maxX;
    private float minY;
    private float maxY;

    protected override void Start()
    {
        if (trapCollider == null)
        {
            Log.Error($"Trap '{GameObject.Name}' has no trap collider.");
            return;
        }

        var bounds = trapCollider.Bounds;
        minX = bounds.Min.X + boundsOffset;
        maxX = bounds.Max.X - boundsOffset;
        minY = bounds.Min.Y + boundsOffset;
        maxY = bounds.Max.Y - boundsOffset;
    }

    protected override void ActivateObstacle(GameObject target)
    {
        var x = Random.Range(minX, maxX);
        var y = Random.Range(minY, maxY);
        target.GetComponent<CharacterSphere>()?.EnterTrap(new Vector3(x, y, target.Transform.Position.Z));
        audioManager?.PlayAudioClip(sfxClip);
    }
}
