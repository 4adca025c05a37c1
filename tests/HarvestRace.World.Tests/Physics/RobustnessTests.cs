/*
 * Feeds the physics world degenerate placements and long random changes, then checks the contact
 * log, a ray cast or the contact count. Both tests read the engine's ErrorCount before adding
 * anything and require the same number at the end, so an error that is logged but not thrown still
 * fails them.
 */
using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Tests.Physics;

public sealed class RobustnessTests
{
    [Fact]
    public void Zero_sizes_and_placements_that_are_not_numbers_do_not_break_the_world()
    {
        var f = new PhysicsFixture();
        var errors = f.Engine.ErrorCount;
        f.Box("flat", Vector3.Zero, new Vector3(4, 0, 4), trigger: true);
        var lost = f.Sphere("lost", new Vector3(float.NaN, 0, 0), -1, moving: true);
        // The centre is 0.05 above a box of no height and the radius is 0.1, so the ball reaches
        // through the plane and must begin a contact.
        f.Sphere("probe", new Vector3(0, 0.05f, 0), 0.1f, moving: true);
        f.Step();
        Assert.Contains("flat begin probe", f.Log);

        lost.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
        f.Step();
        // The ray comes down at (1, 1), inside the 4 by 4 sheet but clear of the probe at the
        // origin, while the lost ball sits at infinity.
        Assert.True(f.Engine.Physics.RayCast(new Vector3(1, 5, 1), -Vector3.UnitY, 10, 1, out var hit));
        Assert.Equal("flat", hit.Object.Name);
        Assert.Equal(errors, f.Engine.ErrorCount);
    }

    [Fact]
    public void Many_colliders_coming_and_going_leave_no_stale_contacts()
    {
        var f = new PhysicsFixture();
        var errors = f.Engine.ErrorCount;
        var random = new Random(7);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
            objects.Add(f.Sphere($"s{i}", new Vector3(random.NextSingle() * 10, 0, random.NextSingle() * 10), 0.8f, trigger: i % 2 == 0, moving: i % 3 == 0));
        for (var frame = 0; frame < 200; frame++)
        {
            var o = objects[random.Next(objects.Count)];
            // A roll of 3 changes nothing, so some frames step an unchanged world.
            switch (random.Next(4))
            {
                case 0: o.Switch(!o.IsOn); break;
                case 1: o.Transform.Position = new Vector3(random.NextSingle() * 10, 0, random.NextSingle() * 10); break;
                case 2:
                    o.Destroy();
                    objects.Remove(o);
                    objects.Add(f.Sphere($"n{frame}", new Vector3(random.NextSingle() * 10, 0, random.NextSingle() * 10), 0.8f, moving: true));
                    break;
            }
            f.Step();
            foreach (var line in f.Log)
            {
                var parts = line.Split(' ');
                // A log line reads name, event, name. An object in the list that is not live may
                // appear only in an end line.
                Assert.All(new[] { parts[0], parts[2] }, name => Assert.DoesNotContain(objects, x => x.Name == name && (x.IsDestroyed || !x.IsLive) && parts[1] != "end"));
            }
        }
        // Every contact the world keeps is between two active colliders that overlap now.
        var active = f.Engine.Physics.Colliders;
        // Starting j after i counts each pair once, to match ContactCount.
        var count = 0;
        for (var i = 0; i < active.Count; i++)
            for (var j = i + 1; j < active.Count; j++)
                if (f.Engine.Physics.AreTouching(active[i], active[j])) count++;
        Assert.Equal(f.Engine.Physics.ContactCount, count);
        Assert.Equal(errors, f.Engine.ErrorCount);
    }
}
