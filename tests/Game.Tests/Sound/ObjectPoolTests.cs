using Tessary;
using Tessary.Scene;

namespace GameTests.Sound;

public sealed class ObjectPoolTests
{
    private static (Engine, ObjectPool) Pool(int initialSize)
    {
        var e = new Engine { RethrowErrors = true };
        var template = SceneObject.CreateDetached("Item", rect: false);
        var o = e.CreateObject("Pool", rect: false);
        var pool = o.AddComponent<ObjectPool>();
        pool.templateObject = template;
        pool.initialSize = initialSize;
        e.Step(1f / 60f);
        return (e, pool);
    }

    [Fact]
    public void The_first_run_parks_initial_copies_that_are_handed_out_before_any_new_one_is_made()
    {
        var (_, pool) = Pool(3);
        var parked = pool.Owner.Children.ToList();
        Assert.Equal(3, parked.Count);
        Assert.All(parked, c => Assert.False(c.ActiveSelf));
        var taken = new[] { pool.GetObject(), pool.GetObject(), pool.GetObject() };
        Assert.Equal(parked.ToHashSet(), taken.ToHashSet());
        Assert.All(taken, c => Assert.True(c.ActiveInHierarchy));
        var fourth = pool.GetObject();
        Assert.DoesNotContain(fourth, parked);
        Assert.Equal(4, pool.Owner.Children.Count);
        Assert.Equal(4, pool.InUseCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void An_empty_pool_makes_an_active_copy_that_knows_its_pool(int initialSize)
    {
        var (_, pool) = Pool(initialSize);
        Assert.Empty(pool.Owner.Children);
        var o = pool.GetObject();
        Assert.True(o.ActiveInHierarchy);
        Assert.Same(pool, o.GetComponent<PooledObject>()!.pool);
        Assert.Same(pool.Owner, o.Parent);
    }

    [Fact]
    public void The_copy_returned_last_is_handed_out_first()
    {
        var (_, pool) = Pool(0);
        var a = pool.GetObject();
        var b = pool.GetObject();
        pool.ReturnObject(a);
        pool.ReturnObject(b);
        Assert.False(b.ActiveSelf);
        Assert.Same(b, pool.GetObject());
        Assert.True(b.ActiveSelf);
        Assert.Same(a, pool.GetObject());
    }

    [Fact]
    public void Returning_a_copy_twice_never_hands_it_to_two_users()
    {
        var (e, pool) = Pool(0);
        var a = pool.GetObject();
        pool.ReturnObject(a);
        pool.ReturnObject(a);
        var first = pool.GetObject();
        var second = pool.GetObject();
        Assert.NotSame(first, second);
        Assert.Contains(e.Log.Lines, l => l.Level == Tessary.Logging.LogLevel.Warning && l.Text.Contains("already back in the pool"));
    }

    [Fact]
    public void Reset_takes_back_only_active_copies_still_under_the_pool()
    {
        var (e, pool) = Pool(1);
        var idle = pool.Owner.Children[0];
        var kept = pool.GetObject();       // the parked one
        var moved = pool.GetObject();
        var other = e.CreateObject("Elsewhere", rect: false);
        moved.SetParent(other);
        var idleAgain = pool.GetObject();
        pool.ReturnObject(idleAgain);      // idle on the stack: not pushed a second time
        pool.Reset();
        Assert.Same(idle, kept);
        Assert.False(kept.ActiveSelf);
        Assert.True(moved.ActiveSelf);
        Assert.Equal(2, pool.IdleCount);
        Assert.NotSame(pool.GetObject(), pool.GetObject());
    }
}
