using System.Numerics;
using HarvestRace.Game.Hay;

namespace HarvestRace.Game.Level;

/// <summary>
/// Lines of sight across a level's layout, before anything is built: the boxes that hold what the farm draws
/// (obstacles, the boundary fence, tubs and their cows) and a ray test against them.
/// </summary>
internal static class LevelSight
{
    /// <summary>A drawn thing as a box standing on the ground, turned by a heading about world up.</summary>
    public readonly record struct Blocker(string What, Vector3 Base, Vector3 Size, float Heading);

    public static List<Blocker> Blockers(Vector2 ground, IReadOnlyList<ObstacleLayout> obstacles, IReadOnlyList<TubSpot> tubs)
    {
        var list = new List<Blocker>();
        foreach (var (name, fence) in FarmTemplates.BoundaryLayouts(ground))
            list.Add(new Blocker($"the fence ({name})", fence.Position, fence.Size, fence.Heading));
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            list.Add(new Blocker($"obstacles[{i}] ({o.Kind})", o.Position, ObstacleLooks.VisibleSize(o.Kind, o.Size), o.Heading));
        }
        for (var i = 0; i < tubs.Count; i++)
        {
            list.Add(new Blocker($"tubs[{i}]", tubs[i].Position, TubTemplate.VisibleSize, 0f));
            if (tubs[i].Cow) list.Add(new Blocker($"tubs[{i}]'s cow", tubs[i].Position + TubTemplate.CowPlace, TubTemplate.CowVisibleSize, 0f));
        }
        return list;
    }

    /// <summary>The box's centre, where a view aims at it.</summary>
    public static Vector3 Centre(Blocker b) => b.Base + new Vector3(0f, b.Size.Y / 2f, 0f);

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box.</summary>
    public static bool Crosses(Blocker b, Vector3 from, Vector3 to)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -b.Heading * (MathF.PI / 180f));
        var centre = Centre(b);
        var a = Vector3.Transform(from - centre, turn);
        var d = Vector3.Transform(to - centre, turn) - a;
        var half = b.Size / 2f;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var step = d[axis];
            var h = half[axis];
            if (MathF.Abs(step) < 1e-9f)
            {
                if (MathF.Abs(start) > h) return false;
                continue;
            }
            var t1 = (-h - start) / step;
            var t2 = (h - start) / step;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }
}
