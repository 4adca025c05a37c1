using System.Numerics;
using CsCheck;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Tests.Robustness;

/// <summary>
/// Objects keep their world placement and their active-in-hierarchy answer until something changes them. Random
/// runs of switches, re-parenting, moves and destroys must always give what a fresh walk up the parents gives,
/// bit for bit, and a change of an object or any parent must give it a new version (the physics world keeps
/// colliders where they were while the version holds).
/// </summary>
public sealed class HierarchyCacheTests
{
    private const int Objects = 7;

    private enum Op { Switch, Attach, Detach, Move, Turn, Scale, Destroy }

    [Fact]
    public void Cached_placement_and_activity_always_equal_a_walk_up_the_parents()
    {
        var step = Gen.Select(Gen.Enum<Op>(), Gen.Int[0, Objects - 1], Gen.Int[0, Objects - 1], Gen.Float[-5f, 5f], Gen.Bool);
        step.Array[1, 60].Sample(steps =>
        {
            var engine = ScratchEngine.Create();
            var objects = Enumerable.Range(0, Objects).Select(i => new SceneObject(engine, $"o{i}")).ToArray();
            foreach (var (op, i, j, value, flag) in steps)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                var t = o.Transform;
                var versions = objects.Select(x => x.Transform.Version).ToArray();
                var parentBefore = t.Parent;
                switch (op)
                {
                    case Op.Switch: o.Switch(flag); break;
                    case Op.Attach:
                        if (!objects[j].IsDestroyed && !IsSelfOrAncestor(t, objects[j].Transform)) t.AttachTo(objects[j].Transform, keepWorldPlacement: flag);
                        break;
                    case Op.Detach: t.AttachTo(null, keepWorldPlacement: flag); break;
                    case Op.Move: t.LocalPosition = new Vector3(value, value * 0.5f - 1f, 2f - value); break;
                    case Op.Turn: t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, value, 0.3f)), value); break;
                    case Op.Scale: t.LocalScale = new Vector3(1f + value * 0.1f, flag ? 2f : 0.5f, 1f); break;
                    case Op.Destroy: o.Destroy(); break;
                }
                var moved = op is Op.Move or Op.Turn or Op.Scale || (op is Op.Attach or Op.Detach && t.Parent != parentBefore);
                for (var k = 0; k < Objects; k++)
                    if (moved && IsSelfOrAncestor(t, objects[k].Transform) && objects[k].Transform.Version == versions[k]) return false;
                foreach (var x in objects)
                {
                    if (x.IsLive != ActiveByWalk(x)) return false;
                    var (position, rotation, scale) = PlacementByWalk(x.Transform);
                    if (x.Transform.Position != position || x.Transform.Rotation != rotation || x.Transform.Scale != scale) return false;
                }
            }
            return true;
        }, iter: 2000, threads: 1);
    }

    private static bool IsSelfOrAncestor(Transform candidate, Transform of)
    {
        for (var p = of; p is not null; p = p.Parent)
            if (p == candidate) return true;
        return false;
    }

    private static bool ActiveByWalk(SceneObject o) =>
        o.IsOn && !o.IsDestroyed && (o.Transform.Parent is not { } parent || ActiveByWalk(parent.SceneObject));

    /// <summary>World placement with the arithmetic of the original uncached getters.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) PlacementByWalk(Transform t)
    {
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (pp, pr, ps) = PlacementByWalk(t.Parent);
        return (pp + Vector3.Transform(ps * t.LocalPosition, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }
}
