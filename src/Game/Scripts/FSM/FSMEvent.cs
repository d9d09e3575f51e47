namespace Model;

/// <summary>
/// The common base of every state machine event. Events carry no identity beyond their class: a state answers
/// an event by testing whether it is of a given event class (or derived from it).
/// </summary>
public class FSMEvent
{
}
