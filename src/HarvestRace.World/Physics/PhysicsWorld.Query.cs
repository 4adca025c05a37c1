using Jitter2.Collision;
using Jitter2.LinearMath;

namespace HarvestRace.World.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every collider on one of <paramref name="layers"/> whose box touches <paramref name="box"/>, in no particular
    /// order: the tree's own box query with the layer test at the leaves, on the world's own stack.
    /// </summary>
    private void Gather(in JBoundingBox box, int layers, List<ColliderProxy> into)
    {
        var root = _tree.Root;
        if (root == -1) return;
        var nodes = _tree.Nodes;
        var query = new TreeBox(in box);
        var stack = _walk;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                var proxy = (ColliderProxy)node.Proxy!;
                if ((layers & proxy.Collider.Owner.LayerBit) != 0 && !TreeBox.Disjoint(new TreeBox(proxy.WorldBoundingBox), in query)) into.Add(proxy);
                continue;
            }
            stack = RoomForTwoMore(top);
            if (!TreeBox.Disjoint(in nodes[node.Left].ExpandedBox, in query)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(in nodes[node.Right].ExpandedBox, in query)) stack[top++] = node.Right;
        }
    }
}
