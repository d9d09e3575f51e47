/*
 * Logs lifecycle hooks as "tag:moment" entries, so that a test can assert the exact order of
 * calls. Recorders given the same list interleave their entries in it, and the tag tells them
 * apart; without one, a recorder keeps a list of its own.
 */
using Tessary.Scene;

namespace TessaryTests.Scene;

/// <summary>A behaviour that writes each moment it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Tag = "";
    public int Order;

    public override int ExecutionOrder => Order;

    protected override void OnCreated() => Journal.Add($"{Tag}:created");
    protected override void OnEnabled() => Journal.Add($"{Tag}:enabled");
    protected override void OnFirstRun() => Journal.Add($"{Tag}:first");
    protected override void OnFrame() => Journal.Add($"{Tag}:frame");
    protected override void OnAfterFrame() => Journal.Add($"{Tag}:after");
    protected override void OnDisabled() => Journal.Add($"{Tag}:disabled");
    protected override void OnDestroyed() => Journal.Add($"{Tag}:destroyed");
}
