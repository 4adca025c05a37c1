/*
 * Gives the contact tests a scratch engine and a way to read what its objects hear. Box and Sphere
 * each create an object with one collider and a ContactLog, and all those logs write into the
 * fixture's single list. Step empties the list, runs a frame and returns the lines in the order
 * they were heard.
 */
using System.Numerics;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;

namespace HarvestRace.World.Tests.Physics;

/// <summary>Writes every contact event it hears into one shared log as "self kind other".</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Body replaces this list with the fixture's. Sharing one list is what lets a test see the
    /// order of events between different objects; a ContactLog added by hand must be given it too.
    /// </summary>
    public List<string> Heard = [];
    public Action<Contact>? OnBegin;

    private void Write(string kind, Contact c) => Heard.Add($"{Owner.Name} {kind} {c.OtherObject.Name}");

    protected internal override void OnTriggerBegin(Contact contact)
    {
        Write("begin", contact);
        // Runs after the line is written, so a handler that destroys an object can't remove the
        // event that set it off.
        OnBegin?.Invoke(contact);
    }

    protected internal override void OnTriggerStay(Contact contact) => Write("stay", contact);
    protected internal override void OnTriggerEnd(Contact contact) => Write("end", contact);

    protected internal override void OnCollisionBegin(Contact contact)
    {
        Write("hit", contact);
        OnBegin?.Invoke(contact);
    }
}

internal sealed class PhysicsFixture
{
    public readonly Engine Engine = ScratchEngine.Create();
    public readonly List<string> Log = [];

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool moving = false, int layer = 0) =>
        Body<BoxCollider>(name, position, trigger, moving, layer, c => c.Size = size);

    public SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, bool moving = false, int layer = 0) =>
        Body<SphereCollider>(name, position, trigger, moving, layer, c => c.Radius = radius);

    private SceneObject Body<T>(string name, Vector3 position, bool trigger, bool moving, int layer, Action<T> shape) where T : Collider, new()
    {
        var o = new SceneObject(Engine, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<T>(c =>
        {
            shape(c);
            c.IsTrigger = trigger;
            c.Moving = moving;
        });
        o.AddComponent<ContactLog>(l => l.Heard = Log);
        return o;
    }

    /// <summary>One frame of exactly one physics step; returns what was heard in it.</summary>
    public List<string> Step()
    {
        Log.Clear();
        Engine.Frame(Clock.DefaultStepTime);
        // The result is a copy because the next step clears Log, which would otherwise empty a
        // list the test still holds.
        return [.. Log];
    }
}
