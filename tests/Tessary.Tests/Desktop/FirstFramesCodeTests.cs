using Tessary.Desktop;

namespace TessaryTests.Desktop;

public sealed class FirstFramesCodeTests
{
    // It runs unobserved on a pool thread: an exception there would pass unseen and leave the code it was to
    // compile for the window thread's first frames.
    [Fact]
    public void Compiling_the_first_frames_code_runs_to_its_end()
    {
        var error = Record.Exception(FirstFramesCode.Compile);
        Assert.Null(error);
    }
}
