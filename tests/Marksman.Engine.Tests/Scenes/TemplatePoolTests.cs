/*
 * Checks that pooled objects are reused as if new, that stale delayed releases are ignored, and
 * that a scene switch empties the pool. SparkTemplate builds an object whose parts each hold state
 * a use can dirty, and Spark counts the lifecycle calls it receives. Tests take an object, change
 * or release it, take again and compare. World steps matter here, since start calls, delayed
 * releases and destruction are checked only after time has advanced.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Scenes;

public class TemplatePoolTests
{
    const float Frame = 1f / 60f;

    /// <summary>Counts its calls and keeps a field a use changes.</summary>
    sealed class Spark : Component, IPooled
    {
        public int Starts, Reuses, Enables;
        public float Heat = 1f;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnStart() => Starts++;
        /// <summary>
        /// Restores Heat by hand, because the pool cannot know a component's own fields. Starts and
        /// Enables are left alone so that they add up across uses.
        /// </summary>
        public void OnReuse() { Reuses++; Heat = 1f; }
    }

    static Template SparkTemplate() => new("Spark", w =>
    {
        var go = new GameObject("Spark", w);
        // A scale other than 1 shows whether reuse restores the template's value or merely resets
        // to the default.
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.AddComponent<Spark>();
        go.AddComponent<Rigidbody>().UseGravity = false;
        var e = go.AddComponent<ParticleEmitter>();
        e.BurstCount = 5;
        e.Duration = 0.01f;
        // Particles far outlive the test's few frames, so a count of zero after reuse means they
        // were cleared, not that they expired.
        e.LifetimeMin = e.LifetimeMax = 5f;
        return go;
    });

    [Fact]
    public void A_released_object_comes_back_placed_and_clean_and_goes_through_a_new_ones_calls()
    {
        using var world = TestWorld.New();
        var template = SparkTemplate();
        var holder = new GameObject("Holder", world);
        var first = world.Pools.Take(template, new Vector3(1, 0, 0), Quaternion.Identity, holder.Transform);
        world.Step(Frame);
        var spark = first.GetComponent<Spark>()!;
        Assert.Equal(1, spark.Starts);
        Assert.Equal(5, first.GetComponent<ParticleEmitter>()!.Count);
        // A use changes it every way it can be changed.
        spark.Heat = 9f;
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 50);
        first.Transform.LocalScale = new Vector3(10, 10, 10);

        world.Pools.Release(first);
        Assert.False(first.ActiveSelf);
        // Release detaches the object from its holder, so it would not be destroyed along with a
        // former parent.
        Assert.Null(first.Transform.Parent);
        Assert.Equal(1, world.Pools.FreeCount(template));

        var again = world.Pools.Take(template, new Vector3(0, 3, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(0, 3, 0), again.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        Assert.Equal(1, spark.Reuses);
        Assert.Equal(1f, spark.Heat);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(0, again.GetComponent<ParticleEmitter>()!.Count);
        // One enable for each Take; the release in between switched the object off.
        Assert.Equal(2, spark.Enables);
        // Start calls wait for the next step, which is why the particle count was still zero just
        // before it.
        world.Step(Frame);
        // Its first-frame calls ran again: the emitter played its burst anew.
        Assert.Equal(2, spark.Starts);
        Assert.Equal(5, again.GetComponent<ParticleEmitter>()!.Count);
    }

    [Fact]
    public void A_release_scheduled_for_an_earlier_use_does_not_take_back_the_next_one()
    {
        using var world = TestWorld.New();
        var template = SparkTemplate();
        var go = world.Pools.Take(template, Vector3.Zero, Quaternion.Identity);
        // This timer is still pending when the object is taken again, so it must be tied to this
        // use and not just to the object.
        world.Pools.Release(go, 1f);   // its use's lifetime
        world.Pools.Release(go);       // but it is done sooner
        var next = world.Pools.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(go, next);

        // Runs past the first use's 1 s timer while the second use is still active.
        world.RunFor(1.5f, Frame);
        Assert.True(next.ActiveSelf, "the first use's delayed release took back the second use");
        // The second use's own timer must still work, which shows that delayed releases are not
        // simply ignored after a reuse.
        world.Pools.Release(next, 0.5f);
        world.RunFor(0.6f, Frame);
        Assert.False(next.ActiveSelf);
        // A count of one also shows that the object was not put back twice.
        Assert.Equal(1, world.Pools.FreeCount(template));
    }

    [Fact]
    public void Releasing_an_object_the_pool_did_not_make_destroys_it_and_a_scene_switch_empties_the_pool()
    {
        using var world = TestWorld.New();
        var template = SparkTemplate();
        world.Scenes.Register("a", w => { });
        world.Scenes.LoadImmediately("a");
        // Instantiate bypasses the pool, so Release has no free list to return this object to.
        var made = template.Instantiate(world);
        world.Pools.Release(made);
        world.Step(Frame);
        Assert.True(made.IsDestroyed);

        var pooled = world.Pools.Take(template, Vector3.Zero, Quaternion.Identity);
        world.Pools.Release(pooled);
        // Loading the scene that is already current still counts as a switch and destroys the
        // pooled objects.
        world.Scenes.LoadImmediately("a");
        Assert.True(pooled.IsDestroyed);
        Assert.Equal(0, world.Pools.FreeCount(template));
        Assert.NotSame(pooled, world.Pools.Take(template, Vector3.Zero, Quaternion.Identity));
    }
}
