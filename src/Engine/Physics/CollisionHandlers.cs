namespace Engine.Physics;

// Components implement these to hear about the contacts and trigger overlaps of the colliders on their own object
// (and, on a rigid body's object, of the colliders on its children). Calls come right after each physics step,
// on the main thread, only to enabled components of active objects. An exception is logged and the game goes on.

/// <summary>A contact of one of this object's colliders with another collider began in the last physics step.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Called every physics step while a contact lasts, including the steps its bodies sleep through.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

/// <summary>A contact ended, or the other side was removed, disabled or deactivated.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>Another collider began to overlap a trigger (this object's trigger, or this object's collider entered one).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Called every physics step while the overlap lasts.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>The overlap ended, or the other side was removed, disabled or deactivated.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
