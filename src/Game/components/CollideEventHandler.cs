/*
 * Turns 2D contact callbacks into calls of registered actions. Initialize files an entry in one of
 * two lists by its contact kind, and each callback hands its list, its moment and the other object
 * to Run, which invokes the actions whose attributes match. The kind is therefore settled at
 * registration, while moment and target are read afresh at each contact.
 */
namespace Game.Components;

/// <summary>
/// Runs registered actions on the contacts of its object: each entry says which contact kind,
/// which moment and which other object (by layer or by name) it waits for.
/// </summary>
public sealed class CollideEventHandler : Behaviour
{
    public enum EventType { Trigger = 0, Collider = 1 }
    public enum EventMoment { Enter = 0, Stay = 1, Exit = 2 }
    public enum ObjectID { Layer = 0, Name = 1 }

    /// <summary>When an entry runs. Compared by identity: equal values in two objects are two entries.</summary>
    public sealed class EventAttributes
    {
        public EventType _t;
        public EventMoment _moment;
        public ObjectID _t_id;
        /// <summary>
        /// Boxed so that one field serves both modes: it must hold an int for Layer and a string
        /// for Name. Any other pairing matches nothing and raises no error.
        /// </summary>
        public object id;

        public EventAttributes() : this(EventType.Trigger, EventMoment.Enter, ObjectID.Layer, 0) { }
        public EventAttributes(int _id) : this(EventType.Trigger, EventMoment.Enter, ObjectID.Layer, _id) { }
        public EventAttributes(string _id) : this(EventType.Trigger, EventMoment.Enter, ObjectID.Name, _id) { }

        public EventAttributes(EventType _t, EventMoment _moment, ObjectID _t_id, object _id)
        {
            this._t = _t;
            this._moment = _moment;
            this._t_id = _t_id;
            id = _id;
        }

        /// <summary>
        /// Does not look at _t, because the list an entry sits in already fixes its contact kind.
        /// </summary>
        internal bool Matches(EventMoment moment, GameObject other)
        {
            if (_moment != moment) return false;
            return _t_id switch
            {
                ObjectID.Layer => id is int layer && other.layer == layer,
                ObjectID.Name => id is string name && string.Equals(other.name, name, StringComparison.Ordinal),
                _ => false,
            };
        }
    }

    /// <summary>An authored label; nothing reads it.</summary>
    public string m_name = "";

    // Lists keep insertion order, which the dictionaries of the design promise too.
    readonly List<KeyValuePair<EventAttributes, Action?>> _trig = new();
    readonly List<KeyValuePair<EventAttributes, Action?>> _col = new();

    public IReadOnlyList<KeyValuePair<EventAttributes, Action?>> trigDictionary => _trig;
    public IReadOnlyList<KeyValuePair<EventAttributes, Action?>> colDictionary => _col;

    /// <summary>
    /// Changing attr._t afterwards does not move the entry to the other list. A kind outside the
    /// two named ones is dropped without a log line.
    /// </summary>
    public void Initialize(EventAttributes attr, Action act)
    {
        if (attr._t == EventType.Collider) Add(_col, attr, act);
        else if (attr._t == EventType.Trigger) Add(_trig, attr, act);
    }

    static void Add(List<KeyValuePair<EventAttributes, Action?>> list, EventAttributes attr, Action act)
    {
        // A repeated attribute object keeps its first action; the later one is only logged and
        // discarded.
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Key, attr))
            {
                Debug.LogError("CollideEventHandler: this attribute object is registered already");
                return;
            }
        list.Add(new KeyValuePair<EventAttributes, Action?>(attr, act));
    }

    /// <summary>
    /// Count is read again on each pass, so an entry that an action adds to this same list is
    /// tested within the same run. An exception from an action leaves the loop and skips the
    /// entries after it.
    /// </summary>
    static void Run(List<KeyValuePair<EventAttributes, Action?>> list, EventMoment moment, GameObject? other)
    {
        if (other is null || !other) return;
        // By index: an action may register more entries.
        for (int i = 0; i < list.Count; i++)
            if (list[i].Key.Matches(moment, other)) list[i].Value?.Invoke();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Run(_trig, EventMoment.Enter, other.gameObject);
    protected override void OnTriggerStay2D(Collider2D other) => Run(_trig, EventMoment.Stay, other.gameObject);
    protected override void OnTriggerExit2D(Collider2D other) => Run(_trig, EventMoment.Exit, other.gameObject);
    protected override void OnCollisionEnter2D(Collision2D collision) => Run(_col, EventMoment.Enter, BodyObject(collision));
    protected override void OnCollisionStay2D(Collision2D collision) => Run(_col, EventMoment.Stay, BodyObject(collision));
    protected override void OnCollisionExit2D(Collision2D collision) => Run(_col, EventMoment.Exit, BodyObject(collision));

    /// <summary>
    /// Prefers the object that carries the rigid body, so a hit on a child collider is matched by
    /// the body's layer and name. The trigger callbacks use the collider's own object instead.
    /// </summary>
    static GameObject? BodyObject(Collision2D c) => c.rigidbody is { } rb && rb ? rb.gameObject : c.gameObject;
}
