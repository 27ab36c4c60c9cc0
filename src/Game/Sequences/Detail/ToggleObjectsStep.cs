using Engine.Core;

namespace Sequences.Detail;

/// <summary>Activates, deactivates and flips objects, in that order, then ends at once.</summary>
public sealed class ToggleObjectsStep : SequenceStep
{
    public List<GameObject?> objectsToEnable = [];
    public List<GameObject?> objectsToDisable = [];
    public List<GameObject?> objectsToToggle = [];

    protected override void ExcecuteStep()
    {
        foreach (var obj in objectsToEnable)
        {
            if (Assigned(obj))
                obj!.SetActive(true);
        }

        foreach (var obj in objectsToDisable)
        {
            if (Assigned(obj))
                obj!.SetActive(false);
        }

        foreach (var obj in objectsToToggle)
        {
            // An object under an inactive parent counts as not active.
            if (Assigned(obj))
                obj!.SetActive(!obj.ActiveInHierarchy);
        }

        EndStep();
    }

    private bool Assigned(GameObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
            return true;
        Log.Error("Object in sequencer not assigned in Scene: " + Runtime.ActiveScene.Name);
        return false;
    }
}
