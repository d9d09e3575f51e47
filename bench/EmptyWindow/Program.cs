using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The smallest MonoGame window, as the start-up baseline: the same size, the same fixed step, one clear per
// frame. It prints "first-frame" at the first update after a frame was drawn, as the game does, then quits
// (with --stay it keeps running, as a baseline for idle CPU use).
using var game = new EmptyGame(stay: args.Contains("--stay"));
game.Run();

internal sealed class EmptyGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private int _draws;
    private bool _reported;
    private readonly bool _stay;

    public EmptyGame(bool stay)
    {
        _stay = stay;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_draws > 0 && !_reported)
        {
            _reported = true;
            Console.Out.WriteLine("first-frame");
            Console.Out.Flush();
            if (!_stay) Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0xF2, 0xE8, 0xD2));
        _draws++;
        base.Draw(gameTime);
    }
}
