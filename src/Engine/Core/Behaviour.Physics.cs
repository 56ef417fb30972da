namespace Engine;

public abstract partial class Behaviour
{
    // Contact callbacks, raised after each physics step to the behaviours of both objects
    // involved: the object of each collider and, when it differs, the object of its body.
    // Behaviours that are disabled still hear them; inactive and destroyed objects do not.

    /// <summary>The other collider started to overlap a trigger of this object (or this object's collider entered a trigger).</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Every physics step while the trigger overlap lasts.</summary>
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    /// <summary>The overlap ended, or one of the colliders was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>A solid contact began. <see cref="Collision2D.collider"/> is the other side's collider.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Every physics step while the solid contact lasts.</summary>
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    /// <summary>The solid contact ended (also when a collider was disabled or its object went away).</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    internal void CallTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerStay2D(Collider2D other) => OnTriggerStay2D(other);
    internal void CallTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);
    internal void CallCollisionEnter2D(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallCollisionStay2D(Collision2D c) => OnCollisionStay2D(c);
    internal void CallCollisionExit2D(Collision2D c) => OnCollisionExit2D(c);
}
