/*
 * Holds solids and trigger volumes in two bounding-box trees and answers ray, overlap and box
 * queries by walking a tree with a small struct visitor that accepts or rejects the colliders it
 * is given. A moved collider is just queued by MarkMoved; SyncTransforms drains that queue before
 * a query or physics step reads the trees. Joining, refitting and switching the trigger flag also
 * put a collider on a second queue, which FixedStep hands to the trigger tracker and then empties.
 * Ids handed out in Add settle ties and give the joining order.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;

namespace Exhibition.Engine.Physics;

/// <summary>
/// The colliders of a world, the queries against them (ray casts, overlaps) and trigger volumes. Colliders join
/// when enabled and leave when disabled; one that moves is refitted before the next query. Trigger enter, stay
/// and exit calls happen in each physics step. Results are deterministic: equal distances and overlap lists go
/// by the order in which colliders joined.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    // Solids and trigger volumes live in separate trees: ray casts and movers see only solids, and a moved solid
    // is matched against the few triggers alone.
    private readonly AabbTree solids = new() { Margin = 0.2f };
    private readonly AabbTree volumes = new() { Margin = 0.2f };
    /// <summary>
    /// Colliders waiting for a refit. QueuedForSync on the collider mirrors membership, so repeated
    /// moves add it once; a removed collider may stay here until the next sync.
    /// </summary>
    private readonly List<Collider> moved = [];
    /// <summary>
    /// Colliders that joined, were refitted or changed trees since the last physics step. Queries
    /// in between add to it through SyncTransforms but do not empty it.
    /// </summary>
    private readonly List<Collider> changedForTriggers = [];
    private readonly TriggerTracker triggerTracker = new();
    /// <summary>
    /// Grows with each Add and is not reused: a collider that leaves and rejoins gets a higher id
    /// and so sorts behind those that stayed.
    /// </summary>
    private int nextId = 1;
    /// <summary>
    /// How many registered colliders have stay handlers. The physics step passes on just whether
    /// this is above zero, so joins, leaves and handler changes must keep it balanced.
    /// </summary>
    private int stayListeners;

    /// <summary>
    /// A registered collider has one proxy, in one of the two trees, so the sum counts nobody
    /// twice.
    /// </summary>
    public int ColliderCount => solids.ProxyCount + volumes.ProxyCount;

    /// <summary>Trigger volumes and solid colliders overlapping as of the last physics step.</summary>
    public int TriggerPairCount => triggerTracker.PairCount;

    /// <summary>Refits the colliders whose transforms changed since the last query. Queries call it themselves.</summary>
    public void SyncTransforms()
    {
        if (moved.Count == 0)
        {
            return;
        }

        for (var i = 0; i < moved.Count; i++)
        {
            var collider = moved[i];
            // Cleared even for a collider that has left; otherwise MarkMoved would refuse to queue
            // it after it joins again.
            collider.QueuedForSync = false;
            // Left while queued: its proxy is already destroyed, so there is no box to move.
            if (collider.Physics != this)
            {
                continue;
            }

            var shape = collider.ComputeShape();
            // The visitors test this cached shape while the tree searches by its box, so both must
            // be renewed together.
            collider.Shape = shape;
            TreeOf(collider).MoveProxy(collider.Proxy, shape.Min, shape.Max);
            MarkChangedForTriggers(collider);
        }

        moved.Clear();
    }

    /// <summary>The nearest solid collider on the mask that the ray meets within the distance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        SyncTransforms();
        var visitor = new NearestRayVisitor(ray.Origin, ray.Direction, layerMask);
        solids.RayCast(ray.Origin, ray.Direction, maxDistance, ref visitor);
        // Best keeps its default value when no collider was accepted, so the caller then gets the
        // empty record and false.
        hit = visitor.Best;
        return visitor.Best.Collider is not null;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every solid collider on the mask that the ray meets within the distance, nearest first, into <paramref name="results"/>.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncTransforms();
        // Hits arrive in the order of the tree walk, which is why they are sorted afterwards.
        var visitor = new AllRayVisitor(ray.Origin, ray.Direction, layerMask, results);
        solids.RayCast(ray.Origin, ray.Direction, maxDistance, ref visitor);
        SortHits(results);
        return results.Count;
    }

    /// <summary>The colliders on the mask that touch the sphere, in joining order, into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Round(center, center, radius), results, layerMask, includeTriggers, stopAtFirst: false);

    /// <summary>
    /// The capsule is the segment between the two points thickened by the radius; equal points give
    /// a sphere. The list is cleared first, and the count is returned.
    /// </summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Round(point0, point1, radius), results, layerMask, includeTriggers, stopAtFirst: false);

    /// <summary>
    /// Half extents reach from the centre to the faces: (1, 2, 3) is a box of 2 by 4 by 6, turned
    /// by the orientation.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), results, layerMask, includeTriggers, stopAtFirst: false);

    /// <summary>
    /// Passes no list and stops at the first match, so nothing is collected or sorted.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Round(center, center, radius), null, layerMask, includeTriggers, stopAtFirst: true) > 0;

    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Round(point0, point1, radius), null, layerMask, includeTriggers, stopAtFirst: true) > 0;

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), null, layerMask, includeTriggers, stopAtFirst: true) > 0;

    /// <summary>
    /// The sync must come first, since refitting is what puts moved colliders on the trigger queue
    /// that the tracker reads.
    /// </summary>
    void IFrameSystem.FixedStep(float fixedDeltaTime)
    {
        SyncTransforms();
        triggerTracker.Step(this, changedForTriggers, stayListeners > 0);
        // Flags and list are reset together; a flag left set would keep MarkChangedForTriggers
        // from ever queueing that collider again.
        foreach (var collider in changedForTriggers)
        {
            collider.QueuedForTriggers = false;
        }

        changedForTriggers.Clear();
    }

    void IFrameSystem.Update(float deltaTime)
    {
    }

    void IFrameSystem.LateUpdate(float deltaTime)
    {
    }

    /// <summary>Every registered solid (or trigger volume) whose box touches the given box, any layer, in joining order.</summary>
    internal void CollectTouching(Vector3 min, Vector3 max, List<Collider> into, bool triggers = false)
    {
        // Compares boxes alone, with no exact shape test and no layer mask; callers that need true
        // contact must test the shapes themselves.
        into.Clear();
        SyncTransforms();
        var visitor = new CollectVisitor(min, max, into);
        (triggers ? volumes : solids).Query(min, max, ref visitor);
        SortById(into);
    }

    /// <summary>
    /// Does nothing for a collider that already belongs to a world, this one or another, so a
    /// repeated call cannot create a second proxy.
    /// </summary>
    internal void Add(Collider collider)
    {
        if (collider.Physics is not null)
        {
            return;
        }

        // Counted below, once registered; a refresh while registered counts changes itself.
        collider.RefreshStayHandlers();
        collider.Physics = this;
        collider.Id = nextId++;
        var shape = collider.ComputeShape();
        collider.Shape = shape;
        // TreeOf goes by this flag, so it must be set before the proxy is created. It records the
        // tree the collider is really in, even while IsTrigger has already changed.
        collider.InVolumeTree = collider.IsTrigger;
        collider.Proxy = TreeOf(collider).CreateProxy(shape.Min, shape.Max, collider);
        collider.Transform.AddListener(collider);
        if (collider.HasStayHandlers)
        {
            stayListeners++;
        }

        // A newcomer may already overlap something without anything moving, so the next step has
        // to look at it.
        MarkChangedForTriggers(collider);
    }

    /// <summary>
    /// Ignores a collider that is not in this world. Queue entries are left in place, which is why
    /// SyncTransforms checks membership again.
    /// </summary>
    internal void Remove(Collider collider)
    {
        if (collider.Physics != this)
        {
            return;
        }

        collider.Transform.RemoveListener(collider);
        if (collider.HasStayHandlers)
        {
            stayListeners--;
        }

        // Needs the old proxy and the old tree flag, so it runs before the proxy number is reset.
        TreeOf(collider).DestroyProxy(collider.Proxy);
        collider.Proxy = -1;
        collider.Physics = null;
        triggerTracker.Forget(collider);
    }

    /// <summary>
    /// Only queues and computes no shape: ten moves between two queries cost one refit.
    /// </summary>
    internal void MarkMoved(Collider collider)
    {
        if (collider.QueuedForSync || collider.Physics != this)
        {
            return;
        }

        collider.QueuedForSync = true;
        moved.Add(collider);
    }

    /// <summary>
    /// For handler changes on a collider that is already registered; Add and Remove do their own
    /// counting.
    /// </summary>
    internal void CountStayListener(int change) => stayListeners += change;

    /// <summary>
    /// Moves a registered collider to the other tree when its trigger flag no longer matches the
    /// tree it is in. The id stays, so its place in the joining order does too.
    /// </summary>
    internal void OnTriggerFlagChanged(Collider collider)
    {
        if (collider.Physics != this || collider.InVolumeTree == collider.IsTrigger)
        {
            return;
        }

        // The new proxy is built from the cached shape, so a pending move must be applied first,
        // while the old proxy still exists.
        SyncTransforms();
        TreeOf(collider).DestroyProxy(collider.Proxy);
        // Flipped between destroying and creating, so that TreeOf names the old tree above and the
        // new one below.
        collider.InVolumeTree = collider.IsTrigger;
        collider.Proxy = TreeOf(collider).CreateProxy(collider.Shape.Min, collider.Shape.Max, collider);
        MarkChangedForTriggers(collider);
    }

    private AabbTree TreeOf(Collider collider) => collider.InVolumeTree ? volumes : solids;

    private void MarkChangedForTriggers(Collider collider)
    {
        if (!collider.QueuedForTriggers)
        {
            collider.QueuedForTriggers = true;
            changedForTriggers.Add(collider);
        }
    }

    /// <summary>Checks the broad phase's tree; for tests.</summary>
    internal void ValidateBroadPhase()
    {
        SyncTransforms();
        solids.Validate();
        volumes.Validate();
    }

    /// <summary>
    /// Layer 10 tests bit 1 &lt;&lt; 10 = 1024, so a mask of 1025 accepts layers 0 and 10.
    /// </summary>
    internal static bool OnMask(Collider collider, int layerMask) => (layerMask & (1 << collider.SceneObject.Layer)) != 0;

    /// <summary>
    /// Insertion sort in place: no allocation, but the cost grows with the square of the count.
    /// Distances 5, 2, 3 become 2, 5, 3 and then 2, 3, 5.
    /// </summary>
    private static void SortHits(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var current = hits[i];
            var j = i - 1;
            while (j >= 0 && Before(current, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = current;
        }
    }

    /// <summary>
    /// Exactly equal distances go by id. The collider is not null here because AllRayVisitor stores
    /// one in each hit it adds.
    /// </summary>
    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider!.Id < b.Collider!.Id);

    /// <summary>
    /// Ids are unique within a world, so the outcome does not depend on the order in which the tree
    /// was walked.
    /// </summary>
    private static void SortById(List<Collider> colliders)
    {
        for (var i = 1; i < colliders.Count; i++)
        {
            var current = colliders[i];
            var j = i - 1;
            while (j >= 0 && colliders[j].Id > current.Id)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }

            colliders[j + 1] = current;
        }
    }

    /// <summary>
    /// Shared body of the overlap and check queries. The tree narrows by the shape's box, the
    /// visitor does the exact test; results may be null when just the count matters.
    /// </summary>
    private int Overlap(in WorldShape shape, List<Collider>? results, int layerMask, bool includeTriggers, bool stopAtFirst)
    {
        results?.Clear();
        SyncTransforms();
        var visitor = new OverlapVisitor(shape, layerMask, includeTriggers, stopAtFirst, results);
        solids.Query(shape.Min, shape.Max, ref visitor);
        // One visitor serves both trees, so its count carries over; a check already answered by a
        // solid skips the volumes.
        if (includeTriggers && !(stopAtFirst && visitor.Count > 0))
        {
            volumes.Query(shape.Min, shape.Max, ref visitor);
        }

        if (results is not null)
        {
            SortById(results);
        }

        return visitor.Count;
    }

    private struct NearestRayVisitor(Vector3 origin, Vector3 direction, int layerMask) : ITreeRayVisitor
    {
        /// <summary>
        /// Filled during the walk and read afterwards, so the visitor has to be passed by
        /// reference; a copy would lose the hit.
        /// </summary>
        public RaycastHit Best;

        public float Visit(Collider collider, float maxDistance)
        {
            if (collider.IsTrigger || !OnMask(collider, layerMask))
            {
                // An ignored or missed collider hands back the limit unchanged, leaving the search
                // as long as it was.
                return maxDistance;
            }

            if (!ShapeMath.Raycast(collider.Shape, origin, direction, maxDistance, out var distance, out var normal))
            {
                return maxDistance;
            }

            // A tie goes to the lower id, so the collider that joined earlier wins whichever is
            // visited first.
            if (Best.Collider is null || distance < Best.Distance || (distance == Best.Distance && collider.Id < Best.Collider.Id))
            {
                Best = new RaycastHit(collider, origin + (direction * distance), normal, distance);
            }

            // Shortens the search to the best hit so far: after a hit at 4, colliders farther away
            // no longer matter.
            return Best.Distance;
        }
    }

    private readonly struct AllRayVisitor(Vector3 origin, Vector3 direction, int layerMask, List<RaycastHit> results) : ITreeRayVisitor
    {
        public float Visit(Collider collider, float maxDistance)
        {
            if (!collider.IsTrigger && OnMask(collider, layerMask) &&
                ShapeMath.Raycast(collider.Shape, origin, direction, maxDistance, out var distance, out var normal))
            {
                results.Add(new RaycastHit(collider, origin + (direction * distance), normal, distance));
            }

            // The limit stays as it was, because a near hit must not hide those behind it.
            return maxDistance;
        }
    }

    private struct OverlapVisitor(WorldShape shape, int layerMask, bool includeTriggers, bool stopAtFirst, List<Collider>? results) : ITreeQueryVisitor
    {
        public int Count;

        public bool Visit(Collider collider)
        {
            // The cheap flag and mask tests come before the exact shape test.
            if ((collider.IsTrigger && !includeTriggers) || !OnMask(collider, layerMask) || !ShapeMath.Overlap(shape, collider.Shape))
            {
                return true;
            }

            Count++;
            results?.Add(collider);
            // True goes on with the walk; false ends it after the first match.
            return !stopAtFirst;
        }
    }

    private readonly struct CollectVisitor(Vector3 min, Vector3 max, List<Collider> into) : ITreeQueryVisitor
    {
        public bool Visit(Collider collider)
        {
            // The tree holds fat boxes; keep only colliders whose own box touches.
            var shape = collider.Shape;
            // Boxes that merely share a face count as touching: a maximum X of 2 meets a minimum X
            // of 2.
            if (shape.Min.X <= max.X && shape.Max.X >= min.X && shape.Min.Y <= max.Y && shape.Max.Y >= min.Y && shape.Min.Z <= max.Z && shape.Max.Z >= min.Z)
            {
                into.Add(collider);
            }

            return true;
        }
    }
}
