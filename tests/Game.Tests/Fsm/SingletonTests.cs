namespace GameTests.Fsm;

public sealed class SingletonTests
{
    private const string Twice = "Can't create singleton instance more than once.";

    public sealed class GatedSingleton : Singleton<GatedSingleton>
    {
        public static int constructions;
        public static readonly ManualResetEventSlim entered = new();
        public static readonly ManualResetEventSlim gate = new();

        public GatedSingleton()
        {
            Interlocked.Increment(ref constructions);
            entered.Set();
            gate.Wait();
        }
    }

    public sealed class FailingOnceSingleton : Singleton<FailingOnceSingleton>
    {
        public static bool failNext = true;

        public FailingOnceSingleton()
        {
            if (!failNext) return;
            failNext = false;
            throw new InvalidOperationException("not ready");
        }
    }

    [Fact]
    public void Two_threads_racing_on_the_first_use_get_one_instance_and_direct_construction_afterwards_throws()
    {
        GatedSingleton? first = null, second = null;
        Exception? failure = null;
        var creator = new Thread(() => Catching(() => first = GatedSingleton.Instance, ref failure));
        var racer = new Thread(() => Catching(() => second = GatedSingleton.Instance, ref failure));

        // The creator is held inside the constructor, holding the lock, until the racer is blocked on it.
        creator.Start();
        Assert.True(GatedSingleton.entered.Wait(TimeSpan.FromSeconds(10)));
        racer.Start();
        Assert.True(SpinWait.SpinUntil(() => (racer.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(10)));
        GatedSingleton.gate.Set();
        Assert.True(creator.Join(TimeSpan.FromSeconds(10)));
        Assert.True(racer.Join(TimeSpan.FromSeconds(10)));

        Assert.Null(failure);
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(first, GatedSingleton.Instance);
        Assert.Equal(1, GatedSingleton.constructions);
        var thrown = Assert.Throws<InvalidOperationException>(() => new GatedSingleton());
        Assert.Equal(Twice, thrown.Message);
        Assert.Equal(1, GatedSingleton.constructions);
    }

    [Fact]
    public void A_failing_first_construction_reaches_the_caller_and_releases_the_lock()
    {
        var thrown = Assert.Throws<InvalidOperationException>(() => FailingOnceSingleton.Instance);
        Assert.Equal("not ready", thrown.Message);

        // Another thread must be able to take the lock and create the instance.
        FailingOnceSingleton? made = null;
        Exception? failure = null;
        var other = new Thread(() => Catching(() => made = FailingOnceSingleton.Instance, ref failure));
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));

        Assert.Null(failure);
        Assert.NotNull(made);
        Assert.Same(made, FailingOnceSingleton.Instance);
        Assert.Equal(Twice, Assert.Throws<InvalidOperationException>(() => new FailingOnceSingleton()).Message);
    }

    // An exception escaping a thread would end the test run; keep it for the assertion instead.
    private static void Catching(Action body, ref Exception? failure)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
        }
    }
}
