namespace Marksman.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Fat margin of a cluster's box in the tree: a walking figure re-inserts its colliders every half metre.</summary>
    const float ClusterMargin = 0.5f;

    readonly List<ColliderCluster> clusterQueue = [];

    internal void AddCluster(ColliderCluster k)
    {
        if (k.physics != null) return;
        k.physics = this;
        k.box = k.ComputeBox();
        k.queued = false;
        k.Subscribe();
        foreach (var c in k.GameObject.GetComponentsInChildren<Collider>())
            if (c.physics == this) Rebind(c);
    }

    internal void RemoveCluster(ColliderCluster k)
    {
        if (k.physics != this) return;
        k.Unsubscribe();
        k.physics = null;
        k.queued = false;
        foreach (var c in k.members.ToArray()) Rebind(c);
        k.members.Clear();
    }

    internal void QueueCluster(ColliderCluster k)
    {
        if (k.queued || k.physics != this) return;
        k.queued = true;
        clusterQueue.Add(k);
    }

    /// <summary>Moves the members' tree boxes with their clusters' nodes.</summary>
    void SyncClusters()
    {
        for (int i = 0; i < clusterQueue.Count; i++)
        {
            var k = clusterQueue[i];
            if (!k.queued || k.physics != this) continue;
            k.queued = false;
            k.box = k.ComputeBox();
            foreach (var c in k.members) tree.Move(c.proxy, k.box, ClusterMargin);
        }
        clusterQueue.Clear();
    }

    /// <summary>The nearest enabled cluster above a collider that has no body and is no trigger.</summary>
    ColliderCluster? FindCluster(Collider c)
    {
        if (c.body != null || c.IsTrigger) return null;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            foreach (var comp in t.GameObject.Components)
                if (comp is ColliderCluster k && k.physics == this) return k;
        return null;
    }

    /// <summary>Puts a collider under the cluster that covers it now (or under none), in the tree by the box that goes with it.</summary>
    void Rebind(Collider c)
    {
        var k = FindCluster(c);
        if (k == c.cluster) return;
        c.cluster?.members.Remove(c);
        c.cluster = k;
        c.queued = false;
        c.shape = c.BuildShape();
        c.bounds = ShapeMath.ComputeBounds(in c.shape);
        tree.Remove(c.proxy);
        if (k != null)
        {
            k.members.Add(c);
            c.proxy = tree.Add(k.box, ClusterMargin, c);
        }
        else c.proxy = tree.Add(c.bounds, Margin(c), c);
    }
}
