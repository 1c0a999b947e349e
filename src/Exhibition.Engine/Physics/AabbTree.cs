/*
 * Finds the colliders near a box or along a ray without testing them all. Nodes live in one array
 * and refer to each other by index; unused ones form a free list. Leaves hold colliders, and inner
 * nodes hold the union of their two children's boxes. Creating or moving a proxy goes through
 * InsertLeaf, removing or moving one through RemoveLeaf, and both end in Refit, which walks to the
 * root correcting heights and boxes and letting Balance rotate. Query and RayCast walk down with
 * reusable stacks and report leaves to a visitor, which does the exact test.
 */
using System.Numerics;

namespace Exhibition.Engine.Physics;

/// <summary>Receives the colliders whose boxes a query touches; returning false ends the query.</summary>
internal interface ITreeQueryVisitor
{
    /// <summary>
    /// The box includes the margin, so the collider itself may lie outside the queried box. The
    /// order of visits is not by distance.
    /// </summary>
    bool Visit(Collider collider);
}

/// <summary>Receives the colliders a ray's box test passes; returns the new maximum distance (a negative one ends the ray).</summary>
internal interface ITreeRayVisitor
{
    /// <summary>
    /// The returned value replaces the limit: give maxDistance back to ignore the collider, or the
    /// hit distance to prune what lies beyond. Zero does not end the ray.
    /// </summary>
    float Visit(Collider collider, float maxDistance);
}

/// <summary>
/// The broad phase: a dynamic bounding-volume tree over "fat" boxes (each leaf's box is grown by a margin, so a
/// collider that moves a little does not touch the tree), kept balanced by rotations. Insertion picks the sibling
/// by the surface-area cost, so the shape depends only on the order of operations: deterministic.
/// </summary>
internal sealed class AabbTree
{
    private const int Null = -1;

    /// <summary>
    /// Grows by doubling. Indices survive that, but a ref into the old array does not, so refs are
    /// taken after any call that may allocate.
    /// </summary>
    private Node[] nodes = new Node[64];
    private int root = Null;
    private int freeList;
    /// <summary>
    /// Shared by all calls of Query, so a visitor must not start another Query on the same tree;
    /// the same holds for rayStack and RayCast.
    /// </summary>
    private int[] stack = new int[64];
    private RayEntry[] rayStack = new RayEntry[64];

    public AabbTree()
    {
        LinkFree(0);
    }

    /// <summary>
    /// A larger margin means fewer refits but more false candidates for the visitors.
    /// </summary>
    public float Margin { get; init; } = 0.1f;

    public int ProxyCount { get; private set; }

    public int CreateProxy(Vector3 min, Vector3 max, Collider collider)
    {
        // The returned index is the proxy's handle. Rotations and moves relink nodes without
        // renumbering them, so it stays valid until DestroyProxy, after which a new node may take
        // it.
        var leaf = Allocate();
        ref var node = ref nodes[leaf];
        node.Min = min - new Vector3(Margin);
        node.Max = max + new Vector3(Margin);
        node.Item = collider;
        node.Height = 0;
        node.Child1 = Null;
        node.Child2 = Null;
        // Comes after the box is written, since InsertLeaf chooses the place by it and may resize
        // the array behind the ref above.
        InsertLeaf(leaf);
        ProxyCount++;
        return leaf;
    }

    public void DestroyProxy(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        ProxyCount--;
    }

    /// <summary>Refits a leaf when its tight box left the fat one; true when the tree changed.</summary>
    public bool MoveProxy(int proxy, Vector3 min, Vector3 max)
    {
        ref var node = ref nodes[proxy];
        // With a margin of 0.1 a box 0 .. 1 is stored as -0.1 .. 1.1. Moved by 0.05 it still fits
        // and nothing happens; moved by 0.2 it ends at 1.2 and is inserted anew.
        if (node.Min.X <= min.X && node.Min.Y <= min.Y && node.Min.Z <= min.Z && node.Max.X >= max.X && node.Max.Y >= max.Y && node.Max.Z >= max.Z)
        {
            return false;
        }

        // RemoveLeaf unlinks the leaf without freeing it, so the proxy keeps its index and
        // collider.
        RemoveLeaf(proxy);
        ref var moved = ref nodes[proxy];
        moved.Min = min - new Vector3(Margin);
        moved.Max = max + new Vector3(Margin);
        InsertLeaf(proxy);
        return true;
    }

