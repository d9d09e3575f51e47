using Microsoft.Xna.Framework.Input;
using Tessary.Desktop;

namespace TessaryTests.Desktop;

public sealed class MouseReadingTests
{
    private static MouseState At(int x) => new(x, 10, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    [Fact]
    public void Without_events_to_follow_the_mouse_is_read_at_every_update()
    {
        int reads = 0;
        var mouse = new MouseReading(() => At(++reads));
        Assert.Equal(1, mouse.Read().X);
        Assert.Equal(2, mouse.Read().X);
    }

    // SDL event types: a key press, a text input and a joystick event leave the mouse as it was; mouse motion,
    // buttons and the wheel, and window events (moved, entered, left, focus) do not.
    [Theory]
    [InlineData(0x300u, false)]
    [InlineData(0x303u, false)]
    [InlineData(0x600u, false)]
    [InlineData(0x400u, true)]
    [InlineData(0x401u, true)]
    [InlineData(0x402u, true)]
    [InlineData(0x403u, true)]
    [InlineData(0x200u, true)]
    public void A_resting_mouse_is_read_once_and_again_only_after_an_event_that_can_change_it(uint sdlEvent, bool readsAgain)
    {
        int reads = 0;
        var mouse = new MouseReading(() => At(++reads)) { FollowsEvents = true };
        Assert.Equal(1, mouse.Read().X);
        for (int i = 0; i < 5; i++) Assert.Equal(1, mouse.Read().X);
        mouse.Notice(sdlEvent);
        Assert.Equal(readsAgain ? 2 : 1, mouse.Read().X);
        Assert.Equal(readsAgain ? 2 : 1, mouse.Read().X);
    }
}
