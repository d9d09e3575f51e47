namespace Model;

/// <summary>A machine that can be ended and asked whether it has ended.</summary>
public interface IFiniteStateMachine
{
    void Stop();

    bool Finited { get; }
}
