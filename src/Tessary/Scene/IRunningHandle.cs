namespace Tessary.Scene;

/// <summary>
/// A handle on something running for one object, such as a tween. A copied behaviour's field that holds one starts
/// empty: what it runs belongs to the template.
/// </summary>
public interface IRunningHandle;
