/*
 * Compares the engine's searches by type with a plain filter over a list the test keeps itself,
 * while random steps add components, destroy objects, switch them off or on, or run a frame. After
 * each step Found asks the engine and Expected works out the answer from that list, so a change
 * the engine misses shows up at the step that caused it. Results are compared element by element,
 * so components must be recorded in the order they are created.
 */
using HarvestRace.World.Scenes;
namespace HarvestRace.World.Tests.Behaviour;

/// <summary>The searches by type keep their lists as components come and go; they must answer as a scan of all would.</summary>
public sealed class FindByTypeTests
{
    /// <summary>
    /// The types let a search name an interface, an abstract base or a concrete class. Lamp matches
    /// both Part and IMarked, while Wheel and Sign match only one of the two.
    /// </summary>
    private interface IMarked;
    private abstract class Part : Component;
    private sealed class Wheel : Part;
    private sealed class Lamp : Part, IMarked;
    private sealed class Sign : Component, IMarked;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Searches_by_type_answer_as_a_scan_of_every_component_in_creation_order(int seed)
    {
        var engine = ScratchEngine.Create();
        // A fixed seed replays the same steps, so a failing case can be run again.
        var random = new Random(seed);
        var created = new List<Component>();
        var objects = new List<SceneObject>();
        // Searched once before anything exists, so those lists are kept from the first component on.
        Assert.Empty(Found<Part>(engine, false));
        Assert.Null(engine.FindFirst<IMarked>());

        for (var step = 0; step < 300; step++)
        {
            // Draws 0 and 1 add a component, 2 destroys an object, 3 switches one, and 4 and 5 run
            // a frame. While there are no objects, 2 and 3 fall through to the frame as well.
            switch (random.Next(6))
            {
                case 0 or 1:
                    var owner = objects.Count > 0 && random.Next(2) == 0 ? objects[random.Next(objects.Count)] : NewObject(engine, objects, random);
                    // Leaves only the switch, so the comparisons below still run for this step.
                    if (owner.IsDestroyed) break;
                    created.Add(random.Next(3) switch
                    {
                        0 => owner.AddComponent<Wheel>(),
                        1 => owner.AddComponent<Lamp>(),
                        _ => owner.AddComponent<Sign>(),
                    });
                    break;
                case 2 when objects.Count > 0:
                    objects[random.Next(objects.Count)].Destroy();
                    break;
                case 3 when objects.Count > 0:
                    var o = objects[random.Next(objects.Count)];
                    if (o.IsLive) o.SwitchOff();
                    else o.SwitchOn();
                    break;
                default:
                    engine.RunFrames(1);
                    break;
            }
            // A type first searched midway starts from what exists then.
            if (step == 150) Assert.Equal(Expected<Sign>(created, false), Found<Sign>(engine, false));

            foreach (var includeInactive in new[] { false, true })
            {
                Assert.Equal(Expected<Part>(created, includeInactive), Found<Part>(engine, includeInactive));
                Assert.Equal(Expected<IMarked>(created, includeInactive), Found<IMarked>(engine, includeInactive));
                Assert.Equal(Expected<Wheel>(created, includeInactive), Found<Wheel>(engine, includeInactive));
            }
            Assert.Same(Expected<IMarked>(created, false).FirstOrDefault(), engine.FindFirst<IMarked>());
            if (step > 150) Assert.Equal(Expected<Sign>(created, false), Found<Sign>(engine, false));
        }
    }

    /// <summary>
    /// Only the object made last can become the parent, so repeated draws build chains several
    /// levels deep.
    /// </summary>
    private static SceneObject NewObject(Engine engine, List<SceneObject> objects, Random random)
    {
        var o = new SceneObject(engine, $"o{objects.Count}");
        // Some objects hang under another, so switching or destroying a parent reaches its children's components.
        if (objects.Count > 0 && random.Next(3) == 0 && !objects[^1].IsDestroyed) o.Transform.AttachTo(objects[^1].Transform, keepWorldPlacement: false);
        objects.Add(o);
        return o;
    }

    private static List<T> Found<T>(Engine engine, bool includeInactive) where T : class
    {
        var found = new List<T>();
        engine.FindAll(found, includeInactive);
        return found;
    }

    /// <summary>
    /// Where and OfType both keep the order of the list, which is what makes this an oracle for
    /// order as well as for content.
    /// </summary>
    private static List<T> Expected<T>(List<Component> created, bool includeInactive) where T : class =>
        [.. created.Where(c => c.IsLiving && (includeInactive || c.IsActive)).OfType<T>()];
}
