using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The smallest MonoGame window, as the baseline the game is measured against: the same size, one clear per drawn
// frame. It prints "first-frame" at the first update after a frame was drawn, as the game does, then quits.
//   --stay    keeps running instead of quitting.
//   --paced   is paced as the game's host is: no fixed step, a sleep to each 1/60 s frame's due time, and a
//             frame drawn only when something changed (here: only the first), so idle costs what an idle
//             game should.
//   --sprite  also draws one sprite (a white pixel stretched, alpha-blended) in each drawn frame: the least any
//             game that draws a texture pays, for reading the game's figures against (software GL prepares its
//             drawing code at the first draw).
var stay = args.Contains("--stay");
var paced = args.Contains("--paced");
var sprite = args.Contains("--sprite");
using var game = new EmptyGame(stay, paced, sprite);
game.Run();

internal sealed class EmptyGame : Game
{
    private const double Period = 1.0 / 60.0;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _stay;
    private readonly bool _paced;
    private readonly bool _sprite;
    private SpriteBatch? _batch;
    private Texture2D? _pixel;
    private double _due = double.NaN;
    private int _draws;
    private bool _reported;

    public EmptyGame(bool stay, bool paced, bool sprite)
    {
        _stay = stay;
        _paced = paced;
        _sprite = sprite;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = !paced;
        TargetElapsedTime = TimeSpan.FromSeconds(Period);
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
        if (_paced && _draws > 0)
        {
            SuppressDraw();
            WaitForNextFrame();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_paced) WaitForNextFrame();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0xF2, 0xE8, 0xD2));
        if (_sprite)
        {
            _batch ??= new SpriteBatch(GraphicsDevice);
            if (_pixel is null)
            {
                _pixel = new Texture2D(GraphicsDevice, 1, 1);
                _pixel.SetData(new[] { Color.White });
            }
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
            _batch.Draw(_pixel, new Rectangle(40, 40, 200, 120), new Color(0x8B, 0x1A, 0x1A));
            _batch.End();
        }
        _draws++;
        base.Draw(gameTime);
    }

    // Sleeps until the next frame is due; a late frame starts the count again from now.
    private void WaitForNextFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (double.IsNaN(_due)) _due = now + Period;
        else if (now - _due > Period) _due = now;
        if (now < _due) Thread.Sleep(TimeSpan.FromSeconds(_due - now));
        _due += Period;
    }
}
