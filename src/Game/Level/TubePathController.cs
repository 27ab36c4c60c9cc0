using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Utilities;

namespace Level;

/// <summary>
/// A tube. Bodies that fall into its mouth (this object's trigger) are queued 0.16 seconds apart in the order they
/// came, pulled through the waypoints (child 0 of <see cref="tubeSuitcase"/> and its descendants) in 2 seconds with
/// gravity off, and blown out of the far end with the velocity change <see cref="tubeBlowForce"/>. Gravity comes back
/// when a body leaves the blow area (child 1 of the suitcase, a trigger with a <see cref="ColliderEventsUtility"/>),
/// or at the latest <see cref="gravityRestoreDelay"/> seconds after it was blown out, so a body that misses the blow
/// area does not float for ever. Colliders without a physics body on their own object are not carried.
/// </summary>
public sealed class TubePathController : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public const float QueueSpacing = 0.16f;
    public const float TravelTime = 2f;

    public Transform? tubeSuitcase;
    public Vector3 tubeBlowForce = new(1, 0, 0);
    public List<Vector3> pathPoints = [];
    public int weight;

    /// <summary>Latest time after the blow at which a body gets its gravity back even if it never left the blow area.</summary>
    public float gravityRestoreDelay = 2f;

    private readonly HashSet<Rigidbody> riding = [];
    private readonly HashSet<Rigidbody> blownOut = [];
    private bool warnedNoBody;
    private bool warnedMissedBlowArea;

    /// <summary>Bodies queued at the mouth or travelling through the tube.</summary>
    public int RidingCount => riding.Count;

    public void OnTriggerEnter(Collider other)
    {
        var w = weight;
        weight = w + 1;
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body == null)
        {
            if (!warnedNoBody)
                Log.Warning($"Tube '{GameObject.Path}': '{other.GameObject.Path}' has no physics body; the tube does not carry it.");
            warnedNoBody = true;
            return;
        }

        // A body already in the tube (a second collider, or a route that passes the mouth again) is not queued twice.
        if (!riding.Add(body))
            return;
        StartCoroutine(WaitToTube(body, w * QueueSpacing));
    }

    public void OnTriggerExit(Collider other) => weight--;

    protected override void Start()
    {
        if (tubeSuitcase == null || tubeSuitcase.ChildCount < 2)
        {
            Log.Error($"Tube '{GameObject.Path}' needs a suitcase with the waypoints as child 0 and the blow area as child 1.");
            return;
        }

        TubeRoute.Collect(tubeSuitcase.GetChild(0), pathPoints);
        var blowArea = tubeSuitcase.GetChild(1).GameObject.GetComponent<ColliderEventsUtility>();
        if (blowArea == null)
        {
            Log.Error($"Tube '{GameObject.Path}': its blow area '{tubeSuitcase.GetChild(1).GameObject.Path}' has no ColliderEventsUtility.");
            return;
        }

        blowArea.OnVolumeStayEvent += HandleBlowAreaTriggerStay;
        blowArea.OnVolumeExitEvent += HandleBlowAreaTriggerExit;
    }

    private IEnumerator WaitToTube(Rigidbody body, float wait)
    {
        if (wait < 0f)
            wait = 0f;
        yield return new WaitForSeconds(wait);
        if (body.IsDestroyed)
        {
            riding.Remove(body);
            yield break;
        }

        body.UseGravity = false;
        var character = body.Transform;
        Runtime.Tweens.MovePath(character, pathPoints, TravelTime)
            .SetEase(Ease.InQuad)
            .OnComplete(() => OnPathEnd(character));
    }

    private void OnPathEnd(Transform character)
    {
        var body = character.GameObject.GetComponent<Rigidbody>();
        if (body == null)
            return;
        riding.Remove(body);
        body.AddForce(tubeBlowForce, ForceMode.VelocityChange);
        blownOut.Add(body);
        StartCoroutine(RestoreGravityLater(body));
    }

    private IEnumerator RestoreGravityLater(Rigidbody body)
    {
        yield return new WaitForSeconds(gravityRestoreDelay);
        if (body.IsDestroyed || !blownOut.Remove(body) || body.UseGravity)
            yield break;
        body.UseGravity = true;
        if (!warnedMissedBlowArea)
        {
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"Tube '{GameObject.Path}': '{body.GameObject.Path}' did not leave the blow area; its gravity came back after {gravityRestoreDelay} s."));
        }

        warnedMissedBlowArea = true;
    }

    private void HandleBlowAreaTriggerStay(Collider other)
    {
    }

    private void HandleBlowAreaTriggerExit(Collider other)
    {
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body == null)
            return;
        body.UseGravity = true;
        blownOut.Remove(body);
    }
}
