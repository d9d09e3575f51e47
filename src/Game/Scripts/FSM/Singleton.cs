using System.Reflection;
using System.Runtime.ExceptionServices;

/// <summary>
/// Gives <typeparamref name="T"/> (the deriving class itself) one instance, created on first use of
/// <see cref="Instance"/> under a lock, so two threads asking at once still get the same object. Constructing
/// the class directly once the instance exists throws.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static volatile T? instance;
    private static readonly object lockHelper = new();

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (lockHelper)
            {
                // The field is stored only after T's constructor returns, which is what lets that first
                // construction pass the check in the constructor below.
                try
                {
                    instance ??= new T();
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    // new T() goes through reflection, which wraps what the constructor threw; pass on the original.
                    ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
            return instance;
        }
    }

    protected Singleton()
    {
        if (instance != null) throw new InvalidOperationException("Can't create singleton instance more than once.");
    }
}
