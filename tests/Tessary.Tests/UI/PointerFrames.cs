using Tessary;
using Tessary.Input;

namespace TessaryTests.UI;

/// <summary>Touch 0 as the pointer tests press it: each phase in a frame of its own.</summary>
internal static class PointerFrames
{
    public static void Touch(this Engine engine, TouchPhase phase, float x, float y)
    {
        engine.Input.QueueTouch(0, phase, new Vec2(x, y));
        engine.Step(1f / 60);
    }

    public static void Tap(this Engine engine, float x, float y)
    {
        engine.Touch(TouchPhase.Began, x, y);
        engine.Touch(TouchPhase.Ended, x, y);
    }
}