    public void Query<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor)
        where TVisitor : struct, ITreeQueryVisitor
    {
        if (root == Null)
        {
            return;
        }

        var count = 0;
        Push(ref count, root);
        while (count > 0)
        {
            var index = stack[--count];
            ref var node = ref nodes[index];
            // Strict comparisons: boxes that merely touch count as overlapping. A miss on an inner
            // node skips its whole subtree.
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z)
            {
                continue;
            }

            if (node.Child1 == Null)
            {
                if (!visitor.Visit(node.Item!))
                {
                    return;
                }
            }
            else
            {
                var child1 = node.Child1;
                var child2 = node.Child2;
                Push(ref count, child1);
                Push(ref count, child2);
            }
        }
    }

    /// <summary>
    /// Walks the leaves whose boxes the ray meets within the (shrinking) maximum distance, nearer boxes first, so a
    /// close hit prunes everything behind it.
    /// </summary>
    public void RayCast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, ITreeRayVisitor
    {
        var inverse = Inverse(direction);
        if (root == Null || !RayEnters(origin, inverse, nodes[root].Min, nodes[root].Max, maxDistance, out var rootEnter))
        {
            return;
        }

        var count = 0;
        PushRay(ref count, root, rootEnter);
        while (count > 0)
        {
            var entry = rayStack[--count];
            // The limit may have shrunk since this entry was pushed, so its entry distance is
            // checked again.
            if (entry.Enter > maxDistance)
            {
                continue;
            }

            ref var node = ref nodes[entry.Node];
            if (node.Child1 == Null)
            {
                // Subtrees already skipped under the old limit are not looked at again, so a
                // visitor should not raise it.
                maxDistance = visitor.Visit(node.Item!, maxDistance);
                if (maxDistance < 0)
                {
                    return;
                }

                continue;
            }

            var child1 = node.Child1;
            var child2 = node.Child2;
            // Children are tested before they are pushed, so only boxes the ray meets reach the
            // stack.
            var hit1 = RayEnters(origin, inverse, nodes[child1].Min, nodes[child1].Max, maxDistance, out var enter1);
            var hit2 = RayEnters(origin, inverse, nodes[child2].Min, nodes[child2].Max, maxDistance, out var enter2);
            if (hit1 && hit2)
            {
                // The farther one waits below the nearer one on the stack.
                if (enter1 <= enter2)
                {
                    PushRay(ref count, child2, enter2);
                    PushRay(ref count, child1, enter1);
                }
                else
                {
                    PushRay(ref count, child1, enter1);
                    PushRay(ref count, child2, enter2);
                }
            }
            else if (hit1)
            {
                PushRay(ref count, child1, enter1);
            }
            else if (hit2)
            {
                PushRay(ref count, child2, enter2);
            }
        }
    }

    /// <summary>Checks the tree's invariants (parents, heights, boxes containing their children); for tests.</summary>
    internal void Validate()
    {
        if (root == Null)
        {
            return;
        }

        if (nodes[root].Parent != Null)
        {
            throw new InvalidOperationException("The root has a parent.");
        }

        ValidateNode(root);
    }

    internal int Height => root == Null ? 0 : nodes[root].Height;

    /// <summary>
    /// Stands in for 1/0 so that no infinity arises: infinity times a zero offset would be NaN and
    /// spoil the comparisons in RayEnters.
    /// </summary>
    private static float Inverse(float value) => MathF.Abs(value) < 1e-12f ? (value < 0 ? -1e12f : 1e12f) : 1f / value;

    private static Vector3 Inverse(Vector3 direction) => new(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));

    private static bool RayEnters(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float maxDistance, out float enter)
    {
        // Distances at which the ray crosses the box's planes, per axis, in lengths of the
        // direction vector. Along +X from the origin, a box with X 2 .. 3 and Y, Z -1 .. 1 gives 2
        // .. 3 on X and huge ranges around zero on the others: enter 2, exit 3. With a maximum of
        // 1.5 the exit drops to 1.5 and the box is missed.
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // Clamped to 0, so a ray starting inside a box enters at 0, and a box wholly behind has a
        // negative exit and fails.
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= exit;
    }

    private void PushRay(ref int count, int index, float enter)
    {
        if (count == rayStack.Length)
        {
            Array.Resize(ref rayStack, rayStack.Length * 2);
        }

        rayStack[count++] = new RayEntry(index, enter);
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        // Surface area of the box: 6 for a unit cube, 10 for 2 x 1 x 1.
        var d = max - min;
        return 2f * ((d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X));
    }

    private void ValidateNode(int index)
    {
        ref var node = ref nodes[index];
        if (node.Child1 == Null)
        {
            if (node.Height != 0 || node.Item is null)
            {
                throw new InvalidOperationException("A leaf has children or no collider.");
            }

            return;
        }

        var child1 = node.Child1;
        var child2 = node.Child2;
        if (nodes[child1].Parent != index || nodes[child2].Parent != index)
        {
            throw new InvalidOperationException("A child does not name its parent.");
        }

        if (node.Height != 1 + Math.Max(nodes[child1].Height, nodes[child2].Height))
        {
            throw new InvalidOperationException("A height is wrong.");
        }

        if (Math.Abs(nodes[child1].Height - nodes[child2].Height) > 1)
        {
            throw new InvalidOperationException("The tree is out of balance.");
        }

        var min = Vector3.Min(nodes[child1].Min, nodes[child2].Min);
        var max = Vector3.Max(nodes[child1].Max, nodes[child2].Max);
        // Exact comparison works because Refit and Balance compute boxes with the same Min and Max
        // of the two children.
        if (min != node.Min || max != node.Max)
        {
            throw new InvalidOperationException("A box does not fit its children.");
        }

        ValidateNode(child1);
        ValidateNode(child2);
    }

    private void Push(ref int count, int index)
    {
        if (count == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }

        stack[count++] = index;
    }

    private int Allocate()
    {
        // A tree of n leaves uses n - 1 inner nodes: 32 leaves fill 63 of the first 64 slots, and
        // the 33rd makes the array double. Only the new half is linked, as the free list is empty
        // here.
        if (freeList == Null)
        {
            var oldLength = nodes.Length;
            Array.Resize(ref nodes, oldLength * 2);
            LinkFree(oldLength);
        }

        var index = freeList;
        ref var node = ref nodes[index];
        // On a free node Parent is the link to the next free one, so it is read before being
        // reset.
        freeList = node.Parent;
        node.Parent = Null;
        node.Child1 = Null;
        node.Child2 = Null;
        node.Height = 0;
        node.Item = null;
        return index;
    }

    private void Free(int index)
    {
        ref var node = ref nodes[index];
        // Drops the reference, so a free slot does not keep a collider alive. The slot becomes the
        // head of the list and is the next to be reused.
        node.Item = null;
        node.Height = -1;
        node.Parent = freeList;
        freeList = index;
    }

    private void LinkFree(int start)
    {
        for (var i = start; i < nodes.Length - 1; i++)
        {
            nodes[i].Parent = i + 1;
            nodes[i].Height = -1;
        }

        nodes[^1].Parent = Null;
        nodes[^1].Height = -1;
        freeList = start;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }

        var leafMin = nodes[leaf].Min;
        var leafMax = nodes[leaf].Max;
        var index = root;
        // Goes down to the cheapest sibling, comparing a new parent right here with pushing the
        // leaf into either child; inheritance is what this box's growth costs on the way down. For
        // unit cubes at X 0 .. 1 and 1 .. 2, a new one at 4 .. 5 costs 44 here, 46 in the first
        // child and 42 in the second, so it goes to the second.
        while (nodes[index].Child1 != Null)
        {
            ref var node = ref nodes[index];
            var child1 = node.Child1;
            var child2 = node.Child2;
            var area = Area(node.Min, node.Max);
            var combinedArea = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var cost1 = ChildCost(child1, leafMin, leafMax) + inheritance;
            var cost2 = ChildCost(child2, leafMin, leafMax) + inheritance;
            // Stopping wins when the leaf is far from both: a cube at 9 .. 10 beside the same two
            // costs 84 here against 106 and 102.
            if (cost < cost1 && cost < cost2)
            {
                break;
            }

            // A tie goes to the first child, which keeps the result dependent only on the order of
            // operations.
            index = cost1 <= cost2 ? child1 : child2;
        }

        var sibling = index;
        var oldParent = nodes[sibling].Parent;
        // Allocated before the ref is taken, because it may replace the array.
        var newParent = Allocate();
        ref var parent = ref nodes[newParent];
        parent.Parent = oldParent;
        parent.Item = null;
        parent.Min = Vector3.Min(leafMin, nodes[sibling].Min);
        parent.Max = Vector3.Max(leafMax, nodes[sibling].Max);
        parent.Height = nodes[sibling].Height + 1;
        parent.Child1 = sibling;
        parent.Child2 = leaf;
        if (oldParent != Null)
        {
            ref var old = ref nodes[oldParent];
            if (old.Child1 == sibling)
            {
                old.Child1 = newParent;
            }
            else
            {
                old.Child2 = newParent;
            }
        }
        else
        {
            root = newParent;
        }

        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        // The ancestors' boxes and heights do not include the new leaf yet, so the walk starts at
        // the new parent.
        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        ref var node = ref nodes[child];
        var combined = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
        // A leaf would need a new parent of the combined size, so it pays the full area; an inner
        // node exists already and pays only its growth.
        return node.Child1 == Null ? combined : combined - Area(node.Min, node.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        // The last leaf has no parent to free, and the tree becomes empty.
        if (leaf == root)
        {
            root = Null;
            return;
        }

        var parent = nodes[leaf].Parent;
        var grandParent = nodes[parent].Parent;
        // An inner node has exactly two children, so without this leaf its parent is pointless:
        // the sibling takes the parent's place.
        var sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent != Null)
        {
            ref var grand = ref nodes[grandParent];
            if (grand.Child1 == parent)
            {
                grand.Child1 = sibling;
            }
            else
            {
                grand.Child2 = sibling;
            }

            nodes[sibling].Parent = grandParent;
            Free(parent);
            // The sibling's own box is unchanged; only the ancestors above it can shrink or lose
            // height.
            Refit(grandParent);
        }
        else
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
        }

        nodes[leaf].Parent = Null;
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            // A rotation can put another node on top of this subtree, so the walk goes on from the
            // index Balance returns.
            index = Balance(index);
            ref var node = ref nodes[index];
            var child1 = node.Child1;
            var child2 = node.Child2;
            node.Height = 1 + Math.Max(nodes[child1].Height, nodes[child2].Height);
            node.Min = Vector3.Min(nodes[child1].Min, nodes[child2].Min);
            node.Max = Vector3.Max(nodes[child1].Max, nodes[child2].Max);
            index = node.Parent;
        }
    }

    /// <summary>Rotates the taller grandchild up when the two children's heights differ by more than one.</summary>
    private int Balance(int iA)
    {
        ref var a = ref nodes[iA];
        // With a height below 2 both children are leaves or nearly so, and there is nothing to
        // rotate.
        if (a.Child1 == Null || a.Height < 2)
        {
            return iA;
        }

        var iB = a.Child1;
        var iC = a.Child2;
        ref var b = ref nodes[iB];
        ref var c = ref nodes[iC];
        // Positive when the second child is taller. Say B has height 0 and C has 2, with children
        // F of 1 and G of 0: C moves up, keeps F, and A takes G beside B. A ends at height 1 and C
        // at 2, where A stood at 3.
        var balance = c.Height - b.Height;
        if (balance > 1)
        {
            var iF = c.Child1;
            var iG = c.Child2;
            ref var f = ref nodes[iF];
            ref var g = ref nodes[iG];
            // C's first slot now holds A; its old children were saved above. C takes over A's
            // parent before A is hung below it, and ReplaceChild then points that parent, or the
            // root, at C.
            c.Child1 = iA;
            c.Parent = a.Parent;
            a.Parent = iC;
            ReplaceChild(c.Parent, iA, iC);
            // The taller grandchild stays directly under C and the shorter goes down to A, so the
            // deeper side rises by one level.
            if (f.Height > g.Height)
            {
                c.Child2 = iF;
                a.Child2 = iG;
                g.Parent = iA;
                // A is now below C, so its box and height are computed first and C's from them.
                a.Min = Vector3.Min(b.Min, g.Min);
                a.Max = Vector3.Max(b.Max, g.Max);
                c.Min = Vector3.Min(a.Min, f.Min);
                c.Max = Vector3.Max(a.Max, f.Max);
                a.Height = 1 + Math.Max(b.Height, g.Height);
                c.Height = 1 + Math.Max(a.Height, f.Height);
            }
            else
            {
                c.Child2 = iG;
                a.Child2 = iF;
                f.Parent = iA;
                a.Min = Vector3.Min(b.Min, f.Min);
                a.Max = Vector3.Max(b.Max, f.Max);
                c.Min = Vector3.Min(a.Min, g.Min);
                c.Max = Vector3.Max(a.Max, g.Max);
                a.Height = 1 + Math.Max(b.Height, f.Height);
                c.Height = 1 + Math.Max(a.Height, g.Height);
            }

            return iC;
        }

        if (balance < -1)
        {
            // The mirror case: B moves up, and its shorter child fills the first slot of A, which
            // B has left.
            var iD = b.Child1;
            var iE = b.Child2;
            ref var d = ref nodes[iD];
            ref var e = ref nodes[iE];
            b.Child1 = iA;
            b.Parent = a.Parent;
            a.Parent = iB;
            ReplaceChild(b.Parent, iA, iB);
            if (d.Height > e.Height)
            {
                b.Child2 = iD;
                a.Child1 = iE;
                e.Parent = iA;
                a.Min = Vector3.Min(c.Min, e.Min);
                a.Max = Vector3.Max(c.Max, e.Max);
                b.Min = Vector3.Min(a.Min, d.Min);
                b.Max = Vector3.Max(a.Max, d.Max);
                a.Height = 1 + Math.Max(c.Height, e.Height);
                b.Height = 1 + Math.Max(a.Height, d.Height);
            }
            else
            {
                b.Child2 = iE;
                a.Child1 = iD;
                d.Parent = iA;
                a.Min = Vector3.Min(c.Min, d.Min);
                a.Max = Vector3.Max(c.Max, d.Max);
                b.Min = Vector3.Min(a.Min, e.Min);
                b.Max = Vector3.Max(a.Max, e.Max);
                a.Height = 1 + Math.Max(c.Height, d.Height);
                b.Height = 1 + Math.Max(a.Height, e.Height);
            }

            return iB;
        }

        return iA;
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        // No parent means the old child was the root, so the root index itself is changed.
        if (parent == Null)
        {
            root = newChild;
            return;
        }

        ref var node = ref nodes[parent];
        if (node.Child1 == oldChild)
        {
            node.Child1 = newChild;
        }
        else
        {
            node.Child2 = newChild;
        }
    }

    /// <summary>
    /// Enter is the distance at which the ray enters the node's box, kept so the node can be
    /// dropped without testing the box again.
    /// </summary>
    private readonly record struct RayEntry(int Node, float Enter);

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>The parent, or the next free node while the node is free.</summary>
        public int Parent;
        public int Child1;
        public int Child2;

        /// <summary>0 for a leaf, -1 for a free node.</summary>
        public int Height;
        /// <summary>
        /// Set on leaves only; null on inner and free nodes.
        /// </summary>
        public Collider? Item;
    }
}
