using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace HarvestRace.World.Physics;

public sealed partial class PhysicsWorld
{
    private sealed class ContactPair(Collider a, Collider b, bool trigger)
    {
        public readonly Collider A = a; // the one that became active first
        public readonly Collider B = b;
        public readonly bool Trigger = trigger;
        public bool Found;
        public bool IsNew = true;
        public bool ToldA;
        public bool ToldB;
    }

    private readonly record struct PendingEvent(ContactKind Kind, Collider Self, int SelfEpoch, Collider Other, int OtherEpoch, ContactPair? Pair);

    private readonly Dictionary<long, ContactPair> _contacts = [];
    private readonly List<ContactPair> _order = [];
    private readonly List<PendingEvent> _endsOfRemoved = [];
    private readonly List<PendingEvent> _events = [];
    private readonly List<ColliderProxy> _candidates = [];
    private static readonly Comparison<ColliderProxy> ById = static (x, y) => x.Collider.Id.CompareTo(y.Collider.Id);

    /// <summary>Number of current contacts (each pair once).</summary>
    public int ContactCount => _contacts.Count;

    public bool AreTouching(Collider a, Collider b) => _contacts.ContainsKey(Key(a, b));

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// One physics step's contact work, after every OnPhysicsStep:
    /// <list type="number">
    /// <item>every collider that moved is brought up to date;</item>
    /// <item>pairs are found around each collider flagged Moving (never between two colliders of one object or of
    ///   an object and its ancestor, never between layers switched off against each other) and tested exactly;</item>
    /// <item>events are delivered, each once per step, first to the components of the collider that became active
    ///   first, then to the other's: ends (of pairs that separated, and of pairs whose other side was deactivated or
    ///   destroyed since the last step), then for every current pair in the order it began: begin (trigger or
    ///   collision) if it is new, then stay if it has a trigger.</item>
    /// </list>
    /// A collider that is deactivated or destroyed loses its contacts at once and hears nothing more; the other side
    /// of each of its trigger contacts gets an end in the next step (naming the gone collider), if it had been told
    /// of the begin. Solid contacts have no end. An event is skipped when its receiver, or for a begin or stay the
    /// other side, is no longer active by the time it comes up.
    /// </summary>
    internal void Step()
    {
        SyncAll();
        FindPairs();
        BuildEvents();
        Deliver();
    }

    private void FindPairs()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Moving) continue;
            var self = c.Proxy!;
            _candidates.Clear();
            var box = BoxOf(self);
            Gather(in box, -1, _candidates);
            var candidates = CollectionsMarshal.AsSpan(_candidates);
            SortById(candidates);
            foreach (var other in candidates)
            {
                var o = other.Collider;
                if (o == c || (o.Moving && o.Id < c.Id)) continue; // a pair of two movers is found from the elder
                if (!GetLayerCollision(c.Owner.Layer, o.Owner.Layer) || Related(c.Owner, o.Owner)) continue;
                // The tree answers with its padded boxes; the exact boxes rule out most before the narrow phase.
                var otherBox = BoxOf(other);
                if (JBoundingBox.Disjoint(box, otherBox) || !Overlap(self, other)) continue;
                var key = Key(c, o);
                if (_contacts.TryGetValue(key, out var pair))
                {
                    pair.Found = true;
                    continue;
                }
                var (a, b) = c.Id < o.Id ? (c, o) : (o, c);
                pair = new ContactPair(a, b, a.IsTrigger || b.IsTrigger) { Found = true };
                _contacts.Add(key, pair);
                _order.Add(pair);
            }
        }
    }

    /// <summary>Ids are unique, so any sort gives the one order; the few candidates of a collider sort fastest by insertion.</summary>
    private static void SortById(Span<ColliderProxy> proxies)
    {
        if (proxies.Length > 16)
        {
            proxies.Sort(ById);
            return;
        }
        for (var i = 1; i < proxies.Length; i++)
        {
            var p = proxies[i];
            var j = i - 1;
            for (; j >= 0 && proxies[j].Collider.Id > p.Collider.Id; j--) proxies[j + 1] = proxies[j];
            proxies[j + 1] = p;
        }
    }

    private void BuildEvents()
    {
        _events.Clear();
        _events.AddRange(_endsOfRemoved);
        _endsOfRemoved.Clear();

        foreach (var p in _order)
        {
            if (p.Found) continue;
            _contacts.Remove(Key(p.A, p.B));
            if (!p.Trigger) continue;
            if (p.ToldA) _events.Add(new(ContactKind.TriggerEnd, p.A, p.A.Epoch, p.B, p.B.Epoch, null));
            if (p.ToldB) _events.Add(new(ContactKind.TriggerEnd, p.B, p.B.Epoch, p.A, p.A.Epoch, null));
        }
        _order.RemoveAll(static p => !p.Found);

        foreach (var p in _order)
        {
            if (p.IsNew)
            {
                var begin = p.Trigger ? ContactKind.TriggerBegin : ContactKind.CollisionBegin;
                _events.Add(new(begin, p.A, p.A.Epoch, p.B, p.B.Epoch, p));
                _events.Add(new(begin, p.B, p.B.Epoch, p.A, p.A.Epoch, p));
                p.IsNew = false;
            }
            if (p.Trigger)
            {
                _events.Add(new(ContactKind.TriggerStay, p.A, p.A.Epoch, p.B, p.B.Epoch, p));
                _events.Add(new(ContactKind.TriggerStay, p.B, p.B.Epoch, p.A, p.A.Epoch, p));
            }
            p.Found = false;
        }
    }

    private void Deliver()
    {
        // Handlers may activate, deactivate, move or destroy anything; each event checks who is still there.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!Live(e.Self, e.SelfEpoch)) continue;
            if (e.Kind != ContactKind.TriggerEnd && !Live(e.Other, e.OtherEpoch)) continue;
            if (e.Pair is not null && (e.Kind is ContactKind.TriggerBegin or ContactKind.CollisionBegin))
            {
                if (e.Self == e.Pair.A) e.Pair.ToldA = true;
                else e.Pair.ToldB = true;
            }
            _engine.DispatchContact(e.Kind, new Contact(e.Self, e.Other));
        }
        _events.Clear();
    }

    private static bool Live(Collider c, int epoch) => c.Registered && c.Epoch == epoch;

    private void DropContacts(Collider gone)
    {
        for (var i = 0; i < _order.Count; i++)
        {
            var p = _order[i];
            if (p.A != gone && p.B != gone) continue;
            _contacts.Remove(Key(p.A, p.B));
            _order.RemoveAt(i--);
            if (!p.Trigger) continue;
            var (survivor, told) = p.A == gone ? (p.B, p.ToldB) : (p.A, p.ToldA);
            if (told) _endsOfRemoved.Add(new(ContactKind.TriggerEnd, survivor, survivor.Epoch, gone, gone.Epoch, null));
        }
    }
}
