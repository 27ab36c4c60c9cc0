/*
 * Turns the six physics callbacks of this object into public events, so that other code can follow
 * its contacts without implementing the handler interfaces. Each callback raises the event of its
 * own kind at once and hands on the argument it got. Nothing is stored or filtered, and a callback
 * whose event has no subscriber does nothing.
 */
using Engine.Core;
using Engine.Physics;

namespace Utilities;

/// <summary>Republishes the contact and trigger callbacks of its object's collider as events.</summary>
public sealed class ColliderEventsUtility : Component,
    ICollisionEnterHandler, ICollisionExitHandler, ICollisionStayHandler,
    ITriggerEnterHandler, ITriggerExitHandler, ITriggerStayHandler
{
    public event Action<Collision>? OnContactEnterEvent;

    public event Action<Collision>? OnContactExitEvent;

    public event Action<Collision>? OnContactStayEvent;

    public event Action<Collider>? OnVolumeEnterEvent;

    public event Action<Collider>? OnVolumeExitEvent;

    public event Action<Collider>? OnVolumeStayEvent;

    public void OnCollisionEnter(Collision collision) => OnContactEnterEvent?.Invoke(collision);

    public void OnCollisionExit(Collision collision) => OnContactExitEvent?.Invoke(collision);

    public void OnCollisionStay(Collision collision) => OnContactStayEvent?.Invoke(collision);

    public void OnTriggerEnter(Collider other) => OnVolumeEnterEvent?.Invoke(other);

    public void OnTriggerExit(Collider other) => OnVolumeExitEvent?.Invoke(other);

    public void OnTriggerStay(Collider other) => OnVolumeStayEvent?.Invoke(other);
}
