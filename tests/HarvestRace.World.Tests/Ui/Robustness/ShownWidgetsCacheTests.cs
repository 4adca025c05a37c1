/*
 * Compares the UI's kept draw list with a reference that is worked out again after each change.
 * Every sample builds a small tree of objects under two roots, and Apply then makes one random
 * change per step. After a change that took effect, CollectDrawList must equal FreshLayout, and
 * WidgetAt must agree with the topmost blocking widget of that reference. The UI is asked after
 * each step, so its cache is filled before the next change and a missed invalidation shows up at
 * once.
 */
using System.Numerics;
using CsCheck;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Robustness;

/// <summary>
/// The UI keeps the widgets it shows, and their rectangles, from one frame to the next. Random runs of switches,
/// re-placing, re-parenting, added and removed widgets, draw orders and screen sizes must always give what a fresh
/// layout of the trees gives, and presses must land where that layout says.
/// </summary>
public sealed class ShownWidgetsCacheTests
{
    private const int Objects = 8;

    private enum Op { Switch, Enable, Place, Attach, Destroy, AddPanel, RemoveWidget, DrawOrder, Screen, Frame }

    [Fact]
    public void The_kept_draw_list_always_equals_a_fresh_layout()
    {
        // The two integers choose the object to change and a second object or root, the float
        // gives positions and sizes, and the flag picks between two variants of an operation. Both
        // ends of the integer ranges are included.
        var step = Gen.Select(Gen.Enum<Op>(), Gen.Int[0, Objects - 1], Gen.Int[0, Objects - 1], Gen.Float[-200f, 200f], Gen.Bool);
        step.Array[1, 40].Sample(steps =>
        {
            var engine = ScratchEngine.Create();
            var roots = new[] { NewRoot(engine, "back", 0), NewRoot(engine, "front", 1) };
            var objects = new SceneObject[Objects];
            for (var i = 0; i < Objects; i++)
            {
                // Objects 0 and 1 hang under the roots and the rest form a binary tree: 2 and 3 go
                // under 0, 4 and 5 under 1, 6 and 7 under 2.
                var parent = i < 2 ? roots[i].Owner : objects[i / 2 - 1];
                // Objects 2 and 5 start as plain groups without a widget, so widgets 6 and 7 sit
                // below an object that draws nothing itself.
                objects[i] = i % 3 == 2 ? new SceneObject(engine, $"group {i}", parent) : Widget.Add<Panel>(parent, $"w{i}", _ => { }).Owner;
                objects[i].Get<Widget>()?.PlaceAt(Vector2.Zero, new Vector2(20 * i, 10 * i), new Vector2(300, 200));
            }
            var items = new List<UiDrawItem>();
            foreach (var (op, i, j, value, flag) in steps)
            {
                var o = objects[i];
                // A step that could not be applied changed nothing, so there is nothing new to
                // compare.
                if (!Apply(engine, roots, objects, op, o, j, value, flag)) continue;
                // The list is reused over the steps, so CollectDrawList has to replace its content
                // and not append to it.
                engine.Ui.CollectDrawList(items);
                var fresh = FreshLayout(engine);
                if (!items.SequenceEqual(fresh)) return false;
                // The probe runs along a line from (0, 0) to (600, 300), across the area where the
                // overlapping panels start.
                var probe = new Vector2(MathF.Abs(value) * 3f, MathF.Abs(value) * 1.5f);
                // Later items are drawn on top, so the last match is the one to be hit. Without a
                // match the default item has a null Widget, which is what WidgetAt must return
                // too.
                if (engine.Ui.WidgetAt(probe) != fresh.LastOrDefault(x => x.Widget.BlocksPointer && x.Rect.Contains(probe)).Widget) return false;
            }
            return true;
        }, iter: 1000, threads: 1);
    }

    private static UiRoot NewRoot(Engine engine, string name, int drawOrder) =>
        new SceneObject(engine, name).AddComponent<UiRoot>(r => r.DrawOrder = drawOrder);

    /// <summary>
    /// Makes one change and returns true, or returns false when the operation does not fit the
    /// object's present state. Operations on roots, screen and frames do not touch o, so they go on
    /// after it is destroyed.
    /// </summary>
    private static bool Apply(Engine engine, UiRoot[] roots, SceneObject[] objects, Op op, SceneObject o, int j, float value, bool flag)
    {
        if (o.IsDestroyed && op is not (Op.DrawOrder or Op.Screen or Op.Frame)) return false;
        var widget = o.Get<Widget>();
        switch (op)
        {
            case Op.Switch: o.Switch(flag); break;
            case Op.Enable:
                if (widget is null) return false;
                widget.Enabled = flag;
                break;
            case Op.Place:
                if (widget is null) return false;
                if (flag) widget.Offset = new Vector2(value, -value * 0.5f);
                else widget.Stretch(left: value * 0.1f, top: 5f);
                break;
            case Op.Attach:
                var target = objects[j];
                // Attaching an object to itself or to something below it would make a cycle, and
                // the walks over parents and children would not end.
                if (target.IsDestroyed || IsSelfOrAncestor(o.Transform, target.Transform)) return false;
                o.Transform.AttachTo(flag ? target.Transform : roots[j % 2].Transform, keepWorldPlacement: false);
                break;
            case Op.Destroy: o.Destroy(); break;
            // The object may already have a widget, so one object can carry several; Visit
            // therefore goes through all of them.
            case Op.AddPanel: o.AddComponent<Panel>(p => p.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(value, 0), new Vector2(80, 40))); break;
            case Op.RemoveWidget:
                if (widget is null) return false;
                o.RemoveComponent(widget);
                break;
            // The roots start at 0 and 1, so 2 can lift the back root over the front one and -1
            // can sink the front one. Both can also get the same order.
            case Op.DrawOrder: roots[j % 2].DrawOrder = flag ? 2 : -1; break;
            case Op.Screen: engine.Ui.ScreenSize = new Vector2(1280 + value, 720 - value); break;
            case Op.Frame: engine.RunFrames(1); break;
        }
        return true;
    }

    private static bool IsSelfOrAncestor(Transform candidate, Transform of)
    {
        for (var p = of; p is not null; p = p.Parent)
            if (p == candidate) return true;
        return false;
    }

    /// <summary>The visible widgets laid out from nothing: active top-level roots by draw order, then each tree in order.</summary>
    private static List<UiDrawItem> FreshLayout(Engine engine)
    {
        var all = new List<UiRoot>();
        engine.FindAll(all, includeInactive: true);
        // With equal draw orders the stable sort leaves the roots in the order FindAll gave them.
        var ordered = all.Where(r => r.IsActive && r.ParentWidget is null).OrderBy(r => r.DrawOrder).ToList(); // a stable sort
        var items = new List<UiDrawItem>();
        foreach (var root in ordered) Visit(root.Owner, items);
        return items;
    }

    // Each widget placed on its own, through its parents, without the UI's cache.
    private static void Visit(SceneObject obj, List<UiDrawItem> into)
    {
        // An object that is not live hides its whole subtree, while a disabled widget below drops
        // only itself and its children are still visited.
        if (!obj.IsLive) return;
        foreach (var widget in obj.GetAll<Widget>())
            if (widget.IsActive) into.Add(new UiDrawItem(widget, widget.ScreenRect, widget.ScreenScale));
        foreach (var child in obj.Transform.Children) Visit(child.SceneObject, into);
    }
}
